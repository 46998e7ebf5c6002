using System.Diagnostics;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.UI;
using VoskStats;

namespace Bench;

/// <summary>
/// One drag event through the real input path with the trajectory preview, and a whole level (level 1)
/// simulated headless after a scripted throw: logic and physics per frame.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    private const float Dt = 0.02f;
    private const int LevelFrames = 3_000;

    public string Name => "gameplay";

    public string Description => "drag event with the trajectory preview; a level per frame after a scripted throw";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("gameplay-bench-").FullName;
        try
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
            PlayerStats.Initialize(PlayerData.Stats);
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            GameplayServices.Build(canvasObject.AddComponent<Canvas>());
            var level = Object.Instantiate(Resources.Load<LevelBehaviour>("Levels/Level_1-easy")!);
            level.Initialize(null);
            host.Step(3, Dt);
            var ball = level.GetComponentInChildren<BallController>()!;

            var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
            Input.QueuePointer(PointerPhase.Down, centre);
            host.Step(1, Dt);
            var wiggle = 0;

            // A long warm-up: the first thousands of frames run code that is not yet fully compiled.
            var (dragSeconds, dragBytes) = BenchReport.Measure(5_000, () =>
            {
                // Alternating moves keep the pull near 0.8 units, so the preview runs every time.
                wiggle++;
                Input.QueuePointer(PointerPhase.Move, centre + new Vector2((wiggle & 1) * 4f, -205f));
                host.Step(1, Dt);
            }, warmup: 5_000);
            report.Figure("drag event incl. preview (one frame with one move)", dragSeconds * 1e6, "µs");
            report.Figure("drag event: allocated (steady state)", dragBytes, "bytes");

            Input.QueuePointer(PointerPhase.Up, centre + new Vector2(0, -205f));
            // Long enough for the ball to have met every wall, so the physics has seen each pair once.
            host.Step(600, Dt);
            WarmPools(host);
            MeasureLevel(report, host, level);
            report.Note(ball.IsReleased ? "the ball was flying" : "the ball never left");
            PlayerPrefs.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // Each pooled effect sizes its particle buffer the first time it plays (once per pooled object): the
    // steady state is the one after every pooled object has been used once.
    private static void WarmPools(HeadlessHost host)
    {
        var pool = ObjectPoolController.Instance!;
        foreach (var item in pool.ObjectPoolItems)
        {
            for (var i = 0; i < item.AmountToPool; i++)
            {
                pool.SpawnObject<ParticleSystem>(item.ObjectName, new Vector3(0, -30, 0), Quaternion.Identity)?.Play();
            }
        }

        host.Step(60, Dt);
    }

    // Frame by frame, so the frames that pop a balloon (first use of its effects and marks, once per balloon)
    // are told apart from the bouncing in between.
    private static void MeasureLevel(BenchReport report, HeadlessHost host, LevelBehaviour level)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long steadyBytes = 0;
        long popBytes = 0;
        var popFrames = 0;
        var watch = new Stopwatch();
        for (var i = 0; i < LevelFrames; i++)
        {
            var balloons = level.BalloonCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step(1, Dt);
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (level.BalloonCount != balloons || level.IsCompleted)
            {
                popFrames++;
                popBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
            }
        }

        report.Figure("level frame after the throw (logic + physics)", watch.Elapsed.TotalMilliseconds / LevelFrames, "ms");
        report.Figure("level frame: allocated (steady state, no pop)", (double)steadyBytes / (LevelFrames - popFrames), "bytes");
        report.Figure("frames that popped a balloon or ended the level", popFrames, "");
        report.Figure("allocated in those frames, all together", popBytes, "bytes");
        report.Figure("balloons left after the run", level.BalloonCount, "");
    }
}
