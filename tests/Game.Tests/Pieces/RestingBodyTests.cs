using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Pieces;

/// <summary>Loose crates and woken balloons that come to rest against the arena's walls stay whole.</summary>
public sealed class RestingBodyTests
{
    // The turn a crate that tumbled off a shelf had when it slid into a corner and its step failed with a NaN.
    private static readonly Quaternion _tumbled = new(0, 0, -0.707107f, 0.7071066f);

    [Theory]
    [InlineData(-3.5f, -2f)]
    [InlineData(-4.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(-4.5f, -4f)]
    public void ACrateSlidingIntoACorner_ComesToRestThere_BesideASleepingBalloon(float x, float speed)
    {
        Rigidbody crate = null!;
        Rigidbody sleeper = null!;
        using var arena = new PieceArena(
            a =>
            {
                var piece = a.Add("FreePiece", new Vector3(x, -9.510002f, 0));
                piece.transform.rotation = _tumbled;
                crate = piece.GetComponent<Rigidbody>()!;
                sleeper = a.Level.GetComponentsInChildren<BalloonBehaviour>()[0].GetComponent<Rigidbody>()!;
                sleeper.isKinematic = false;
                sleeper.useGravity = true;
                sleeper.Sleep();
            },
            new Vector3(-5.4f, -7.5f, 0));
        arena.Rig.Step();
        crate.velocity = new Vector3(speed, 0, 0);

        arena.Rig.Step(1500);

        var p = crate.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(crate.velocity.X), $"the crate is at {p}, moving at {crate.velocity}");
        Assert.Equal(-5.5f, p.X, 1);
        Assert.Equal(-9.5f, p.Y, 1);
        Assert.True(sleeper.IsSleeping(), "the balloon was woken");
    }
}
