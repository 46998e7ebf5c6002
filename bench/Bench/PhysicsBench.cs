/*
 * Times two physics workloads, each against a leaner floor doing comparable work. LevelStep builds
 * the LevelLayout scene from game objects and a JitterLevelWorld beside it, then steps both
 * through the same platform motion. Preview replays a ghost ball's throw in a scene of its own,
 * against a SweptArc given the same launch. Both warm the two sides up first, then time them in
 * alternating blocks and pass the per-block results to Spread. Each builds its own HeadlessHost
 * and disposes it, so nothing is carried from one measurement to the next through local objects.
 */
using System.Numerics;
using Game.Composition;
using Platform;
using Platform.App;

namespace Bench;

/// <summary>
/// A level-sized world (one ball, static walls, 20 kinematic balloons, 5 moving platforms) per physics
/// step, alternating in blocks with the same world built on Jitter2 alone, at the level's 30 walls and at
/// 1000; and the trajectory preview (20 hand steps of a ghost ball with an overlap check after each)
/// beside a hand-integrated arc swept against the level's walls.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    /// <summary>
    /// An odd count, so the median is a block that was really measured: index 9 / 2 = 4, with four
    /// values on either side.
    /// </summary>
    private const int Blocks = 9;
    private const int StepsPerBlock = 2000;

    // Probed once, not measured here: the cost of the preview through a reused second Jitter2 world.
    private const double SecondWorldPreviewMicros = 850;

    public string Name => "physics";

    public string Description => "level world per step against Jitter2 alone; trajectory preview per drag event";

    public void Run(BenchReport report)
    {
        // The world is built on the game's layers before any game code has run in this process.
        GameLayers.Define();
        LevelStep(report, "level world", LevelLayout.ArenaWalls);
        LevelStep(report, "1000 walls", 1000);
        Preview(report);
    }

    private static void LevelStep(BenchReport report, string label, int walls)
    {
        using var host = new HeadlessHost();
        var dt = Time.fixedDeltaTime;
        var wall = LayerMask.NameToLayer("Wall");
        for (var i = 0; i < walls; i++)
        {
            var go = new GameObject($"wall{i}") { layer = wall, tag = "Wall" };
            var (position, size) = LevelLayout.Wall(i);
            go.transform.position = position;
            go.AddComponent<BoxCollider>().size = size;
        }

        for (var i = 0; i < LevelLayout.Balloons; i++)
        {
            var balloon = new GameObject($"balloon{i}") { layer = LayerMask.NameToLayer("Balloon") };
            balloon.transform.position = LevelLayout.Balloon(i);
            balloon.AddComponent<Rigidbody>().isKinematic = true;
            var trigger = new GameObject("trigger");
            // With false the child keeps its local position of zero and lands on the balloon's
            // centre; keeping its world position would leave the trigger at the origin.
            trigger.transform.SetParent(balloon.transform, false);
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.radius = LevelLayout.BalloonRadius;
            sphere.isTrigger = true;
        }

        var platforms = new Transform[LevelLayout.Platforms];
        for (var i = 0; i < platforms.Length; i++)
        {
            var platform = new GameObject($"platform{i}") { layer = wall };
            platform.transform.position = LevelLayout.Platform(i, 0);
            platform.AddComponent<BoxCollider>().size = LevelLayout.PlatformSize;
            platform.AddComponent<Rigidbody>().isKinematic = true;
            platforms[i] = platform.transform;
        }

        var ball = new GameObject("ball") { layer = LayerMask.NameToLayer("Ball") };
        ball.AddComponent<SphereCollider>().radius = LevelLayout.BallRadius;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var bouncer = ball.AddComponent<Bouncer>();
        // Must be assigned before the first physics step, as the collision handler uses it without
        // a null check.
        bouncer.Body = body;
        body.velocity = LevelLayout.BallVelocity;

        // One whole frame runs before timing; from here on only the physics scene is simulated,
        // without frame logic.
        host.Step(1, dt);
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        var t = 0f;
        void Ours()
        {
            // Time moves on before the platforms are placed, as in JitterLevelWorld.Step, so both
            // worlds follow the same path. The captured t runs on through warm-up and blocks.
            t += dt;
            for (var i = 0; i < platforms.Length; i++)
            {
                platforms[i].position = LevelLayout.Platform(i, t);
            }

            physics.Simulate(dt);
        }

        using var floor = new JitterLevelWorld(walls, dt);
        void Floor() => floor.Step(dt);

        // Warm-up of at least 10,000 steps per side, with the results thrown away. The blocks
        // below then ask for no warm-up and go on from the state reached here.
        BenchReport.Measure(5 * StepsPerBlock, Ours);
        BenchReport.Measure(5 * StepsPerBlock, Floor);
        var ours = new double[Blocks];
        var bare = new double[Blocks];
        var ratios = new double[Blocks];
        var bytes = 0.0;
        for (var b = 0; b < Blocks; b++)
        {
            var (seconds, allocated) = BenchReport.Measure(StepsPerBlock, Ours, 0);
            var (floorSeconds, _) = BenchReport.Measure(StepsPerBlock, Floor, 0);
            ours[b] = seconds * 1e6;
            bare[b] = floorSeconds * 1e6;
            // Each ratio pairs two blocks run back to back, so a slow change in machine speed
            // affects both sides about equally. The median of these ratios need not equal the
            // ratio of the two medians.
            ratios[b] = seconds / floorSeconds;
            // The worst block is kept, so that one allocating block is not averaged away.
            bytes = Math.Max(bytes, allocated);
        }

        Spread(report, $"{label}: physics step (ours, {walls} walls)", ours, "µs");
        Spread(report, $"{label}: floor, the same world on Jitter2 alone", bare, "µs");
        Spread(report, $"{label}: ours / floor, per block of {StepsPerBlock} steps", ratios, "×");
        report.Figure($"{label}: allocated per step (steady state, worst block)", bytes, "bytes");
        // The unit text carries the other world's count, which shows whether both balls met a
        // similar number of obstacles. Both counts include the warm-up.
        report.Figure($"{label}: wall bounces, ours / Jitter2 alone", bouncer.Bounces, $"/ {floor.Bounces}");
    }

    private static void Preview(BenchReport report)
    {
        using var host = new HeadlessHost();
        // The random suffix gives each run a scene name of its own.
        var simulation = SceneManager.CreateScene("Simulation" + Guid.NewGuid().ToString("N"));
        var ghost = new GameObject("ghost") { layer = LayerMask.NameToLayer("Ball") };
        ghost.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ghost.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // The ghost must be in the simulation scene before that scene is stepped; the timed code
        // drives only this scene's physics.
        SceneManager.MoveGameObjectToScene(ghost, simulation);
        var physics = simulation.GetPhysicsScene();
        var results = new Collider[8];
        var wallMask = LayerMask.GetMask("Wall");
        var dots = new Vector3[20];
        var hits = 0;

        void SimulateTrajectory()
        {
            // VelocityChange adds to the present velocity, so without this reset each preview
            // would start with the speed left from the one before. Position and rotation are put
            // back for the same reason.
            body.velocity = Vector3.Zero;
            ghost.transform.position = new Vector3(0, -2, 0);
            ghost.transform.rotation = Quaternion.Identity;
            body.AddForce(new Vector3(6, 12, 0), ForceMode.VelocityChange);
            for (var i = 0; i < 20; i++)
            {
                physics.Simulate(Time.fixedDeltaTime);
                dots[i] = ghost.transform.position;
                // Adds up over warm-up and all blocks, so the note at the end speaks for every
                // preview run. The results buffer is shared by all calls to spare an allocation
                // per dot.
                hits += physics.OverlapSphere(dots[i], ghost.transform.localScale.X, results, wallMask);
            }
        }

        using var arc = new SweptArc(LevelLayout.ArenaWalls);
        // Takes the ghost's start point, launch velocity, time step and number of dots, so both
        // sides trace a throw of the same length.
        void Floor() => arc.Run(new Vector3(0, -2, 0), new Vector3(6, 12, 0), Time.fixedDeltaTime, dots.Length);

        BenchReport.Measure(2000, SimulateTrajectory);
        BenchReport.Measure(2000, Floor);
        var bytes = 0.0;
        var ours = new double[Blocks];
        var bare = new double[Blocks];
        var ratios = new double[Blocks];
        for (var b = 0; b < Blocks; b++)
        {
            var (s, allocated) = BenchReport.Measure(2000, SimulateTrajectory, 0);
            var (f, _) = BenchReport.Measure(2000, Floor, 0);
            ours[b] = s * 1e6;
            bare[b] = f * 1e6;
            ratios[b] = s / f;
            bytes = Math.Max(bytes, allocated);
        }

        Spread(report, "preview: 20 hand steps + overlap each", ours, "µs");
        Spread(report, "preview: floor, hand-integrated arc with sphere sweeps", bare, "µs");
        Spread(report, "preview: ours / floor, per block of 2000 previews", ratios, "×");
        report.Figure("preview: through a second Jitter2 world (probed once, fixed)", SecondWorldPreviewMicros, "µs");
        report.Figure("preview: allocated per preview (steady state)", bytes, "bytes");
        // Each preview overwrites the dots, so this is the end point of the latest one; a change
        // here means the simulated path itself has changed.
        report.Figure("preview: last dot height", dots[^1].Y, "units");
        report.Note(hits == 0 ? "preview: no wall in the simulation scene, as in the game" : $"preview: {hits} wall hits");
    }

    private static void Spread(BenchReport report, string label, double[] values, string unit)
    {
        // Sorts a copy, so the caller's array stays in block order. An empty array would fail at
        // the first index below.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        report.Figure($"{label}: min", sorted[0], unit);
        report.Figure($"{label}: median", sorted[sorted.Length / 2], unit);
        report.Figure($"{label}: max", sorted[^1], unit);
    }

    private sealed class Bouncer : Behaviour
    {
        public Rigidbody Body = null!;
        public int Bounces;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Uses the velocity reported for the impact, as the body's own may already have been
            // changed by the solver. That one only serves as a fallback, turned round when the
            // reflected vector is almost zero. The first contact alone decides the direction.
            Body.velocity = LevelLayout.Bounce(collision.relativeVelocity, collision.GetContact(0).normal, Body.velocity);
            Bounces++;
        }
    }
}
