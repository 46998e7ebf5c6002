namespace VoskStats;

/// <summary>A 64-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] on every write.</summary>
public sealed class LongStat : BaseStat
{
    public LongStat(long min, long max)
        : this(min, max, min)
    {
    }

    /// <summary>A stored value outside the bounds is kept as it is: only writes are clamped.</summary>
    public LongStat(long min, long max, long current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public long Min { get; }

    public long Max { get; }

    public long Current { get; private set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var clamped = Math.Clamp((long)(object)value!, Min, Max);
        if (clamped == Current)
        {
            return false;
        }

        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(long);
}
