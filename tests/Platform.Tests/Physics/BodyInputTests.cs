/*
 * Feeds a rigid body values that are not finite, or a rotation of no length, and expects an
 * ArgumentException that names both the parameter and the body. Each row pairs the expected
 * parameter name with the call that must fail. The body is stepped before and after the refusal to
 * show that it still simulates.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>What a rigid body is told to do is refused, naming the body, when it would give the simulation a NaN.</summary>
public sealed class BodyInputTests : PhysicsFixture
{
    /// <summary>
    /// A default quaternion is all zeros: its parts are finite, but it describes no rotation.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BadInputs() => new()
    {
        { "velocity", b => b.velocity = new Vector3(float.NaN, 0, 0) },
        { "angularVelocity", b => b.angularVelocity = new Vector3(0, 0, float.PositiveInfinity) },
        { "force", b => b.AddForce(new Vector3(0, float.NegativeInfinity, 0), ForceMode.VelocityChange) },
        { "target", b => b.MovePosition(new Vector3(0, float.NaN, 0)) },
        { "target", b => b.MoveRotation(default) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void ANonFiniteInput_IsRefusedNamingTheBody_AndTheBodyStepsOnUnharmed(string what, Action<Rigidbody> give)
    {
        var (ball, body) = Ball("crate 7", new Vector3(0, 2, 0));
        Steps(1);

        var error = Assert.ThrowsAny<ArgumentException>(() => give(body));

        Assert.Equal(what, error.ParamName);
        Assert.Contains("'crate 7'", error.Message, StringComparison.Ordinal);
        Steps(10);
        // The ball started at y = 2 with gravity on, so a finite height below 2 proves that it
        // kept falling.
        Assert.True(float.IsFinite(ball.transform.position.Y) && ball.transform.position.Y < 2, $"the body is at {ball.transform.position}");
    }
}
