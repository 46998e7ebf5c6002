/*
 * Covers contacts between bodies and colliders: what the callbacks report and to whom, how
 * resting, sleeping and kinematic bodies behave, and how forces change velocity. Scenes are built
 * with the fixture's Box and Ball, advanced in whole fixed steps, and then judged by positions,
 * velocities and the probes' journals. The numbers rest on a fixed step of 0.02 s, so 50 steps
 * make one second.
 */
using System.Numerics;
using Platform.Logging;

namespace Platform.Tests.Physics;

public sealed class CollisionTests : PhysicsFixture
{
    /// <summary>Reflects its velocity off every wall it hits, as the game's ball does.</summary>
    private sealed class Bouncer : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 Last;
        public int Bounces;
        public float Speed;

        /// <summary>
        /// Keeps the velocity the body carries into the step. The callback reflects this one
        /// because the contact may already have changed Body.velocity by then.
        /// </summary>
        protected internal override void FixedUpdate() => Last = Body.velocity;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            var n = collision.GetContact(0).normal;
            // Normalizing before scaling stops rounding errors from adding up over many bounces.
            // With a normal of (-1, 0, 0), a direction of (0.6, 0.8, 0) becomes (-0.6, 0.8, 0).
            var reflected = Vector3.Reflect(Vector3.Normalize(Last), n) * Speed;
            Body.velocity = reflected;
            // In a corner a second wall can report in the same step. It must reflect the new
            // direction, not the one from before the first wall.
            Last = reflected;
            Bounces++;
        }
    }

    /// <summary>
    /// At speed 20 the ball covers 0.4 units per step, four times the 0.1 thickness of the thinnest
    /// wall, so a check of end positions alone could miss the wall.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.1f, 0.25f)]
    [InlineData(20f, 0.5f, 0.1f)]
    [InlineData(8f, 0.2f, 0.25f)]
    [InlineData(15f, 1f, 0.5f)]
    public void BallReflectedInItsCallbackKeepsItsSpeedStaysInsideAndInThePlane(float speed, float wallThickness, float radius)
    {
        const float half = 4f;
        Box("left", new Vector3(-half, 0, 0), new Vector3(wallThickness, 2 * half, 2), layer: "Wall").tag = "Wall";
        Box("right", new Vector3(half, 0, 0), new Vector3(wallThickness, 2 * half, 2), layer: "Wall");
        Box("floor", new Vector3(0, -half, 0), new Vector3(2 * half, wallThickness, 2), layer: "Wall");
        Box("ceiling", new Vector3(0, half, 0), new Vector3(2 * half, wallThickness, 2), layer: "Wall");
        var (ball, body) = Ball("ball", Vector3.Zero, radius, gravity: false);
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var bouncer = ball.AddComponent<Bouncer>();
        bouncer.Body = body;
        bouncer.Speed = speed;
        body.velocity = Vector3.Normalize(new Vector3(1f, 0.37f, 0f)) * speed;

        // The inner face of a wall: for a thickness of 0.5 it lies at 4 - 0.25 = 3.75. The ball's
        // centre must stay within it on both axes.
        var inner = half - (wallThickness / 2);
        var steps = 0;
        while (bouncer.Bounces < 200)
        {
            Steps(1);
            // The cap turns a ball that stops bouncing into a failure instead of an endless loop.
            Assert.True(++steps < 20_000, $"only {bouncer.Bounces} bounces");
            var p = ball.transform.position;
            Assert.True(MathF.Abs(p.X) <= inner && MathF.Abs(p.Y) <= inner, $"ball left the box at {p} after {bouncer.Bounces} bounces");
            Assert.Equal(0f, p.Z);
            Assert.Equal(speed, body.velocity.Length(), 2);
        }

        // Errors logged along the way fail the test too, even if the motion looked right.
        Assert.Equal(0, Errors.Count(LogSeverity.Error));
    }

    [Fact]
    public void EnterReportsTheOtherObjectTheNormalTowardsTheReceiverAndTheImpactVelocity()
    {
        var floor = Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.AddComponent<PhysicsProbe>();
        var (ball, body) = Ball("ball", new Vector3(0, 0, 0), 0.25f, gravity: false);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        // The floor's top is at -0.5 and the ball's lowest point at -0.25. At 5 units per second
        // the gap of 0.25 closes in about three steps, well under the limit of 100.
        body.velocity = new Vector3(0, -5, 0);

        Host.StepUntil(() => ballProbe.Count("CollisionEnter") > 0, 100, Time.fixedDeltaTime);

        Assert.Equal(new[] { "CollisionEnter floor" }, ballProbe.Journal);
        Assert.Equal(new[] { "CollisionEnter ball" }, floorProbe.Journal);
        Assert.True(ballProbe.ContactCount > 0);
        // Each side sees the contact from its own view: the normal points towards the receiver, up
        // for the ball and down for the floor, and the relative velocity changes sign with it.
        Assert.True(Vector3.Distance(ballProbe.LastNormal, Vector3.UnitY) < 1e-3f, $"ball normal {ballProbe.LastNormal}");
        Assert.True(Vector3.Distance(floorProbe.LastNormal, -Vector3.UnitY) < 1e-3f, $"floor normal {floorProbe.LastNormal}");
        Assert.Equal(-5f, ballProbe.LastRelativeVelocity.Y, 1);
        Assert.Equal(5f, floorProbe.LastRelativeVelocity.Y, 1);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectWhenTheColliderIsOnAChild()
    {
        Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var parent = new GameObject("parent");
        // The parent has the body but no collider, and the child has the collider but no body, so
        // the contact has to be passed from the child up to the body's object.
        var body = parent.AddComponent<Rigidbody>();
        var parentProbe = parent.AddComponent<PhysicsProbe>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().radius = 0.25f;
        var childProbe = child.AddComponent<PhysicsProbe>();

        Host.StepUntil(() => parentProbe.Journal.Count > 0, 200, Time.fixedDeltaTime);

        Assert.Equal(new[] { "CollisionEnter floor" }, parentProbe.Journal);
        // The object that owns the collider is told as well, not only the one with the body.
        Assert.Equal(new[] { "CollisionEnter floor" }, childProbe.Journal);
        Assert.Same(body, child.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void KinematicPlatformMovedByItsTransformCarriesARestingBody()
    {
        var platform = Box("platform", Vector3.Zero, new Vector3(4, 0.5f, 4));
        var platformBody = platform.AddComponent<Rigidbody>();
        platformBody.isKinematic = true;
        // The platform's top is at 0.25 and the radius is 0.35, so the ball starts at its resting
        // height of 0.6.
        var (crate, _) = Ball("crate", new Vector3(0, 0.6f, 0), 0.35f);
        Steps(60);
        var restY = crate.transform.position.Y;
        Assert.InRange(restY, 0.55f, 0.65f);

        // A tween-like mover: the transform rises 1 unit per second for one second.
        for (var i = 0; i < 50; i++)
        {
            // Only the transform is written, with no call to the body. The physics must pick up
            // the 50 moves of 0.02 and carry the crate along by about one unit.
            platform.transform.position += new Vector3(0, 0.02f, 0);
            Steps(1);
        }

        var lifted = crate.transform.position.Y - restY;
        Assert.InRange(lifted, 0.9f, 1.1f);
        Assert.InRange(platform.transform.position.Y, 0.999f, 1.001f);
    }

    [Fact]
    public void SleepingBodyStaysUntilWokenThenFalls()
    {
        Box("floor", new Vector3(0, -20, 0), new Vector3(10, 1, 10));
        var (ball, body) = Ball("ball", new Vector3(0, 5, 0));
        body.Sleep();
        Steps(50);
        Assert.True(body.IsSleeping());
        // The ball hangs in mid-air with gravity on, so an exact match after 50 steps shows that a
        // sleeping body is not moved at all.
        Assert.Equal(5f, ball.transform.position.Y);

        body.WakeUp();
        Assert.False(body.IsSleeping());
        Steps(25);
        // The ball has to drop more than one unit within 25 steps, which is half a second.
        Assert.True(ball.transform.position.Y < 4f, $"y = {ball.transform.position.Y}");
        Assert.False(body.IsSleeping());
    }

    [Fact]
    public void DefaultMaterialNeitherBouncesNorRubs()
    {
        Box("floor", new Vector3(0, -1, 0), new Vector3(100, 1, 100));
        // The lowest point is at -0.5, exactly the floor's top, so the ball begins in contact.
        var (ball, body) = Ball("ball", new Vector3(0, -0.25f, 0), 0.25f);
        body.constraints = RigidbodyConstraints.FreezeRotation;
        Steps(10);
        // Sideways speed must survive 20 steps of sliding, which rules out friction. The downward
        // speed must not come back as an upward one, which rules out a bounce.
        body.velocity = new Vector3(3, -2, 0);
        Steps(20);
        Assert.Equal(3f, body.velocity.X, 2);
        Assert.InRange(body.velocity.Y, -0.5f, 0.01f);
        Assert.InRange(ball.transform.position.Y, -0.3f, -0.2f);
    }

    /// <summary>
    /// VelocityChange ignores mass and adds up: 2 + 1 = 3. Impulse divides by mass: 3 / 2 = 1.5.
    /// Acceleration multiplies by the step: 50 * 0.02 = 1. Force does both: 100 / 2 * 0.02 = 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 1f, 3f)]
    [InlineData(ForceMode.Impulse, 3f, 2f, 1.5f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f, 1f)]
    [InlineData(ForceMode.Force, 100f, 2f, 1f)]
    public void AddForceChangesVelocityByItsMode(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var (_, body) = Ball("ball", Vector3.Zero, gravity: false);
        body.mass = mass;
        body.AddForce(new Vector3(amount, 0, 0), mode);
        if (mode == ForceMode.VelocityChange)
        {
            body.AddForce(new Vector3(1, 0, 0), mode);
        }

        Steps(1);
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
    }
}
