/*
 * Plays punch and shake tweens on a transform in small fixed frames and checks that they stay in
 * bounds and hand back the pose they found. Frame lengths are powers of two, so the last step
 * lands exactly on the end of the tween and the rest pose can be compared without tolerance. Since
 * a tween that does nothing would also end at rest, several tests record separately that something
 * moved.
 */
using System.Numerics;
using Platform.App;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class VibrationTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Kind
    {
        PunchPosition,
        PunchScale,
        PunchRotation,
        ShakePosition,
        ShakeScale,
        ShakeRotation,
    }

    /// <summary>
    /// Sixteen frames of 1/64 s fill the 0.25 s duration. The uneven start pose makes leftover
    /// rounding visible: adding and removing an offset could miss 0.3 or -1.7 by a last digit, and
    /// the strict checks would catch it.
    /// </summary>
    [Theory]
    [InlineData(Kind.PunchPosition)]
    [InlineData(Kind.PunchScale)]
    [InlineData(Kind.PunchRotation)]
    [InlineData(Kind.ShakePosition)]
    [InlineData(Kind.ShakeScale)]
    [InlineData(Kind.ShakeRotation)]
    public void Vibration_MovesAndThenReturnsExactlyToTheStart(Kind kind)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("coil").transform;
        t.localPosition = new Vector3(0.3f, -1.7f, 2.9f);
        t.localScale = new Vector3(1.1f, 0.7f, 1.3f);
        t.localRotation = Euler.ToQuaternion(10f, 20f, 30f);
        // The pose is read back from the transform, so the later checks compare with what it
        // reports and not with the literals.
        var (position, scale, rotation) = (t.localPosition, t.localScale, t.localRotation);
        // The last arm takes ShakeRotation and anything else, so a new Kind needs an arm of its
        // own or it runs as a rotation shake.
        _ = kind switch
        {
            Kind.PunchPosition => t.DOPunchPosition(new Vector3(0f, 1f, 0f), 0.25f),
            Kind.PunchScale => t.DOPunchScale(new Vector3(0f, 1f, 0f), 0.25f, 10, 1f),
            Kind.PunchRotation => t.DOPunchRotation(new Vector3(0f, 0f, 30f), 0.25f),
            Kind.ShakePosition => t.DOShakePosition(0.25f, 0.5f),
            Kind.ShakeScale => t.DOShakeScale(0.25f, 0.5f),
            _ => t.DOShakeRotation(0.25f, new Vector3(0f, 0f, 10f), 10, 90f),
        };

        var moved = false;
        for (var i = 0; i < 16; i++)
        {
            host.Step(1, 1f / 64f);
            // The sixteenth frame is left out because the tween has ended there and the pose must
            // be back at rest.
            if (i < 15)
            {
                moved |= t.localPosition != position || t.localScale != scale || t.localRotation != rotation;
            }
        }

        Assert.True(moved);
        Assert.Equal(position, t.localPosition);
        Assert.Equal(scale, t.localScale);
        Assert.Equal(rotation, t.localRotation);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// The scale starts at 1 and the punch adds up to 1 on y, so 2 is the bound that no swing may
    /// reach, and a value below 1 proves a swing to the other side. x and z must read exactly 1 on
    /// each frame.
    /// </summary>
    [Fact]
    public void PunchScale_SwingsTowardsThePunchFirst_OnlyAlongItsAxis()
    {
        using var host = new HeadlessHost();
        var coil = new GameObject("coil").transform;
        coil.DOPunchScale(new Vector3(0f, 1f, 0f), 0.25f, 10, 1f).SetEase(Ease.Linear);
        var ys = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            host.Step(1, 1f / 64f);
            Assert.Equal(1f, coil.localScale.X);
            Assert.Equal(1f, coil.localScale.Z);
            ys.Add(coil.localScale.Y);
        }

        // Ten half-swings in a quarter second: the first peak is near the full punch, later ones fade.
        Assert.True(ys[0] > 1.5f, $"first swing reached {ys[0]}");
        Assert.True(ys.Min() < 1f);
        Assert.True(ys.Max() < 2f);
        Assert.Equal(1f, ys[^1]);
    }

    /// <summary>
    /// With 0 as the last argument the position may only swing between the start and the punch
    /// side. The check has no tolerance, so even a tiny negative x fails.
    /// </summary>
    [Fact]
    public void PunchWithoutElasticity_NeverSwingsPastTheStart()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("button").transform;
        t.DOPunchPosition(new Vector3(1f, 0f, 0f), 0.5f, 6, 0f);
        for (var i = 0; i < 32; i++)
        {
            host.Step(1, 1f / 64f);
            Assert.True(t.localPosition.X >= 0f);
        }
    }

    /// <summary>
    /// Each axis has its own limit, and a strength of 0 must leave z exactly at 0. Although fading
    /// is off, the last frame still has to land on the start position.
    /// </summary>
    [Fact]
    public void Shake_StaysWithinItsStrength_PerAxis()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("counter").transform;
        var strength = new Vector3(2f, 0.5f, 0f);
        t.DOShakePosition(1f, strength, 20, 180f, fadeOut: false);
        var reachedX = 0f;
        for (var i = 0; i < 64; i++)
        {
            host.Step(1, 1f / 64f);
            var p = t.localPosition;
            Assert.True(MathF.Abs(p.X) <= strength.X + 1e-5f && MathF.Abs(p.Y) <= strength.Y + 1e-5f && p.Z == 0f, $"{p}");
            reachedX = MathF.Max(reachedX, MathF.Abs(p.X));
        }

        // Guards against a shake that passes the limits by barely moving: x must get beyond a
        // quarter of its strength of 2.
        Assert.True(reachedX > 0.5f);
        Assert.Equal(Vector3.Zero, t.localPosition);
    }

    /// <summary>
    /// The path is taken over the first 0.25 s of a 0.5 s shake, while it still moves, and compared
    /// point by point.
    /// </summary>
    [Fact]
    public void Shake_RepeatsExactly_AfterAnEngineReset()
    {
        Vector3[] Run()
        {
            // Disposed when Run returns, so the second run gets a new host and must not carry on
            // from state the first one left.
            using var host = new HeadlessHost();
            var t = new GameObject("chest").transform;
            t.DOShakePosition(0.5f, 1f);
            var path = new Vector3[8];
            for (var i = 0; i < path.Length; i++)
            {
                host.Step(1, 1f / 32f);
                path[i] = t.localPosition;
            }

            return path;
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// A loop is 0.25 s of pause plus 0.5 s of shake, which is two frames and then four. Both
    /// checks for rest fall on a boundary: the moment the shake begins and the moment the loop
    /// ends.
    /// </summary>
    [Fact]
    public void IdleShake_InAnUnscaledLoop_PlaysWhileTimeIsFrozen_AndRestsBetweenShakes()
    {
        using var host = new HeadlessHost();
        var chest = new GameObject("chest").transform;
        var rest = chest.localRotation;
        DOTween.Sequence()
            .AppendInterval(0.25f)
            .Append(chest.DOShakeRotation(0.5f, new Vector3(0f, 0f, 10f), 10, 90f))
            .SetLoops(-1)
            .SetUpdate(true);
        // Stops scaled time; only SetUpdate(true) keeps the sequence running, so without it
        // nothing would shake and the final check would fail.
        Time.timeScale = 0f;
        var shook = false;
        for (var loop = 0; loop < 3; loop++)
        {
            host.Step(2, 0.125f);
            Assert.Equal(rest, chest.localRotation);
            for (var i = 0; i < 4; i++)
            {
                host.Step(1, 0.125f);
                shook |= chest.localRotation != rest;
            }

            Assert.Equal(rest, chest.localRotation);
        }

        Assert.True(shook);
    }
}
