/*
 * Times a physics step and a trajectory preview against versions of the same scenes on Jitter2
 * alone. Run defines the layers first, then calls LevelStep for two wall counts and Preview for
 * the aims. Both follow one pattern: build the two sides, run each unrecorded as a warm-up, then
 * alternate timed blocks and hand the per-block figures to Spread. Alternating lets a slow spell
 * on the machine fall on both sides. In LevelStep the two worlds must also be stepped equally
 * often, or the bounces and ball positions reported at the end stop being comparable.
 */
using System.Numerics;
using Game.Composition;
using Game.Scripts.Behaviours;
using Platform;
using Platform.App;

namespace Bench;

/// <summary>
/// A level-sized world (one ball, static walls, 20 kinematic balloons, 5 moving platforms) per physics
/// step, alternating in blocks with the same world built on Jitter2 alone, at the level's 32 walls and at
/// 1000; and the game's trajectory preview over a sweep of aims, alternating with the same preview on
/// Jitter2 alone. Each pair also shows that both sides did the same: the ball's bounces and where it ended,
/// the preview's dots.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    /// <summary>
    /// An odd number, so that the median is one block's own value: index 9 / 2 = 4 is the fifth of
    /// nine.
    /// </summary>
    private const int Blocks = 9;
    private const int StepsPerBlock = 2000;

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

    /// <summary>
    /// Builds the scene through the game's API in a host of its own, then drives only the physics
    /// scene instead of whole frames, so other per-frame work is not timed.
    /// </summary>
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
            // With false the child keeps its local position, so the sphere sits on the balloon's
            // centre; the body is on the parent and the collider on the child.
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
        // Gravity, movement along Z and rotation are off, so the ball stays in the XY plane.
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var bouncer = ball.AddComponent<Bouncer>();
        // Set before any step runs, because the collision callback uses Body without a null check.
        bouncer.Body = body;
        body.velocity = LevelLayout.BallVelocity;

        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        // Shared by all calls of Ours, so the platforms go on along their path from the warm-up
        // through the last block instead of starting over.
        var t = 0f;
        void Ours()
        {
            t += dt;
            for (var i = 0; i < platforms.Length; i++)
            {
                platforms[i].position = LevelLayout.Platform(i, t);
            }

            physics.Simulate(dt);
        }

        using var floor = new JitterLevelWorld(walls, dt);
        void Floor() => floor.Step(dt);

        // Warm-up of 10,000 steps a side, results dropped, to keep compilation and first-use costs
        // out of the blocks. Both sides take it, so their simulated time remains equal.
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
            // Divides two neighbouring blocks, so a slowdown common to both cancels out.
            ratios[b] = seconds / floorSeconds;
            // The maximum, not a mean, so that allocation in a single block still shows.
            bytes = Math.Max(bytes, allocated);
        }

        Spread(report, $"{label}: physics step (ours, {walls} walls)", ours, "µs");
        Spread(report, $"{label}: floor, the same world on Jitter2 alone", bare, "µs");
        Spread(report, $"{label}: ours / floor, per block of {StepsPerBlock} steps", ratios, "×");
        report.Figure($"{label}: allocated per step (steady state, worst block)", bytes, "bytes");
        // Read after the last block, when both worlds have run the same number of steps.
        report.Figure($"{label}: wall bounces, ours / Jitter2 alone", bouncer.Bounces, $"/ {floor.Bounces}");
        report.Figure($"{label}: ball apart at the end, ours to Jitter2 alone", Vector3.Distance(ball.transform.position, floor.BallPosition), "units");
    }

    /// <summary>
    /// Measures the game's Projection against two floors in turn, timing ours anew beside each so
    /// that a ratio comes from neighbouring runs.
    /// </summary>
    private static void Preview(BenchReport report)
    {
        using var host = new HeadlessHost();
        var dt = Time.fixedDeltaTime;
        var wallLayer = LayerMask.NameToLayer("Wall");
        for (var i = 0; i < LevelLayout.ArenaWalls; i++)
        {
            var go = new GameObject($"wall{i}") { layer = wallLayer, tag = "Wall" };
            var (position, size) = LevelLayout.Wall(i);
            go.transform.position = position;
            go.AddComponent<BoxCollider>().size = size;
        }

        // The game's own preview: its ghost (a default body and sphere, as without a ball to copy) and its dots.
        var projection = new GameObject("aim").AddComponent<Projection>();
        host.Step(1, dt);
        // Read only after one host step; the ! takes it that the ghost exists by then.
        var ghost = projection.Ghost!;
        var ghostRadius = ghost.GetComponent<SphereCollider>()!.radius;
        // The floor is given the ghost's actual sizes, so a change to the ghost carries over; the
        // query radius is its X scale.
        var queryRadius = ghost.transform.localScale.X;
        using var stepped = new JitterPreview(LevelLayout.ArenaWalls, ghostRadius, queryRadius, dt, false);
        using var byHand = new JitterPreview(LevelLayout.ArenaWalls, ghostRadius, queryRadius, dt, true);
        // As long as the projection's own iteration limit, and reused so that no dot array is
        // allocated here per preview.
        var bareDots = new Vector3[projection._maxPhysicsFrameIterations];

        // A drag sweeps the aim: some arcs stay clear, some meet a wall early.
        var aim = 0;
        void Ours()
        {
            var (from, velocity) = LevelLayout.Aim(aim++);
            projection.SimulateTrajectory(from, velocity);
        }

        report.Note("preview: ours is the game's, one aim of a sweep per preview; the floor's ghost either has its world");
        report.Note("  stepped (what Jitter2 alone does) or, as ours does for a lone body, is moved by hand");
        foreach (var bare in new[] { stepped, byHand })
        {
            var what = bare.ByHand ? "ghost by hand" : "world stepped";
            // Runs before the timing, over aims counted from 0, so the comparison does not depend
            // on how far the timed sweeps have gone.
            var (placed, barePlaced, apart) = CompareDots(projection, bare, bareDots, dt);
            var bareAim = 0;
            void Floor()
            {
                var (from, velocity) = LevelLayout.Aim(bareAim++);
                bare.Run(from, velocity, dt, bareDots);
            }

            const int previews = 1000;
            BenchReport.Measure(previews, Ours);
            BenchReport.Measure(previews, Floor);
            var bytes = 0.0;
            var ours = new double[Blocks];
            var floor = new double[Blocks];
            var ratios = new double[Blocks];
            for (var b = 0; b < Blocks; b++)
            {
                var (s, allocated) = BenchReport.Measure(previews, Ours, 0);
                var (f, _) = BenchReport.Measure(previews, Floor, 0);
                ours[b] = s * 1e6;
                floor[b] = f * 1e6;
                ratios[b] = s / f;
                bytes = Math.Max(bytes, allocated);
            }

            Spread(report, "preview: ours", ours, "µs");
            Spread(report, $"preview: floor, Jitter2 alone ({what})", floor, "µs");
            Spread(report, $"preview: ours / floor ({what})", ratios, "×");
            report.Figure("preview: allocated per preview (steady state, worst block)", bytes, "bytes");
            report.Figure($"preview: dots over {LevelLayout.Aims} aims, ours / floor ({what})", placed, $"/ {barePlaced}");
            report.Figure($"preview: farthest apart, a dot and the floor's ({what})", apart, "units");
        }
    }

    // Both place their dots for every aim of the sweep; the dots are compared one by one.
    private static (int Placed, int BarePlaced, float Apart) CompareDots(Projection projection, JitterPreview bare, Vector3[] bareDots, float dt)
    {
        var dots = projection.TrajectoryBalls;
        var placed = 0;
        var barePlaced = 0;
        var apart = 0f;
        for (var a = 0; a < LevelLayout.Aims; a++)
        {
            var (from, velocity) = LevelLayout.Aim(a);
            projection.SimulateTrajectory(from, velocity);
            var count = bare.Run(from, velocity, dt, bareDots);
            barePlaced += count;
            // Counts only our active dots, which are matched in order to the floor's. With 5 of
            // ours against 4, the fifth has no partner and apart becomes infinity; with 4 against
            // 5 the distance stays finite and the extra dot shows only in the counts.
            var k = 0;
            for (var i = 0; i < dots.Count; i++)
            {
                if (dots[i].activeSelf)
                {
                    apart = MathF.Max(apart, k < count ? Vector3.Distance(dots[i].transform.position, bareDots[k]) : float.PositiveInfinity);
                    placed++;
                    k++;
                }
            }
        }

        return (placed, barePlaced, apart);
    }

    /// <summary>
    /// Sorts a copy, so the caller's blocks keep their order. Needs at least one value; an even
    /// count would give the upper of the two middle values.
    /// </summary>
    private static void Spread(BenchReport report, string label, double[] values, string unit)
    {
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

        /// <summary>
        /// Runs when a contact begins, so one that lasts over several steps counts as one bounce.
        /// Only the first contact point supplies the normal.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Body.velocity = LevelLayout.Bounce(collision.relativeVelocity, collision.GetContact(0).normal, Body.velocity);
            Bounces++;
        }
    }
}
