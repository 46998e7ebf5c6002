using System.Diagnostics;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using VoskStats;

namespace Bench;

/// <summary>
/// One drag event through the real input path with the trajectory preview, and the flight of a scripted throw
/// simulated headless in level 1, in the shipped level with the most objects, in level 1 holding one of every
/// level piece and in the rope level with both power-ups granted: logic and physics per frame while the blade
/// flies and balloons are left, with the frames that pop a balloon counted apart, each throw followed by as many
/// frames of the engine alone sized to that level (<see cref="GameplayFloor"/>); and the physics step of the
/// rope level with and without its rope.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    private const float Dt = 0.02f;
    private const string FirstLevel = "Levels/Level_1-easy";
    private const string RopeLevel = "Levels/Level_10-easy";

    // Physics steps timed per configuration of the rope level.
    private const int RopeSteps = 3_000;

    // The first throw of each level warms its code and pools up; the others are measured.
    private const int Throws = 8;

    // Three seconds of flight: the blade is still crossing the level and balloons are left.
    private const int FlightFrames = 150;

    private static readonly Vector2 Pull = new(0, -246f);

    /// <summary>Sideways pulls, so the blade passes the roof of the largest level and reaches its balloons.</summary>
    internal static readonly float[] Aims = { -288f, 288f, -192f, 192f };

    public string Name => "gameplay";

    public string Description => "drag event with the trajectory preview; a level per frame while a throw is in flight";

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

            MeasureDrag(report, host);
            WarmPools(host, Dt);
            MeasureFlights(report, host, FirstLevel);
            MeasureFlights(report, host, LargestLevel());
            MeasureFlights(report, host, FirstLevel, PieceLayout.Name, PieceLayout.Place);
            MeasureFlights(report, host, RopeLevel);
            MeasureFlights(report, host, RopeLevel, grantPowerups: true);
            MeasureRopeStep(report, host);
            PlayerPrefs.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void MeasureDrag(BenchReport report, HeadlessHost host)
    {
        var level = StartLevel(host, FirstLevel);
        var centre = Centre;
        Input.QueuePointer(PointerPhase.Down, centre);
        host.Step(1, Dt);
        var wiggle = 0;

        // A long warm-up: the first thousands of frames run code that is not yet fully compiled.
        var (dragSeconds, dragBytes) = BenchReport.Measure(5_000, () =>
        {
            // Alternating moves keep the pull near 0.8 units, so the preview runs every time.
            wiggle++;
            Input.QueuePointer(PointerPhase.Move, centre + new Vector2((wiggle & 1) * 4f, Pull.Y));
            host.Step(1, Dt);
        }, warmup: 5_000);
        report.Figure("drag event incl. preview (one frame with one move)", dragSeconds * 1e6, "µs");
        report.Figure("drag event: allocated (steady state)", dragBytes, "bytes");

        Input.QueuePointer(PointerPhase.Up, centre + Pull);
        host.Step(1, Dt);
        EndLevel(host, level);
    }

    private static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    private static LevelBehaviour StartLevel(HeadlessHost host, string path, Action<LevelBehaviour>? configure = null)
    {
        var prefab = Resources.Load<LevelBehaviour>(path) ?? throw new InvalidOperationException($"no level at '{path}'");
        var level = Object.Instantiate(prefab);
        configure?.Invoke(level);
        level.Initialize(null);
        host.Step(3, Dt);
        return level;
    }

    private static void EndLevel(HeadlessHost host, LevelBehaviour level)
    {
        level.Dispose();
        Object.Destroy(level.gameObject);
        host.Step(2, Dt);
    }

    // The shipped level with the most objects in it.
    private static string LargestLevel()
    {
        var best = FirstLevel;
        var most = 0;
        foreach (var path in Resources.LoadAll("Levels"))
        {
            // The folder also holds the mechanic table and the bot's solutions, which are no levels.
            if (!path.StartsWith("Levels/Level_", StringComparison.Ordinal) || Resources.Load<LevelBehaviour>(path) is not { } level)
            {
                continue;
            }

            var count = level.GetComponentsInChildren<Transform>(includeInactive: true).Length;
            if (count > most)
            {
                (best, most) = (path, count);
            }
        }

        return best;
    }

    // Each pooled effect sizes its particle buffer the first time it plays (once per pooled object): the
    // steady state is the one after every pooled object has been used once.
    internal static void WarmPools(HeadlessHost host, float dt)
    {
        var pool = ObjectPoolController.Instance!;
        foreach (var item in pool.ObjectPoolItems)
        {
            for (var i = 0; i < item.AmountToPool; i++)
            {
                pool.SpawnObject<ParticleSystem>(item.ObjectName, new Vector3(0, -30, 0), Quaternion.Identity)?.Play();
            }
        }

        host.Step(60, dt);
    }

    // Frame by frame, so the frames that pop a balloon (its effects, marks and counters) are told apart from
    // the flight in between. Each throw starts a fresh copy of the level, aimed a little differently.
    private static void MeasureFlights(
        BenchReport report, HeadlessHost host, string path, string? label = null, Action<LevelBehaviour>? configure = null, bool grantPowerups = false)
    {
        var name = (label ?? path[(path.LastIndexOf('/') + 1)..]) + (grantPowerups ? " with both power-ups" : string.Empty);
        var flightMs = new List<double>();
        var flightBytes = new List<double>();
        var flightFrames = new List<double>();
        var popFrames = 0;
        long popBytes = 0;
        var quietFrames = 0;
        var measuredFrames = 0;
        var balloonsAtStart = 0;
        var balloonsLeft = new List<double>();
        var floorMs = new List<double>();
        var floorNote = string.Empty;
        var ratios = new List<double>();
        for (var t = 0; t < Throws; t++)
        {
            var level = StartLevel(host, path, configure);
            balloonsAtStart = level.BalloonCount;
            var ball = level.GetComponentInChildren<BallController>()!;
            if (grantPowerups)
            {
                var powerups = ball.GetComponent<BallPowerupController>()!;
                powerups.ActivatePowerup((int)PowerupName.Projectile);
                powerups.ActivatePowerup((int)PowerupName.Magnet);
            }

            var centre = Centre;
            var aim = new Vector2(Aims[t % Aims.Length], 0);
            Input.QueuePointer(PointerPhase.Down, centre);
            host.Step(1, Dt);
            // The pull grows with every drag move; a few dozen reach the full pull.
            for (var m = 0; m < 40; m++)
            {
                Input.QueuePointer(PointerPhase.Move, centre + Pull + aim + new Vector2(m & 1, 0));
                host.Step(1, Dt);
            }

            Input.QueuePointer(PointerPhase.Up, centre + Pull + aim);
            for (var wait = 0; wait < 120 && !ball.IsReleased; wait++)
            {
                host.Step(1, Dt);
            }

            if (!ball.IsReleased)
            {
                throw new InvalidOperationException($"{name}: the scripted throw did not release the blade");
            }

            var colliders = level.GetComponentsInChildren<Collider>(includeInactive: false).Length;
            var transforms = level.GetComponentsInChildren<Transform>(includeInactive: false).Length;
            var tweens = DOTween.TotalPlayingTweens();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long ticks = 0;
            long bytes = 0;
            var frames = 0;
            for (var i = 0; i < FlightFrames && level.BalloonCount > 0 && !level.IsCompleted; i++)
            {
                var balloons = level.BalloonCount;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step(1, Dt);
                var elapsed = Stopwatch.GetTimestamp() - start;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (level.BalloonCount != balloons || level.IsCompleted)
                {
                    popFrames += t == 0 ? 0 : 1;
                    popBytes += t == 0 ? 0 : frameBytes;
                    continue;
                }

                frames++;
                bytes += frameBytes;
                ticks += elapsed;
                if (t > 0)
                {
                    // A piece acting (a copy made, a wall cracked) allocates in its frame; the frames between allocate nothing.
                    measuredFrames++;
                    quietFrames += frameBytes == 0 ? 1 : 0;
                }
            }

            var ms = frames == 0 ? 0 : Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / frames;
            if (t > 0 && frames > 0)
            {
                balloonsLeft.Add(level.BalloonCount);
                flightMs.Add(ms);
                flightBytes.Add((double)bytes / frames);
                flightFrames.Add(frames);
            }

            EndLevel(host, level);

            // Right after each throw, the same number of frames of the engine alone, sized to that level.
            using (var floor = new GameplayFloor(colliders, transforms, tweens, Dt))
            {
                var floorFrame = floor.Measure(host, Math.Max(frames, 1), Dt);
                floorNote = $"{floor.Bodies} bodies stepped in bare Jitter2, {transforms} transforms moved, tweens running: {tweens}";
                if (t > 0 && frames > 0)
                {
                    floorMs.Add(floorFrame);
                    ratios.Add(ms / floorFrame);
                }
            }

            host.Step(2, Dt);
        }

        report.Note($"{name}: {balloonsAtStart} balloons, {Throws - 1} measured throws of up to {FlightFrames} frames (min / median / max over throws)");
        Spread(report, $"{name}: flight frame, logic + physics", flightMs, "ms");
        report.Note($"{name}: floor, the engine alone after each throw: {floorNote}");
        Spread(report, $"{name}: floor frame, engine alone", floorMs, "ms");
        Spread(report, $"{name}: flight frame / floor, per throw", ratios, "×");
        Spread(report, $"{name}: flight frame, allocated", flightBytes, "bytes");
        Spread(report, $"{name}: flight frames without a pop per throw", flightFrames, "");
        Spread(report, $"{name}: balloons left at the end of a throw", balloonsLeft, "");
        report.Figure($"{name}: flight frames that allocate nothing", measuredFrames == 0 ? 0 : 100.0 * quietFrames / measuredFrames, "%");
        report.Figure($"{name}: pop frames, all throws", popFrames, "");
        report.Figure($"{name}: allocated in pop frames, per pop frame", popFrames == 0 ? 0 : (double)popBytes / popFrames, "bytes");
    }

    // The world stepped on its own (no frame logic), the rope swinging, then the same level without it.
    private static void MeasureRopeStep(BenchReport report, HeadlessHost host)
    {
        var level = StartLevel(host, RopeLevel);
        var rope = level.GetComponentInChildren<RopeChain>()!;
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        var (withRope, withBytes) = SwingAndStep(physics, rope);
        rope.gameObject.SetActive(false);
        var (withoutRope, _) = BenchReport.Measure(RopeSteps, () => physics.Simulate(Dt), warmup: 500);
        report.Note($"{RopeLevel}: physics step alone, {rope.ElementCount} rope elements and the hooked balloon swinging");
        report.Figure("rope level: physics step with the rope", withRope * 1e6, "µs");
        report.Figure("rope level: physics step without the rope", withoutRope * 1e6, "µs");
        report.Figure("rope: cost per physics step", (withRope - withoutRope) * 1e6, "µs");
        report.Figure("rope level: physics step with the rope, allocated", withBytes, "bytes");
        EndLevel(host, level);
    }

    private static (double Seconds, double Bytes) SwingAndStep(PhysicsScene physics, RopeChain rope)
    {
        var step = 0;
        return BenchReport.Measure(RopeSteps, () =>
        {
            // A push every second keeps every element awake and moving.
            if (step++ % 50 == 0)
            {
                rope.Element(rope.ElementCount - 1).GetComponent<Rigidbody>()!.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
            }

            physics.Simulate(Dt);
        }, warmup: 500);
    }

    private static void Spread(BenchReport report, string label, List<double> values, string unit)
    {
        values.Sort();
        if (values.Count == 0)
        {
            report.Note($"{label}: no frames");
            return;
        }

        report.Figure($"{label} (min)", values[0], unit);
        report.Figure($"{label} (median)", values[values.Count / 2], unit);
        report.Figure($"{label} (max)", values[^1], unit);
    }
}
