using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Views;
using Platform;
using Platform.Raylib;
using Platform.UI;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The game in the real window on level 1 of a returning player's save, five times: untouched, holding a pull,
/// after the throw met its first balloon, after a throw that clears the level (the game-over panel), and with the
/// settings popup opened. Where things are, and which throw clears the level, comes from the same scene run
/// headless in this process on the same replays.
/// </summary>
public sealed class GameRun : IDisposable
{
    /// <summary>Frames after the level shows before the first input: the panel's opening animations are over.</summary>
    private const int Settle = 30;

    private const int PullMoves = 12;
    private const float PullPixels = 320f;

    /// <summary>Screen pixels of the rest of the pull (held for this many frames before the release).</summary>
    private const int Hold = 2;

    /// <summary>Frames after the level is cleared until the panel has shown its stars and the gauge sweeps.</summary>
    private const int GameOverShown = 200;

    private static readonly float[] _aims = [0f, 3f, -3f, 8f, -8f, 14f, -14f];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-game-" + Guid.NewGuid().ToString("N"));
    private string _throw = string.Empty;

    public GameRun()
    {
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        var save = Path.Combine(_folder, "save.db");
        HeadlessGame.WriteLevelOneSave(save);
        ScreenSize = new Vector2(Screen.width, Screen.height);
        Measure(save);

        Idle = Capture("game-idle", DragFrame, string.Empty, save);

        // The settings button is sky blue on the in-game panel; anything else means the window never got to the level.
        var button = Idle.Around(SettingsButton);
        if (Vector3.Distance(button, new Vector3(0.32f, 0.6f, 0.96f)) > 0.15f)
        {
            throw new InvalidOperationException(
                $"the window shows no level 1 at frame {DragFrame} (settings button {SettingsButton} is {button}); headless it does: " +
                "the replay's clock must advance real time by the fixed step, as the headless host's does");
        }

        // Separate processes with separate saves: they run side by side.
        var pulled = Task.Run(() => Capture("game-pulled", DragFrame, _throw, save));
        var popped = Task.Run(() => Capture("game-popped", PopFrame, _throw, save));
        var won = Task.Run(() => Capture("game-won", WinFrame, _throw, save));
        var settings = Task.Run(() => Capture("game-settings", SettingsFrame, GameProcess.Click(ReadyFrame, SettingsButton), save));
        Pulled = pulled.GetAwaiter().GetResult();
        Popped = popped.GetAwaiter().GetResult();
        Won = won.GetAwaiter().GetResult();
        Settings = settings.GetAwaiter().GetResult();
    }

    public Vector2 ScreenSize { get; }

    /// <summary>The first frame the player may act on: the level shown and settled.</summary>
    public int ReadyFrame { get; private set; }

    /// <summary>The frame of the held pull (before the release).</summary>
    public int DragFrame => ReadyFrame + PullMoves + 1;

    public int PopFrame { get; private set; }

    public int WinFrame { get; private set; }

    public int SettingsFrame => ReadyFrame + 60;

    public Vector2 SettingsButton { get; private set; }

    public Rect SettingsPopupRect { get; private set; }

    /// <summary>The balloons' screen circles (centre, radius) before the throw, and the first to pop.</summary>
    public (Vector2 Centre, float Radius)[] Balloons { get; private set; } = [];

    public int FirstPopped { get; private set; }

    /// <summary>Where the rubber line and the shown trajectory dots are during the held pull.</summary>
    public Vector2 RestPoint { get; private set; }

    public Vector2 PulledBall { get; private set; }

    public List<Vector2> Dots { get; } = new();

    /// <summary>The game-over panel's three stars and its gauge on the screen, at <see cref="WinFrame"/>.</summary>
    public Rect[] Stars { get; private set; } = [];

    public Rect Gauge { get; private set; }

    public Rect MultiplierStrip { get; private set; }

    public Screenshot? Idle { get; }

    public Screenshot? Pulled { get; }

    public Screenshot? Popped { get; }

    public Screenshot? Won { get; }

    public Screenshot? Settings { get; }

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

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Rect ScreenRect(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t);

    private Screenshot Capture(string name, int frames, string events, string save) =>
        GameProcess.CaptureFromSave(_folder, name, ScreenSize, frames, events, save);

