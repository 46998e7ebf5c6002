/*
 * Checks which enter and exit messages a contact raises, and that colliders may change while
 * messages are being delivered. Each test builds boxes and a ball, hangs a PhysicsProbe on the
 * objects of interest, runs a number of steps and compares the probes' journals with the exact
 * list expected, so a missing, repeated or misordered message fails. The layer tests rely on the
 * pairs that TestLayers ignores: SpawnBall against Ball and SpawnBall against itself.
 */
using System.Numerics;
using Platform.Logging;

namespace Platform.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>Moves its transform a fixed distance every physics step (a kinematic mover).</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Distance added on each physics step, not a speed; the caller multiplies by the fixed
        /// step length.
        /// </summary>
        public Vector3 Step;

        protected internal override void FixedUpdate() => transform.position += Step;
    }

    public enum Driver
    {
        DynamicByVelocity,
        KinematicByTransform,
    }

    [Theory]
    [InlineData(Driver.DynamicByVelocity, false)]
    [InlineData(Driver.DynamicByVelocity, true)]
    [InlineData(Driver.KinematicByTransform, false)]
    [InlineData(Driver.KinematicByTransform, true)]
    public void SphereCrossingATriggerRaisesOneEnterAndOneExitOnBothAndIsNotDeflected(Driver driver, bool triggerHasKinematicBody)
    {
        var gate = Box("gate", new Vector3(3, 0, 0), new Vector3(1, 2, 2), trigger: true);
        if (triggerHasKinematicBody)
        {
            // A kinematic body makes the gate a moving kind of collider rather than a static one;
            // the expected messages are the same either way.
            gate.AddComponent<Rigidbody>().isKinematic = true;
        }

        var gateProbe = gate.AddComponent<PhysicsProbe>();
        var (ball, body) = Ball("ball", Vector3.Zero, gravity: false, kinematic: driver == Driver.KinematicByTransform);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        if (driver == Driver.DynamicByVelocity)
        {
            body.velocity = new Vector3(6, 0, 0);
        }
        else
        {
            // Covers the same distance per step as the velocity of 6 does, so one set of position
            // checks serves both drivers.
            ball.AddComponent<Mover>().Step = new Vector3(6 * Time.fixedDeltaTime, 0, 0);
        }

        Steps(100);

        Assert.Equal(new[] { "TriggerEnter ball", "TriggerExit ball" }, gateProbe.Journal);
        Assert.Equal(new[] { "TriggerEnter gate", "TriggerExit gate" }, ballProbe.Journal);
        var p = ball.transform.position;
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
        // Undisturbed, the ball travels 100 steps at speed 6, which is 12 units when a step lasts
        // 0.02 s. The gate ends at x = 3.5, so the ball is well past it and the exit has had time
        // to arrive.
        Assert.InRange(p.X, 11.8f, 12.01f);
        if (driver == Driver.DynamicByVelocity)
        {
            Assert.Equal(new Vector3(6, 0, 0), body.velocity);
        }

        Assert.Equal(Vector3.Zero, gate.transform.position - new Vector3(3, 0, 0));
    }

    [Fact]
    public void BodyFallingAsleepInsideATriggerRaisesNoExit()
    {
        Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        // The zone spans y from -2 to 2 and the floor's top is at -0.5, so the ball comes to rest
        // inside the zone.
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var probe = zone.AddComponent<PhysicsProbe>();
        var (_, body) = Ball("ball", new Vector3(0, 0.5f, 0));
        Steps(200);
        // Without this check the journal would prove nothing, since a ball still awake keeps its
        // contact anyway.
        Assert.True(body.IsSleeping());
        Assert.Equal(new[] { "TriggerEnter ball" }, probe.Journal);
    }

    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, true)]
    [InlineData(Ending.DestroyObject, true)]
    [InlineData(Ending.DisableCollider, false)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DestroyObject, false)]
    public void EndingAColliderMidContactRaisesTheExitOnce(Ending ending, bool trigger)
    {
        var floor = Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10), trigger);
        // The floor fills y from -1.5 to -0.5. As a trigger it holds nothing up, so the ball
        // starts inside it at -1 without gravity; as a solid it needs gravity to press the ball
        // onto its top.
        var (ball, body) = Ball("ball", new Vector3(0, trigger ? -1 : -0.2f, 0), gravity: !trigger);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        var floorProbe = floor.AddComponent<PhysicsProbe>();
        Steps(20);
        var kind = trigger ? "Trigger" : "Collision";
        Assert.Equal(new[] { $"{kind}Enter floor" }, ballProbe.Journal);

        switch (ending)
        {
            case Ending.DisableCollider:
                floor.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case Ending.DeactivateObject:
                floor.SetActive(false);
                break;
            case Ending.DestroyObject:
                Object.Destroy(floor);
                break;
        }

        // Runs on well past the change, so that an exit raised a second time would show in the
        // journal.
        Steps(20);
        Assert.Equal(new[] { $"{kind}Enter floor", $"{kind}Exit floor" }, ballProbe.Journal);
        // Only disabling the collider leaves the floor's object active to hear its own exit. A
        // deactivated or destroyed floor gets none, while the ball hears the exit in all three
        // cases.
        var expectedFloor = ending == Ending.DisableCollider
            ? new[] { $"{kind}Enter ball", $"{kind}Exit ball" }
            : new[] { $"{kind}Enter ball" };
        Assert.Equal(expectedFloor, floorProbe.Journal);
        if (!trigger)
        {
            Assert.True(ball.transform.position.Y < -0.5f, "the ball falls once the floor is gone");
        }

        // The vanishing floor must not kick the ball upwards; in the trigger case, without
        // gravity, the velocity may stay at zero.
        Assert.True(body.velocity.Y <= 0);
    }

    [Fact]
    public void HandlersMayDestroyInstantiateToggleAndChangeLayersDuringDelivery()
    {
        var wall = Box("wall", new Vector3(2, 0, 0), new Vector3(0.5f, 4, 4));
        var wallProbe = wall.AddComponent<PhysicsProbe>();
        var gate = Box("gate", new Vector3(1, 0, 0), new Vector3(0.2f, 4, 4), trigger: true);
        var gateProbe = gate.AddComponent<PhysicsProbe>();
        var (ball, body) = Ball("ball", Vector3.Zero, gravity: false);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        body.velocity = new Vector3(5, 0, 0);
        GameObject? copy = null;

        // The gate switches itself off and spawns a copy of the ball flying back; the ball destroys itself on the wall.
        gateProbe.OnTrigger = (probe, other) =>
        {
            probe.GetComponent<BoxCollider>()!.enabled = false;
            // The copy appears one unit aside in z and moves to SpawnBall, a layer that ignores
            // Ball, so it does not collide with the ball it was made from.
            copy = Object.Instantiate(other.gameObject, other.transform.position + new Vector3(0, 0, -1), Quaternion.Identity);
            copy.name = "copy";
            copy.layer = LayerMask.NameToLayer("SpawnBall");
            copy.GetComponent<Rigidbody>()!.velocity = new Vector3(-5, 0, 0);
        };
        ballProbe.OnEnter = (probe, collision) =>
        {
            // The copy was renamed when it was spawned, so this check confines the destruction to
            // the first ball.
            if (probe.gameObject.name == "ball")
            {
                Object.Destroy(probe.gameObject);
            }
        };

        Steps(100);

        Assert.True(ball.IsDestroyed);
        // The wall still gets its exit although the ball destroyed itself in the enter handler.
        // The gate likewise gets one after switching off its own collider.
        Assert.Equal(new[] { "CollisionEnter ball", "CollisionExit ball" }, wallProbe.Journal);
        Assert.Equal(new[] { "TriggerEnter ball", "TriggerExit ball" }, gateProbe.Journal);
        Assert.NotNull(copy);
        Assert.False(copy!.IsDestroyed);
        Assert.True(copy.transform.position.X < -5f, $"the copy flew back, at {copy.transform.position}");
        Assert.Equal(0, Errors.Count(LogSeverity.Error));
    }

    [Fact]
    public void LayerChangeTakesEffectAtTheNextStep()
    {
        var wall = Box("wall", new Vector3(2, 0, 0), new Vector3(0.5f, 4, 4));
        var wallProbe = wall.AddComponent<PhysicsProbe>();
        var (ball, body) = Ball("ball", Vector3.Zero, gravity: false);
        // The wall is put on Ball, not Wall, because SpawnBall and Ball are an ignored pair: the
        // ball flies through without a message.
        ball.layer = LayerMask.NameToLayer("SpawnBall");
        wall.layer = LayerMask.NameToLayer("Ball");
        body.velocity = new Vector3(5, 0, 0);
        Steps(40);
        Assert.Empty(wallProbe.Journal);
        Assert.True(ball.transform.position.X > 3f);

        // Now both are on Ball, a pair that TestLayers leaves colliding, so the ball hits the wall
        // on its way back.
        ball.layer = LayerMask.NameToLayer("Ball");
        body.velocity = new Vector3(-5, 0, 0);
        Assert.True(Host.StepUntil(() => wallProbe.Journal.Count > 0, 40, Time.fixedDeltaTime));
        // Sends the ball away again so that the contact ends and the exit can be recorded.
        body.velocity = new Vector3(5, 0, 0);
        Steps(10);
        Assert.Equal(new[] { "CollisionEnter ball", "CollisionExit ball" }, wallProbe.Journal);
        Assert.True(ball.transform.position.X > 2.5f, "the ball stays on the far side of the wall");
    }
}
