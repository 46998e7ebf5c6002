using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>Bodies held in the play plane touch walls along the plane, and one resting in a corner stays finite.</summary>
public sealed class PlaneContactTests : PhysicsFixture
{
    private const RigidbodyConstraints Plane = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    // A quarter turn as a tumbling body ends up with it (not quite of unit length): its contacts with the walls
    // came out a hair off the plane, and the step gave the body a NaN velocity once it lay still in the corner.
    private static readonly Quaternion _tumbled = new(0, 0, -0.707107f, 0.7071066f);

    [Theory]
    [InlineData(-3.5f, -2f)]
    [InlineData(-4.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(-4.5f, -4f)]
    public void ACrateSlidingIntoACorner_RestsThere(float x, float speed)
    {
        Wall("floor", new Vector3(0, -12.25f, 0), new Vector3(20, 4.5f, 1));
        Wall("left", new Vector3(-8, 0, 0), new Vector3(4, 29, 1));
        var crate = new GameObject("crate");
        crate.transform.SetPositionAndRotation(new Vector3(x, -9.510002f, 0), _tumbled);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 0.5f;
        body.constraints = Plane;
        body.velocity = new Vector3(speed, 0, 0);

        Steps(1500);

        var p = crate.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.velocity.X), $"the crate is at {p}, moving at {body.velocity}");
        Assert.Equal(-5.5f, p.X, 1);
        Assert.Equal(-9.5f, p.Y, 1);
    }

    [Fact]
    public void ABodyHeldInThePlane_MeetsAWallAlongThePlane_EvenWhereTheWallLeansOutOfIt()
    {
        // A wall turned about y: its face leans towards the camera, so a free body would be pushed off the plane.
        var wall = Wall("leaning", new Vector3(3, 0, 0), new Vector3(1, 6, 4));
        wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var (ball, body) = Ball("ball", Vector3.Zero, gravity: false);
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var probe = ball.AddComponent<PhysicsProbe>();
        body.velocity = new Vector3(6, 0, 0);

        for (var i = 0; i < 100 && probe.Count("CollisionEnter") == 0; i++)
        {
            Steps(1);
        }

        Assert.Equal(1, probe.Count("CollisionEnter"));
        Assert.Equal(0f, probe.LastNormal.Z, 5);
        Steps(50);
        Assert.Equal(0f, ball.transform.position.Z);
        Assert.Equal(0f, body.velocity.X, 3);
        Assert.True(ball.transform.position.X < 3, $"the ball went into the wall: {ball.transform.position}");
    }

    private static GameObject Wall(string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Wall") };
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
