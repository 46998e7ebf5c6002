using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.Storage;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The real executable, headless, on the replay that clears level 1 and declines the multiplier, ended at the result
/// panel, during the gauge's sweep and during the coin flight: by a normal quit (the frame limit, which quits as
/// closing the window does) and by SIGKILL. Every save left behind holds the whole win or none of it, and the game
/// started again on it loads the level the save names as current, never one the map shows won.
/// </summary>
public sealed class OutcomeKillTests : IDisposable
{
    private const int Seed = 7;
    private const int KillsPerPhase = 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-outcome-").FullName;
    private readonly string _save;
    private readonly Vector2 _screen = new(Screen.width, Screen.height);

    public OutcomeKillTests()
    {
        _save = Path.Combine(_folder, "save.db");
        HeadlessGame.WriteLevelOneSave(_save);
    }

    [Fact]
    public void QuitOrKilled_AtThePanel_DuringTheSweep_OrDuringTheCoinFlight_TheSaveHoldsTheWholeWinOrNone_AndTheNextStartAgrees()
    {
        var events = ReproducibilityTests.WinAndCollect(_save, _screen, Seed);
        var phases = Phases(events);
        var before = Read(_save);

        // A normal quit at an exact frame of each phase; the runs also time the game's frames for the kills.
        var quitAt = new (string Name, int Frame)[]
        {
            ("panel", phases.Result + 5),
            ("sweep", (phases.Sweep + phases.Payout) / 2),
            ("flight", phases.Flight + 10),
        };
        var times = new double[quitAt.Length];
        var after = default(SaveState);
        for (var i = 0; i < quitAt.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            var (_, save) = GameProcess.RunHeadless(_folder, "quit-" + quitAt[i].Name, Replay(events), _save, "--frames", quitAt[i].Frame.ToString(CultureInfo.InvariantCulture));
            times[i] = watch.Elapsed.TotalSeconds;
            var state = Read(save);

            // The win is decided before each of these frames: a normal quit keeps all of it.
            Assert.True(state.Level == 2 && state.Stars.Contains('1', StringComparison.Ordinal) && state.Coins > 0, $"quit at the {quitAt[i].Name} (frame {quitAt[i].Frame}) left {state}");
            Assert.True(after == default || state == after, $"quit at the {quitAt[i].Name} left {state}, another quit {after}");
            after = state;
            AssertTheNextStartAgrees(save, state);
        }

        var secondsPerFrame = Math.Max(1e-5, (times[2] - times[0]) / (quitAt[2].Frame - quitAt[0].Frame));

        // The far last event keeps the game running past every phase until it is killed.
        var running = Replay(events + string.Create(CultureInfo.InvariantCulture, $"{phases.Next + 100_000} pointer move 1 1\n"));
        var seen = new Dictionary<string, int>(StringComparer.Ordinal) { ["before"] = 0, ["after"] = 0 };
        var k = 0;
        foreach (var (name, frame) in quitAt)
        {
            for (var j = 0; j < KillsPerPhase; j++, k++)
            {
                var (game, save) = GameProcess.StartHeadless(_folder, $"kill-{name}-{j}", running, _save);
                var late = TimeSpan.FromSeconds(Math.Max(0, frame - phases.Won + (j * 3)) * secondsPerFrame);
                using (game)
                {
                    // The win's commit carries the backend client's level counter.
                    ReproducibilityTests.WaitForTheLevelCounter(game, save);
                    game.WaitForExit(late);
                    if (!game.HasExited)
                    {
                        game.Kill();
                    }

                    game.WaitForExit();
                }

                var state = Read(save);
                Assert.True(state == before || state == after, $"kill {k} aimed at the {name} ({late.TotalMilliseconds:0} ms after the win reached the file) left {state}: neither {before} nor {after}");
                seen[state == after ? "after" : "before"]++;
                AssertTheNextStartAgrees(save, state);
            }
        }

        Console.WriteLine($"outcome kills: {quitAt.Length} normal quits (panel, sweep, flight) kept the whole win; {k} SIGKILLs aimed at the panel, the sweep and the flight: {seen["after"]} whole, {seen["before"]} none, 0 mixed; frames at {1 / secondsPerFrame:0} per second");
        Assert.Equal(k, seen["after"]);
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

    /// <summary>The frames at which the replayed run enters each state of the level's end, worked out headless.</summary>
    private (int Won, int Result, int Sweep, int Payout, int Flight, int Next) Phases(string events)
    {
        using var game = new HeadlessGame(_save, Replay(events), Seed);
        var limit = 60 * 60;
        var won = game.RunUntil(() => LevelSession.State == LevelSessionState.Won, limit);
        var result = game.RunUntil(() => LevelSession.State == LevelSessionState.Result, limit);
        var panel = game.Scene.GameOverPanel;
        var sweep = game.RunUntil(() => panel.ClaimButton is { interactable: true }, limit);
        var payout = game.RunUntil(() => LevelSession.State == LevelSessionState.Payout, limit);
        var flight = game.RunUntil(() => panel._movingCoin!._coins.Exists(c => c.gameObject.activeSelf), limit);
        var next = game.RunUntil(() => LevelSession.State == LevelSessionState.Next, limit);
        Assert.True(won > 0 && won < result && result < sweep && sweep < payout && payout < flight && flight < next, $"the level's end ran won {won}, result {result}, sweep {sweep}, payout {payout}, flight {flight}, next {next}");
        return (won, result, sweep, payout, flight, next);
    }

    /// <summary>Starts the game on <paramref name="save"/> in this process: the level shown is the one the save calls current, and not one won.</summary>
    private void AssertTheNextStartAgrees(string save, SaveState state)
    {
        using var game = new HeadlessGame(save, Replay(string.Empty), Seed);
        var shown = game.RunUntil(
            () => InGameController.Instance?.CurrentLevel is not null && Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel),
            1200);
        Assert.True(shown > 0, $"no level was shown on restart from {state}");
        var current = InGameController.Instance!.ChosenCurrentLevel;
        Assert.Equal(state.Level, current);
        Assert.False(PlayerData.LevelStarInfo.ContainsKey(current), $"level {current}, which the map shows won, is played again on restart from {state}");
    }

    private string Replay(string events) => GameProcess.ReplayText(_screen, Seed, events);

    private static SaveState Read(string save)
    {
        PlayerPrefs.Open(save);
        try
        {
            return new SaveState(
                PlayerPrefs.GetInt(StatKeys.PlayerLevel),
                PlayerPrefs.GetInt(QorvexGM.QorGmPlayerProgress.ProgressLevel, 1),
                PlayerPrefs.GetInt(StatKeys.CurrencyAmount),
                PlayerPrefs.GetString(StatKeys.LevelStarInfo),
                PlayerPrefs.GetBool(StatKeys.FirstLevelCompleted));
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    /// <summary>What a win changes in the save: the player level, the backend client's level counter, the coins, the stars and the first-level flag.</summary>
    private readonly record struct SaveState(int Level, int Progress, int Coins, string Stars, bool FirstLevelCompleted);
}
