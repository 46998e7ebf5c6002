using System.Numerics;
using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using QorvexGM;
using QorvexNavigation;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Tools.LevelBot;

/// <summary>
/// Plays one attempt at a level in a fresh engine running the game's main scene: the level loaded by the game
/// itself, the player's pointer as input events, the result read from the level's own state. A fresh engine,
/// a fresh save and the same seed make every attempt repeat exactly.
/// </summary>
public static class LevelAttempt
{
    /// <summary>The game's frame: the engine runs at 60 frames per second.</summary>
    public const float Frame = HeadlessHost.DefaultFrame;

    /// <summary>How long a throw may fly: longer than a player watches a ball that pops nothing more.</summary>
    public const int FlightFrames = 20 * 60;

    /// <summary>What a new player watches of a throw before judging it.</summary>
    public const int FirstLookFrames = 8 * 60;

    // A phone's portrait screen, the shape the arenas are laid out for.
    private const int PhoneWidth = 1080;
    private const int PhoneHeight = 1920;
    private const int PhoneDpi = 96;

    // Start-up: the backend client gives up, the cover fades, the level is shown.
    private const int LoadFrames = 1200;

    // The level is decided: its completion is announced after a short delay of real time.
    private const int CompletionFrames = 120;

    /// <summary>The save file the attempts of this process share; it is emptied before each attempt.</summary>
    public static void OpenSave(string folder) => PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));

    /// <summary>Plays <paramref name="input"/> on the level named by <paramref name="entry"/> ("3-easy", "0-Tutorial").</summary>
    public static Outcome Play(string entry, LevelInput input, int seed)
    {
        using var host = new HeadlessHost(seed);
        PlayerPrefs.DeleteAll();
        Screen.SetSize(PhoneWidth, PhoneHeight, PhoneDpi);
        PlayerStats.Initialize(PlayerData.Stats);
        if (LoadTemplate(entry) is null)
        {
            throw new InvalidOperationException($"level {entry}: no level file {LevelFiles.FilePath(entry)}");
        }

        // A fresh save plays the tutorial level; any other level is the only entry of the list, and the first-level
        // hints and the map that opens by itself are seen already, so nothing but the level takes the pointer.
        var tutorial = entry == InGameController.TutorialLevelEntry;
        PlayerData.TutorialWatched = !tutorial;
        PlayerData.IsFirstLevelTutorialWatched = true;
        PlayerData.IsFirstAutoMapShown = true;
        PlayerStats.SaveDirtyStats();

        // The settings a server that switches every mechanic on leaves cached, so a level with pieces is played.
        PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, LevelMechanicManager.AllSwitchesOnSettingsText);
        var scene = MainScene.Build();
        if (!tutorial)
        {
            scene.InGameController.UseDefaultLevelList = true;
            scene.InGameController.SetConfiguredLevelList(new[] { entry });
        }

        var shown = host.StepUntil(
            () => scene.InGameController.CurrentLevel is not null && !scene.Crossfade.gameObject.activeSelf &&
                  Nav.Panel is { } panel && panel.CompareActiveContentType(GameContentTypes.InGamePanel),
            LoadFrames,
            Frame);
        var level = scene.InGameController.CurrentLevel;
        if (!shown || level is null)
        {
            throw new InvalidOperationException($"level {entry}: the game did not show the level within {LoadFrames} frames");
        }

        var name = level.gameObject.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim();
        if (name != LevelFiles.Prefix + entry)
        {
            throw new InvalidOperationException($"level {entry}: the game showed {name} instead");
        }

        return Play(host, level, input);
    }

    /// <summary>Plays <paramref name="input"/> on a level that is shown and waits for its first throw, in any scene.</summary>
    public static Outcome Play(HeadlessHost host, LevelBehaviour level, LevelInput input)
    {
        var ball = level.GetComponentInChildren<BallController>()
            ?? throw new InvalidOperationException($"level {level.gameObject.name}: the level has no ball");
        var completion = new Completion();
        Action<bool, StarInfo> onCompleted = completion.On;
        LevelBehaviour.Completed += onCompleted;
        try
        {
            return Fly(host, level, ball, input, completion);
        }
        finally
        {
            LevelBehaviour.Completed -= onCompleted;
        }
    }

    private static Outcome Fly(HeadlessHost host, LevelBehaviour level, BallController ball, LevelInput input, Completion completion)
    {
        var frames = Launch(host, ball, input);
        var holds = input.Holds;
        var next = 0;
        var pressed = false;
        var releaseAt = 0;
        var firstLook = -1;
        for (var f = 0; f < FlightFrames && !level.IsCompleted && !IsOver(ball); f++)
        {
            if (f == FirstLookFrames)
            {
                firstLook = level.TotalBalloonCount - level.BalloonCount;
            }

            if (pressed && f >= releaseAt)
            {
                Input.QueuePointer(PointerPhase.Up, Centre);
                pressed = false;
            }

            if (!pressed && next < holds.Count && f >= holds[next].Start)
            {
                Input.QueuePointer(PointerPhase.Down, Centre);
                pressed = true;
                releaseAt = f + Math.Max(1, holds[next].Frames);
                next++;
            }

            host.Step(1, Frame);
            frames++;
        }

        if (pressed)
        {
            Input.QueuePointer(PointerPhase.Up, Centre);
        }

        var decided = level.IsCompleted;
        for (var f = 0; decided && !completion.Done && f < CompletionFrames; f++)
        {
            host.Step(1, Frame);
        }

        var popped = level.TotalBalloonCount - level.BalloonCount;
        var stars = completion.Done ? completion.Stars : level.GetCurrentStarInformation();
        // A ball still flying at the end: the player takes the stars earned with the done button.
        var won = completion.Done ? completion.Success : !IsOver(ball) && stars >= StarInfo.One;
        var firstLookStar = won && StarBehaviour.GetInfo(level.TotalBalloonCount - (firstLook < 0 ? popped : firstLook), level.TotalBalloonCount) >= StarInfo.One;
        return new Outcome(popped, level.TotalBalloonCount, won ? stars : StarInfo.None, won, frames, firstLookStar);
    }

    private static LevelBehaviour? LoadTemplate(string entry) => Resources.Load<LevelBehaviour>(LevelFiles.ResourcePath(entry));

    private static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    // Pixels of drag that move the ball by one world unit.
    private static float PixelsPerUnit(BallInputController aim) => 1f / (aim._sensitivity * BallInputController.TunedFrame);

    private static bool IsOver(BallController ball) => !ball.IsAlive() || ball.IsLost;

    private static int Launch(HeadlessHost host, BallController ball, LevelInput input)
    {
        var aim = ball.BallInputController ?? throw new InvalidOperationException("the ball has no aiming");
        var radians = input.Angle * MathF.PI / 180f;
        var pull = -new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * input.Pull;
        Input.QueuePointer(PointerPhase.Down, Centre);
        host.Step(1, Frame);
        Input.QueuePointer(PointerPhase.Move, Centre + (pull * PixelsPerUnit(aim)));
        host.Step(1, Frame);
        Input.QueuePointer(PointerPhase.Up, Centre + (pull * PixelsPerUnit(aim)));
        host.Step(1, Frame);
        var frames = 3;
        while (!ball.IsReleased && frames < 240)
        {
            host.Step(1, Frame);
            frames++;
        }

        if (!ball.IsReleased)
        {
            throw new InvalidOperationException($"the ball was not launched by {input}");
        }

        return frames;
    }

    // The level's announcement of its end, after the completion delay.
    private sealed class Completion
    {
        public bool Done { get; private set; }

        public bool Success { get; private set; }

        public StarInfo Stars { get; private set; }

        public void On(bool success, StarInfo stars)
        {
            Done = true;
            Success = success;
            Stars = stars;
        }
    }
}
