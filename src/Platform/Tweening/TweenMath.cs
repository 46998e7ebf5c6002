using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// The arithmetic a <see cref="Tweener{T}"/> needs for its value type. Built in for float, int, Vector2,
/// Vector3, Vector4, <see cref="Color"/> and Quaternion; another type (a colour struct, say) becomes tweenable
/// through <see cref="DOTween.To{T}"/> once its math is set in <see cref="Default"/>.
/// </summary>
public abstract class TweenMath<T>
{
    /// <summary>The math <see cref="DOTween.To{T}"/> uses for T; null when T is not tweenable.</summary>
    public static TweenMath<T>? Default { get; set; } = BuiltInTweenMath.For<T>();

    /// <summary>Between a (t = 0) and b (t = 1); t may leave [0, 1] for overshooting eases.</summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    /// <summary>The change that takes a to b: <c>Add(a, Difference(a, b))</c> is b.</summary>
    public abstract T Difference(T a, T b);

    /// <summary>The change applied <paramref name="times"/> times over (incremental loops).</summary>
    public abstract T Repeat(T change, double times);

    /// <summary>How far apart a and b are, in the units speed-based tweens measure their speed in.</summary>
    public abstract float Distance(T a, T b);

    /// <summary>The value rounded to whole units (snapping).</summary>
    public virtual T Snap(T value) => value;

    /// <summary>Lets a tween that loops incrementally keep its numbers small (whole turns of an angle, say).</summary>
    public virtual void Rebase(ref T start, ref T end)
    {
    }

    /// <summary>Rounds half away from zero, so 2.5 snaps to 3 and −2.5 to −3.</summary>
    protected static float Round(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>a at 0 and b at 1 exactly, whatever the magnitudes.</summary>
    protected static float Mix(float a, float b, float t) => (a * (1f - t)) + (b * t);
}

internal static class BuiltInTweenMath
{
    public static TweenMath<T>? For<T>()
    {
        object? math =
            typeof(T) == typeof(float) ? new FloatMath() :
            typeof(T) == typeof(int) ? new IntMath() :
            typeof(T) == typeof(Vector2) ? new Vector2Math() :
            typeof(T) == typeof(Vector3) ? new Vector3Math() :
            typeof(T) == typeof(Vector4) ? new Vector4Math() :
            typeof(T) == typeof(Quaternion) ? new QuaternionMath() :
            typeof(T) == typeof(Color) ? new ColorMath() :
            null;
        return (TweenMath<T>?)math;
    }
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Lerp(float a, float b, float t) => Mix(a, b, t);

    public override float Add(float a, float b) => a + b;

    public override float Difference(float a, float b) => b - a;

    public override float Repeat(float change, double times) => (float)(change * times);

    public override float Distance(float a, float b) => MathF.Abs(b - a);

    public override float Snap(float value) => Round(value);
}

/// <summary>Integers (counters): the value in between is rounded to the nearest whole number.</summary>
internal sealed class IntMath : TweenMath<int>
{
    public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);

    public override int Add(int a, int b) => a + b;

    public override int Difference(int a, int b) => b - a;

    public override int Repeat(int change, double times) => (int)(change * times);

    public override float Distance(int a, int b) => MathF.Abs((float)b - a);
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(Mix(a.X, b.X, t), Mix(a.Y, b.Y, t));

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Difference(Vector2 a, Vector2 b) => b - a;

    public override Vector2 Repeat(Vector2 change, double times) => new((float)(change.X * times), (float)(change.Y * times));

    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public override Vector2 Snap(Vector2 value) => new(Round(value.X), Round(value.Y));
}

internal class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(Mix(a.X, b.X, t), Mix(a.Y, b.Y, t), Mix(a.Z, b.Z, t));

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Difference(Vector3 a, Vector3 b) => b - a;

    public override Vector3 Repeat(Vector3 change, double times) =>
        new((float)(change.X * times), (float)(change.Y * times), (float)(change.Z * times));

    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public override Vector3 Snap(Vector3 value) => new(Round(value.X), Round(value.Y), Round(value.Z));
}

/// <summary>
/// Euler angles in degrees for rotations beyond 360°: whole turns are dropped from the loop offsets, so a
/// spin that loops for hours keeps full precision (a whole turn changes no orientation).
/// </summary>
internal sealed class EulerMath : Vector3Math
{
    public static readonly EulerMath Instance = new();

    public override Vector3 Repeat(Vector3 change, double times) =>
        new(Fold(change.X * times), Fold(change.Y * times), Fold(change.Z * times));

    public override void Rebase(ref Vector3 start, ref Vector3 end)
    {
        var turns = new Vector3(Turns(start.X), Turns(start.Y), Turns(start.Z)) * 360f;
        start -= turns;
        end -= turns;
    }

    private static float Fold(double degrees) => (float)(degrees % 360.0);

    private static float Turns(float degrees) => MathF.Truncate(degrees / 360f);
}

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) =>
        new(Mix(a.X, b.X, t), Mix(a.Y, b.Y, t), Mix(a.Z, b.Z, t), Mix(a.W, b.W, t));

    public override Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public override Vector4 Difference(Vector4 a, Vector4 b) => b - a;

    public override Vector4 Repeat(Vector4 change, double times) =>
        new((float)(change.X * times), (float)(change.Y * times), (float)(change.Z * times), (float)(change.W * times));

    public override float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);

    public override Vector4 Snap(Vector4 value) => new(Round(value.X), Round(value.Y), Round(value.Z), Round(value.W));
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Lerp(Color a, Color b, float t) => new(Mix(a.r, b.r, t), Mix(a.g, b.g, t), Mix(a.b, b.b, t), Mix(a.a, b.a, t));

    public override Color Add(Color a, Color b) => a + b;

    public override Color Difference(Color a, Color b) => b - a;

    public override Color Repeat(Color change, double times) => change * (float)times;

    public override float Distance(Color a, Color b) => Vector4.Distance(new Vector4(a.r, a.g, a.b, a.a), new Vector4(b.r, b.g, b.b, b.a));
}

/// <summary>Orientations: the shortest arc between two, distances in degrees.</summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    /// <summary>b applied after a, about a's own axes.</summary>
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public override Quaternion Difference(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(a) * b);

    public override Quaternion Repeat(Quaternion change, double times)
    {
        change = Quaternion.Normalize(change);
        var w = Math.Clamp(change.W, -1f, 1f);
        var angle = 2.0 * Math.Acos(w);
        var s = Math.Sqrt(1.0 - (w * w));
        if (s < 1e-7)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3((float)(change.X / s), (float)(change.Y / s), (float)(change.Z / s));
        return Quaternion.CreateFromAxisAngle(axis, (float)(angle * times % (2 * Math.PI)));
    }

    public override float Distance(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
