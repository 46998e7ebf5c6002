/*
 * Measures how many bytes a frame allocates while a throw is in flight in the main scene, run
 * without a window. Run sets up a save in a temporary folder, builds the scene and then loops: Fly
 * scripts one drag and release and counts the flight, RefreshGame restarts the level, and
 * WaitForLevel steps the host until the new level is on screen. Preferences, stats, input and
 * screen size are static state, so they are set before the scene is built. Frames in which a
 * balloon pops are counted apart from plain flight frames.
 */
using System.Numerics;
using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexGM;
using QorvexNavigation;
using VoskStats;

namespace Bench;

/// <summary>
/// The real main scene headless, a returning player's level shown, a throw in flight: bytes allocated per
/// frame over the flight (the frames that pop a balloon apart), one figure per throw.
/// </summary>
public sealed class SceneBench : IBenchmark
{
    // The level with the most objects in the shipped list.
    private const int PlayerLevel = 9;

    // The first throws warm the code and the pools; the others are measured.
    private const int WarmThrows = 2;
    /// <summary>
    /// Counts the warm-up throws too, so 9 - 2 = 7 are measured, and index 7 / 2 = 3 of the sorted
    /// figures is the true median.
    /// </summary>
    private const int Throws = 9;

    // Three seconds of flight.
    private const int FlightFrames = 180;

    /// <summary>
    /// Offset from the screen centre to where the drag ends; Fly adds a sideways aim to it.
    /// </summary>
    private static readonly Vector2 Pull = new(0, -246f);

    public string Name => "scene";

    public string Description => "the real main scene, a throw in flight: bytes allocated per frame";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("scene-bench-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = new HeadlessHost();
            PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
            Screen.SetSize(1080, 1920, 96);
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.TutorialWatched = true;
            PlayerData.IsFirstLevelTutorialWatched = true;
            PlayerData.PlayerLevel = PlayerLevel;

            // Cached as a server that switches every mechanic on leaves them, so the level is the same as in earlier runs.
            PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, LevelMechanicManager.AllSwitchesOnSettingsText);
            PlayerStats.SaveDirtyStats();
            var scene = MainScene.Build();
            // With null as the previous level, the first level shown is accepted.
            var level = WaitForLevel(host, scene, null);
            GameplayBench.WarmPools(host, HeadlessHost.DefaultFrame);
            report.Note($"{level.gameObject.name}: {level.BalloonCount} balloons");

            var flightBytes = new List<double>();
            var flightFrames = new List<double>();
            long popBytes = 0;
            var popFrames = 0;
            for (var t = 0; t < Throws; t++)
            {
                var (bytes, frames, pops, popped) = Fly(host, level, t);
                if (t >= WarmThrows)
                {
                    // A throw with no plain flight frame counts as 0 instead of dividing by zero,
                    // and that 0 then takes part in the minimum and the median.
                    flightBytes.Add(frames == 0 ? 0 : (double)bytes / frames);
                    flightFrames.Add(frames);
                    popFrames += pops;
                    popBytes += popped;
                }

                // Restarts after each throw, so the next one meets a fresh level; passing the old
                // level to the wait keeps it from returning at once with the level just played.
                scene.InGameController.RefreshGame();
                level = WaitForLevel(host, scene, level);
            }

            // The two lists are sorted separately, so the same index in each need not belong to
            // the same throw.
            flightBytes.Sort();
            flightFrames.Sort();
            report.Figure("flight frame, allocated (min over throws)", flightBytes[0], "bytes");
            report.Figure("flight frame, allocated (median over throws)", flightBytes[flightBytes.Count / 2], "bytes");
            report.Figure("flight frame, allocated (max over throws)", flightBytes[^1], "bytes");
            report.Figure("flight frames without a pop per throw (min)", flightFrames[0], "");
            report.Figure("pop frames, all measured throws", popFrames, "");
            report.Figure("allocated in pop frames, per pop frame", popFrames == 0 ? 0 : (double)popBytes / popFrames, "bytes");
            PlayerPrefs.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static LevelBehaviour WaitForLevel(HeadlessHost host, MainScene scene, LevelBehaviour? previous)
    {
        // Ready means three things at once: a level other than the previous one, the in-game panel
        // active, and the crossfade object switched off. If that takes more than 1200 frames, the
        // benchmark fails instead of throwing into a half-shown scene.
        var shown = host.StepUntil(
            () => scene.InGameController.CurrentLevel is { } l && !ReferenceEquals(l, previous) &&
                  Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !scene.Crossfade.gameObject.activeSelf,
            maxFrames: 1200);
        return shown ? scene.InGameController.CurrentLevel! : throw new InvalidOperationException("the level was not shown");
    }

    private static (long Bytes, int Frames, int PopFrames, long PopBytes) Fly(HeadlessHost host, LevelBehaviour level, int t)
    {
        var ball = level.GetComponentInChildren<BallController>() ?? throw new InvalidOperationException("the level has no blade");
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Throws cycle through the shared aims by index, so throw t has the same aim in every run.
        var aim = new Vector2(GameplayBench.Aims[t % GameplayBench.Aims.Length], 0);
        Input.QueuePointer(PointerPhase.Down, centre);
        host.Step();
        for (var m = 0; m < 40; m++)
        {
            // m & 1 shifts x by 0 and 1 in turn, so no two successive moves report the same
            // position during the 40 frames of dragging.
            Input.QueuePointer(PointerPhase.Move, centre + Pull + aim + new Vector2(m & 1, 0));
            host.Step();
        }

        Input.QueuePointer(PointerPhase.Up, centre + Pull + aim);
        // Counting starts only once the ball reports its release, which keeps the drag and the
        // wait out of the flight figures.
        if (!host.StepUntil(() => ball.IsReleased, maxFrames: 120))
        {
            throw new InvalidOperationException("the scripted throw did not release the blade");
        }

        // Clears the garbage left by set-up and dragging, including what finalizers free, so that
        // less collection work falls into the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = 0;
        long popBytes = 0;
        var frames = 0;
        var pops = 0;
        for (var i = 0; i < FlightFrames && !level.IsCompleted; i++)
        {
            var balloons = level.BalloonCount;
            // This counter only grows, so a collection during the step does not lower the
            // difference; it covers this thread alone, not work done on others.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The step that completes the level counts as a pop frame even if the balloon count is
            // unchanged.
            if (level.BalloonCount != balloons || level.IsCompleted)
            {
                pops++;
                popBytes += frameBytes;
            }
            else
            {
                frames++;
                bytes += frameBytes;

            }
        }

        return (bytes, frames, pops, popBytes);
    }
}