    private string Replay(string events) => GameProcess.ReplayText(ScreenSize, events);

    private void Measure(string save)
    {
        using (var game = new HeadlessGame(save, Replay(string.Empty)))
        {
            var shown = game.RunUntil(
                () => InGameController.Instance?.CurrentLevel is not null &&
                      Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
                1200);
            Assert.True(shown > 0, "level 1 was not shown headless");
            ReadyFrame = shown + Settle;
            game.RunTo(ReadyFrame);
            var camera = game.Scene.MainCamera;
            var level = InGameController.Instance!.CurrentLevel!;
            Assert.Equal("Level_1-easy", level.gameObject.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());
            var balloons = level.GetComponentsInChildren<BalloonBehaviour>();
            Balloons = Array.ConvertAll(balloons, b =>
            {
                var centre = ScreenPoint(camera, b.transform.position);
                return (centre, Vector2.Distance(centre, ScreenPoint(camera, b.transform.position + new Vector3(0.6f * b.transform.lossyScale.X, 0, 0))));
            });
            RestPoint = ScreenPoint(camera, level.GetComponentInChildren<BallController>()!.transform.position);
            SettingsButton = ScreenRect(game.Scene.InGamePanel._settingsButton!.transform).center;
        }

        using (var game = new HeadlessGame(save, Replay(GameProcess.Click(ReadyFrame, SettingsButton))))
        {
            game.RunTo(SettingsFrame);
            var popup = game.Scene.Popups.ActiveView;
            Assert.True(popup is not null && popup.ContentType == GameContentTypes.SettingsPopup, "the settings button opened no settings popup headless");
            SettingsPopupRect = ScreenRect(popup.transform);
        }

        // A new player's throws: straight up first, then a little to either side, until one clears the level.
        foreach (var aim in _aims)
        {
            var rad = aim * MathF.PI / 180f;
            var pullTo = RestPoint + (new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * PullPixels);
            var events = GameProcess.Drag(ReadyFrame, RestPoint, pullTo, PullMoves) + GameProcess.Release(ReadyFrame + PullMoves + Hold, pullTo);
            if (TryWinningThrow(save, events))
            {
                _throw = events;
                return;
            }
        }

        Assert.Fail("no throw of a new player clears level 1 (headless)");
    }

    private bool TryWinningThrow(string save, string events)
    {
        using var game = new HeadlessGame(save, Replay(events));
        game.RunTo(DragFrame);
        var camera = game.Scene.MainCamera;
        var level = InGameController.Instance!.CurrentLevel!;
        var ball = level.GetComponentInChildren<BallController>()!;
        PulledBall = ScreenPoint(camera, ball.transform.position);
        Dots.Clear();
        foreach (var dot in ball.BallInputController!.Projection!.TrajectoryBalls)
        {
            if (dot.activeInHierarchy)
            {
                Dots.Add(ScreenPoint(camera, dot.transform.position));
            }
        }

        var balloons = level.GetComponentsInChildren<BalloonBehaviour>();
        var popped = game.RunUntil(() => Array.Exists(balloons, b => b.IsPopped), DragFrame + 600);
        if (popped < 0)
        {
            return false;
        }

        FirstPopped = Array.FindIndex(balloons, b => b.IsPopped);

        // Long enough for the pop's particles to be gone, short enough to stay before the next balloon.
        PopFrame = popped + 20;
        var cleared = game.RunUntil(() => level.IsCompleted, DragFrame + (60 * 15));
        if (cleared < 0)
        {
            return false;
        }

        WinFrame = cleared + GameOverShown;
        game.RunTo(WinFrame);
        var panel = game.Scene.GameOverPanel;
        Assert.True(panel.gameObject.activeInHierarchy, "the game-over panel did not open headless");
        Stars = [ScreenRect(panel._leftStar!), ScreenRect(panel._middleStar!), ScreenRect(panel._rightStar!)];
        Assert.True(panel._rightStar!.gameObject.activeInHierarchy && panel._rightStar.localScale.X > 0.9f, "the cleared level shows fewer than three stars headless");
        Gauge = ScreenRect(panel._uiGroupWithAd.MultiplierGauge!);
        MultiplierStrip = ScreenRect(panel._multiplierFields[0].Field!.parent!);
        return true;
    }
}
