using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.UI;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Tools.LevelBot;

/// <summary>
/// Plays one attempt at a level in a fresh engine: the level file instantiated beside the game's gameplay
/// services, the player's pointer as input events, the result read from the level's own state. A fresh engine,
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

    // The level is decided: its completion is announced after a short delay of real time.
    private const int CompletionFrames = 120;

    /// <summary>The save file the attempts of this process share; it is emptied before each attempt.</summary>
    public static void OpenSave(string folder) => PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));

    /// <summary>Plays <paramref name="input"/> on the level named by <paramref name="entry"/> ("3-easy", "0-Tutorial").</summary>
    public static Outcome Play(string entry, LevelInput input, int seed)
    {
        using var host = new HeadlessHost(seed);
        PlayerPrefs.DeleteAll();
        PlayerStats.Initialize(PlayerData.Stats);
        // A returning player's save: no first-level hints take the pointer.
        PlayerData.TutorialWatched = true;
        PlayerData.IsFirstLevelTutorialWatched = true;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -20);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        GameplayServices.Build(canvas.AddComponent<Canvas>());
        var template = Resources.Load<LevelBehaviour>(LevelFiles.ResourcePath(entry))
            ?? throw new InvalidOperationException($"level {entry}: no level file {LevelFiles.ResourcePath(entry)}.json under {Resources.Root}");
        var level = Object.Instantiate(template);
        var completed = false;
        var completedStars = StarInfo.None;
        var success = false;
        LevelBehaviour.Completed += (isSuccess, stars) =>
        {
            completed = true;
            success = isSuccess;
            completedStars = stars;
        };
        level.Initialize(null);
        host.Step(2, Frame);
        var ball = level.GetComponentInChildren<BallController>()
            ?? throw new InvalidOperationException($"level {entry}: the level has no ball");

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
        for (var f = 0; decided && !completed && f < CompletionFrames; f++)
        {
            host.Step(1, Frame);
        }

        var popped = level.TotalBalloonCount - level.BalloonCount;
        var stars = completed ? completedStars : level.GetCurrentStarInformation();
        // A ball still flying at the end: the player takes the stars earned with the done button.
        var won = completed ? success : !IsOver(ball) && stars >= StarInfo.One;
        var firstLookStar = won && StarBehaviour.GetInfo(level.TotalBalloonCount - (firstLook < 0 ? popped : firstLook), level.TotalBalloonCount) >= StarInfo.One;
        return new Outcome(popped, level.TotalBalloonCount, won ? stars : StarInfo.None, won, frames, firstLookStar);
    }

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
}
