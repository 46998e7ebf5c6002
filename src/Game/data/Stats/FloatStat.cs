namespace VoskStats;

/// <summary>A 32-bit float kept within [<see cref="Min"/>, <see cref="Max"/>] on every write.</summary>
public sealed class FloatStat : BaseStat
{
    public FloatStat(float min, float max)
        : this(min, max, min)
    {
    }

    /// <summary>A stored value outside the bounds is kept as it is: only writes are clamped.</summary>
    public FloatStat(float min, float max, float current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public float Min { get; }

    public float Max { get; }

    public float Current { get; private set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var clamped = Math.Clamp((float)(object)value!, Min, Max);
        if (clamped == Current)
        {
            return false;
        }

        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(float);
}
