/*
 * Throws a loose balloon and a crate at the arena's walls and checks on each of 400 steps that
 * neither crosses them or leaves the play plane. Both bodies are set up in the callback that
 * PieceArena runs while it is being built, and get their speed after a first step. The edges are
 * computed from the balloon's mesh bounds and the crate's turn, then handed to AssertInside.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Pieces;

/// <summary>Balloons knocked loose and crates thrown into the arena's corners stay inside its walls, in the play plane.</summary>
public sealed class LooseBodyTests
{
    // The opening of the test level's walls (their inner faces).
    private const float Inner = 6f;
    private const float Floor = -10f;
    private const float Ceiling = 10f;
    /// <summary>
    /// Lets a body sink slightly into a wall on contact without failing the test.
    /// </summary>
    private const float Slack = 0.03f;

    /// <summary>
    /// The first six rows are three throws and their mirror images, so left and right walls get the
    /// same treatment.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, 3f, -30f, -5f)]
    [InlineData(4.5f, 3f, 30f, -5f)]
    [InlineData(-4.5f, -8f, -25f, -25f)]
    [InlineData(4.5f, -8f, 25f, -25f)]
    [InlineData(-4.5f, 6f, -20f, 30f)]
    [InlineData(4.5f, 6f, 20f, 30f)]
    [InlineData(0f, 8f, 3f, -40f)]
    public void ALooseBalloonAndCrate_ThrownIntoACorner_StayInsideTheWalls(float x, float y, float vx, float vy)
    {
        Rigidbody crate = null!;
        Rigidbody balloon = null!;
        using var arena = new PieceArena(
            a =>
            {
                // The crate starts on the other side at half the distance: a balloon at x -4.5
                // puts it at 2.25.
                crate = a.Add("FreePiece", new Vector3(-x * 0.5f, y, 0)).GetComponent<Rigidbody>()!;
                balloon = a.Level.GetComponentsInChildren<BalloonBehaviour>()[0].GetComponent<Rigidbody>()!;
                // A kinematic body ignores forces and contacts, so this must be cleared for the
                // balloon to fly and hit walls.
                balloon.isKinematic = false;
                balloon.useGravity = true;
            },
            new Vector3(x, y, 0));
        arena.Rig.Step();
        crate.velocity = new Vector3(vx, vy, 0);
        balloon.velocity = new Vector3(vx, vy, 0);
        var model = balloon.transform.Find("Model")!;
        var (min, max) = model.GetComponent<MeshFilter>()!.sharedMesh!.bounds;

        for (var frame = 0; frame < 400; frame++)
        {
            arena.Rig.Step();
            var b = balloon.transform.position;
            var scale = model.lossyScale;
            AssertInside("balloon", frame, b, b.X + (min.X * scale.X), b.X + (max.X * scale.X), b.Y + (min.Y * scale.Y), b.Y + (max.Y * scale.Y));

            var c = crate.transform.position;
            var turn = crate.transform.eulerAngles.Z * MathF.PI / 180f;
            // Half the width of a unit square turned about z: 0.5 when upright, about 0.707 at 45
            // degrees.
            var half = 0.5f * (MathF.Abs(MathF.Cos(turn)) + MathF.Abs(MathF.Sin(turn)));
            AssertInside("crate", frame, c, c.X - half, c.X + half, c.Y - half, c.Y + half);
        }
    }

    private static void AssertInside(string what, int frame, Vector3 at, float left, float right, float bottom, float top)
    {
        var inside = float.IsFinite(at.X) && float.IsFinite(at.Y)
            && left >= -Inner - Slack && right <= Inner + Slack && bottom >= Floor - Slack && top <= Ceiling + Slack;
        Assert.True(inside, $"the {what} reaches x {left:F3}..{right:F3}, y {bottom:F3}..{top:F3} at frame {frame}");
        Assert.True(MathF.Abs(at.Z) < 1e-3f, $"the {what} left the play plane: z {at.Z} at frame {frame}");
    }
}
