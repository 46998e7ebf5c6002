namespace VoskStats;

/// <summary>A 32-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] on every write.</summary>
public sealed class IntStat : BaseStat
{
    public IntStat(int min, int max)
        : this(min, max, min)
    {
    }

    /// <summary>A stored value outside the bounds is kept as it is: only writes are clamped.</summary>
    public IntStat(int min, int max, int current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public int Min { get; }

    public int Max { get; }

    public int Current { get; private set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var clamped = Math.Clamp((int)(object)value!, Min, Max);
        if (clamped == Current)
        {
            return false;
        }

        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(int);
}
