using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Plain numbers to tween, so a test reads the value a tween wrote.</summary>
internal sealed class Box
{
    public float X;
    public float Y;
    public float Z;

    public Tweener<float> TweenX(float to, float duration) => DOTween.To(() => X, v => X = v, to, duration);

    public Tweener<float> TweenY(float to, float duration) => DOTween.To(() => Y, v => Y = v, to, duration);

    public Tweener<float> TweenZ(float to, float duration) => DOTween.To(() => Z, v => Z = v, to, duration);
}

/// <summary>A UI-like component (colour and fill) driven through getters and setters.</summary>
public sealed class FakeImage : Component
{
    public Color color = Color.white;
    public float fillAmount;
}

internal static class TweenTestKit
{
    /// <summary>A frame length that float and double hold exactly, so loop boundaries land on frames.</summary>
    public const float Frame = 0.125f;

    public static void AssertNear(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Where a rotation sends the x axis, as an angle in degrees about z in (−180, 180].</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    /// <summary>Degrees between two angles, folded into [0, 180].</summary>
    public static float AngleGap(float a, float b)
    {
        var d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }
}
