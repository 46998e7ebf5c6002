using System.Numerics;
using Game.Composition;
using Platform;
using Platform.App;

namespace Bench;

/// <summary>
/// A level-sized world (one ball, 30 static walls, 20 kinematic balloons, 5 moving platforms) per physics
/// step, and the trajectory preview (20 hand steps of a ghost ball with an overlap check after each),
/// each beside the floor measured for Jitter2 on this machine.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    // Floors from the probes of Jitter2 alone (see the architecture's measured facts).
    private const double JitterLevelStepFloorMicros = 154;
    private const double HandIntegratedPreviewFloorMicros = 21;
    private const double SecondWorldPreviewMicros = 850;

    public string Name => "physics";

    public string Description => "level world per step; trajectory preview per drag event";

    public void Run(BenchReport report)
    {
        // The world is built on the game's layers before any game code has run in this process.
        GameLayers.Define();
        LevelStep(report);
        Preview(report);
    }

    private static void LevelStep(BenchReport report)
    {
        using var host = new HeadlessHost();
        var wall = LayerMask.NameToLayer("Wall");
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject($"wall{i}") { layer = wall, tag = "Wall" };
            var side = i % 4;
            var along = -7f + (i / 4 * 2f);
            go.transform.position = side switch
            {
                0 => new Vector3(-8, along, 0),
                1 => new Vector3(8, along, 0),
                2 => new Vector3(along, -8, 0),
                _ => new Vector3(along, 8, 0),
            };
            go.AddComponent<BoxCollider>().size = side < 2 ? new Vector3(0.5f, 2, 2) : new Vector3(2, 0.5f, 2);
        }

        for (var i = 0; i < 20; i++)
        {
            var balloon = new GameObject($"balloon{i}") { layer = LayerMask.NameToLayer("Balloon") };
            balloon.transform.position = new Vector3(-5 + (i % 5 * 2.5f), -3 + (i / 5 * 2f), 0);
            balloon.AddComponent<Rigidbody>().isKinematic = true;
            var trigger = new GameObject("trigger");
            trigger.transform.SetParent(balloon.transform, false);
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.radius = 0.4f;
            sphere.isTrigger = true;
        }

        var platforms = new Transform[5];
        for (var i = 0; i < platforms.Length; i++)
        {
            var platform = new GameObject($"platform{i}") { layer = wall };
            platform.transform.position = new Vector3(-6 + (i * 3f), 5, 0);
            platform.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.3f, 1);
            platform.AddComponent<Rigidbody>().isKinematic = true;
            platforms[i] = platform.transform;
        }

        var ball = new GameObject("ball") { layer = LayerMask.NameToLayer("Ball") };
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        ball.AddComponent<Bouncer>().Body = body;
        body.velocity = Vector3.Normalize(new Vector3(1, 0.61f, 0)) * 8f;

        host.Step(5, Time.fixedDeltaTime);
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        var t = 0f;
        var (seconds, bytes) = BenchReport.Measure(20_000, () =>
        {
            t += Time.fixedDeltaTime;
            for (var i = 0; i < platforms.Length; i++)
            {
                platforms[i].position = new Vector3(-6 + (i * 3f) + MathF.Sin(t + i), 5, 0);
            }

            physics.Simulate(Time.fixedDeltaTime);
        });

        var micros = seconds * 1e6;
        report.Figure("level world: physics step", micros, "µs");
        report.Figure("level world: floor, Jitter2 alone (61 bodies)", JitterLevelStepFloorMicros, "µs");
        report.Figure("level world: ours / floor", micros / JitterLevelStepFloorMicros, "×");
        report.Figure("level world: allocated per step (steady state)", bytes, "bytes");
        report.Figure("level world: wall bounces during the run", ball.GetComponent<Bouncer>()!.Bounces, "");
    }

    private static void Preview(BenchReport report)
    {
        using var host = new HeadlessHost();
        var simulation = SceneManager.CreateScene("Simulation" + Guid.NewGuid().ToString("N"));
        var ghost = new GameObject("ghost") { layer = LayerMask.NameToLayer("Ball") };
        ghost.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ghost.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        SceneManager.MoveGameObjectToScene(ghost, simulation);
        var physics = simulation.GetPhysicsScene();
        var results = new Collider[8];
        var wallMask = LayerMask.GetMask("Wall");
        var dots = new Vector3[20];
        var hits = 0;

        void SimulateTrajectory()
        {
            body.velocity = Vector3.Zero;
            ghost.transform.position = new Vector3(0, -2, 0);
            ghost.transform.rotation = Quaternion.Identity;
            body.AddForce(new Vector3(6, 12, 0), ForceMode.VelocityChange);
            for (var i = 0; i < 20; i++)
            {
                physics.Simulate(Time.fixedDeltaTime);
                dots[i] = ghost.transform.position;
                hits += physics.OverlapSphere(dots[i], ghost.transform.localScale.X, results, wallMask);
            }
        }

        var (seconds, bytes) = BenchReport.Measure(20_000, SimulateTrajectory);
        var micros = seconds * 1e6;
        report.Figure("preview: 20 hand steps + overlap each", micros, "µs");
        report.Figure("preview: floor, hand-integrated arc with sweeps", HandIntegratedPreviewFloorMicros, "µs");
        report.Figure("preview: ours / floor", micros / HandIntegratedPreviewFloorMicros, "×");
        report.Figure("preview: through a second Jitter2 world (measured)", SecondWorldPreviewMicros, "µs");
        report.Figure("preview: allocated per preview (steady state)", bytes, "bytes");
        report.Figure("preview: last dot height", dots[^1].Y, "units");
        report.Note(hits == 0 ? "preview: no wall in the simulation scene, as in the game" : $"preview: {hits} wall hits");
    }

    private sealed class Bouncer : Behaviour
    {
        public Rigidbody Body = null!;
        public int Bounces;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            var v = Body.velocity;
            var n = collision.GetContact(0).normal;
            var reflected = Vector3.Reflect(collision.relativeVelocity, n);
            Body.velocity = reflected.LengthSquared() > 1e-6f ? Vector3.Normalize(reflected) * 8f : -v;
            Bounces++;
        }
    }
}
