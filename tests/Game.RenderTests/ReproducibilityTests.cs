using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.Storage;
using Platform.UI;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The real executable, headless, on a replay that throws the blade through level 1, clears it and takes the coin
/// reward: the same replay ends in the same state every time, and the recording's seed decides the random draws
/// (the reward, the key balloon, the splashes). Positions come from the same scene run in this process.
/// </summary>
public sealed class ReproducibilityTests : IDisposable
{
    private const int Settle = 30;
    private const int PullMoves = 12;
    private const float PullPixels = 320f;
    private const int Hold = 2;

    private static readonly float[] _aims = [0f, 3f, -3f, 8f, -8f, 14f, -14f];

    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-repro-").FullName;
    private readonly string _save;
    private readonly Vector2 _screen = new(Screen.width, Screen.height);

    public ReproducibilityTests()
    {
        _save = Path.Combine(_folder, "save.db");
        HeadlessGame.WriteLevelOneSave(_save);
    }

    [Fact]
    public void HeadlessReplay_EndsInTheSameState_WhenRunTwice()
    {
        const int seed = 7;
        var replay = GameProcess.ReplayText(_screen, seed, WinAndCollect(_save, _screen, seed));

        var first = Run("first", replay);
        var second = Run("second", replay);

        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.Coins, second.Coins);
        Assert.InRange(first.Coins, 100, 199);
    }

    [Fact]
    public void HeadlessReplay_DrawsTheRecordedSeedsNumbers()
    {
        var events = WinAndCollect(_save, _screen, 7);

        var seven = Run("seven", GameProcess.ReplayText(_screen, 7, events));
        var eight = Run("eight", GameProcess.ReplayText(_screen, 8, events));
        var eightByOption = Run("eight-by-option", GameProcess.ReplayText(_screen, 7, events), "--seed", "8");

        Assert.NotEqual(seven.Coins, eight.Coins);
        Assert.NotEqual(seven.Hash, eight.Hash);
        Assert.Equal(eight.Hash, eightByOption.Hash);
    }

    /// <summary>
    /// The same win, killed (SIGKILL) at points spread from before the throw to after the next level has loaded:
    /// every save left behind holds the whole win (player level, the backend client's level counter, the coins) or none
    /// of it. The whole win is stored the moment the level is decided, before its panel opens.
    /// </summary>
    [Fact]
    public void KilledAtAnyPointAroundTheWin_TheSaveHoldsTheWholeWinOrNoneOfIt()
    {
        const int seed = 7;
        const int kills = 40;
        var events = WinAndCollect(_save, _screen, seed);

        // Runs on well past the level end, so the next level is loaded when the replay ends.
        var last = int.Parse(events.TrimEnd('\n').Split('\n')[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        var replay = GameProcess.ReplayText(_screen, seed, events + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{last + 240} pointer move 1 1\n"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (_, full) = GameProcess.RunHeadless(_folder, "whole", replay, _save);
        var whole = watch.Elapsed;
        var after = Read(full);
        Assert.True(after.Level == 2 && after.Progress == 2 && after.Coins > 0, $"the whole run ended at {after}");
        var before = Read(_save);

        var seen = new Dictionary<string, int>(StringComparer.Ordinal) { ["before"] = 0, ["after"] = 0 };
        for (var k = 0; k < kills; k++)
        {
            var (game, save) = GameProcess.StartHeadless(_folder, "kill" + k, replay, _save);
            string when;
            using (game)
            {
                if (k % 2 == 0)
                {
                    // Spread from just after start-up to a little past the whole run's length.
                    var delay = whole * (0.2 + (1.0 * k / (kills - 1)));
                    when = $"{delay.TotalMilliseconds:0} ms after the start";
                    game.WaitForExit(delay);
                }
                else
                {
                    // Right at the level end: as soon as the backend client's counter is on disk, and up to 20 ms later.
                    var late = (k / 2) % 11 * 2;
                    when = $"{late} ms after the level counter reached the file";
                    WaitForTheLevelCounter(game, save);
                    game.WaitForExit(late);
                }

                if (!game.HasExited)
                {
                    game.Kill();
                }

                game.WaitForExit();
            }

            var state = Read(save);
            Assert.True(state == before || state == after, $"kill {k} {when} left {state}: neither {before} nor {after}");
            seen[state == after ? "after" : "before"]++;
        }

        Console.WriteLine($"kills around the win: {kills}; saves from before it: {seen["before"]}, after it: {seen["after"]}, mixed: 0");
        Assert.True(seen["before"] > 0 && seen["after"] > 0, $"the kills did not straddle the win: {seen["before"]} before, {seen["after"]} after");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Polls the running game's save, read-only from this process, until the backend client's level counter appears or the game ends.</summary>
    internal static void WaitForTheLevelCounter(System.Diagnostics.Process game, string save)
    {
        using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={save};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var read = reader.CreateCommand();
        read.CommandText = $"SELECT count(*) FROM prefs WHERE key = '{QorvexGM.QorGmPlayerProgress.ProgressLevel}';";
        while (!game.HasExited)
        {
            try
            {
                if ((long)read.ExecuteScalar()! > 0)
                {
                    return;
                }
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // The game holds the file for a moment: ask again.
            }
        }
    }

    /// <summary>The player level, the backend client's stored level and the coins in a save.</summary>
    private static (int Level, int Progress, int Coins) Read(string save)
    {
        PlayerPrefs.Open(save);
        try
        {
            return (PlayerPrefs.GetInt(StatKeys.PlayerLevel), PlayerPrefs.GetInt(QorvexGM.QorGmPlayerProgress.ProgressLevel, 1), PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    private (string Hash, int Coins) Run(string name, string replay, params string[] extraArgs)
    {
        var (output, save) = GameProcess.RunHeadless(_folder, name, replay, _save, ["--state-hash", .. extraArgs]);
        var line = Array.Find(output.Split('\n'), l => l.StartsWith("state-hash ", StringComparison.Ordinal));
        Assert.True(line is not null, "the game printed no state hash:\n" + output);
        PlayerPrefs.Open(save);
        try
        {
            return (line.Trim(), PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    /// <summary>
    /// The replay's events, worked out headless: a throw of a new player that clears level 1, the decline button of
    /// the game-over panel (the base reward) and a last event once the coins are paid, so the run stops a second later.
    /// </summary>
    internal static string WinAndCollect(string save, Vector2 screen, int seed)
    {
        int ready;
        Vector2 rest;
        using (var game = new HeadlessGame(save, Replay(screen, seed, string.Empty), seed))
        {
            var shown = game.RunUntil(
                () => InGameController.Instance?.CurrentLevel is not null &&
                      Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
                1200);
            Assert.True(shown > 0, "level 1 was not shown headless");
            ready = shown + Settle;
            game.RunTo(ready);
            var ball = InGameController.Instance!.CurrentLevel!.GetComponentInChildren<BallController>()!;
            var p = game.Scene.MainCamera.WorldToScreenPoint(ball.transform.position);
            rest = new Vector2(p.X, p.Y);
        }

        foreach (var aim in _aims)
        {
            var rad = aim * MathF.PI / 180f;
            var pullTo = rest + (new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * PullPixels);
            var events = GameProcess.Drag(ready, rest, pullTo, PullMoves) + GameProcess.Release(ready + PullMoves + Hold, pullTo);
            if (DeclineAfterWin(save, screen, seed, ready, events) is { } decline)
            {
                return events + decline;
            }
        }

        Assert.Fail("no throw of a new player clears level 1 (headless)");
        return string.Empty;
    }

    /// <summary>The click on the decline button once the cleared level's panel offers it, and the event after the payout; null if the throw does not clear the level.</summary>
    private static string? DeclineAfterWin(string save, Vector2 screen, int seed, int ready, string events)
    {
        int frame;
        Vector2 button;
        using (var game = new HeadlessGame(save, Replay(screen, seed, events), seed))
        {
            game.RunTo(ready);
            var level = InGameController.Instance!.CurrentLevel!;
            if (game.RunUntil(() => level.IsCompleted, ready + (60 * 20)) < 0)
            {
                return null;
            }

            var panel = game.Scene.GameOverPanel;
            var offered = game.RunUntil(() => panel._rejectButton is { } b && b.gameObject.activeInHierarchy && b.interactable && b.transform.localScale.X > 0.99f, Time.frameCount + (60 * 10));
            Assert.True(offered > 0, "the cleared level's panel offered no decline button headless");
            frame = offered + Settle;
            button = RectTransformUtility.ScreenRect((RectTransform)panel._rejectButton!.transform).center;
        }

        var click = GameProcess.Click(frame, button);
        using (var game = new HeadlessGame(save, Replay(screen, seed, events + click), seed))
        {
            // The reward is stored with the win; the payout is over once its coins have landed and the level ends.
            var paid = game.RunUntil(() => LevelSession.State == LevelSessionState.Next, frame + (60 * 10));
            Assert.True(paid > 0 && PlayerData.CurrencyAmount > 0, $"declining the multiplier at frame {frame} ({button}) paid no coins headless");
            return click + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{paid} pointer move {button.X:0.##} {button.Y:0.##}\n");
        }
    }

    private static string Replay(Vector2 screen, int seed, string events) => GameProcess.ReplayText(screen, seed, events);
}
