/*
 * Stores a date as a plain tick count and converts at the edges: Get builds a DateTime from the
 * ticks, and Set marks the stat dirty only when they differ.
 */
using System.Globalization;

namespace VoskStats;

/// <summary>A date-time kept as its ticks (100-nanosecond units since the start of year 1).</summary>
public sealed class DateStat : BaseStat
{
    public DateStat()
        : this(DateTime.MinValue.Ticks)
    {
    }

    public DateStat(DateTime current)
        : this(current.Ticks)
    {
    }

    public DateStat(long currentTicks)
    {
        Min = DateTime.MinValue.Ticks;
        Max = DateTime.MaxValue.Ticks;
        Current = currentTicks;
    }

    public long Min { get; }

    public long Max { get; }

    /// <summary>The date's ticks.</summary>
    public long Current { get; private set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        // The ticks carry no time zone, so the Kind read back is Unspecified, even after a UTC
        // date was set.
        return (T)(object)new DateTime(Current);
    }

    public override bool Set<T>(T value)
    {
        // Text is parsed with the invariant culture; null becomes DateTime.MinValue.
        var next = typeof(T) == typeof(DateTime) ? (DateTime)(object)value! : Convert.ToDateTime(value, CultureInfo.InvariantCulture);
        if (next.Ticks == Current)
        {
            return false;
        }

        Current = next.Ticks;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(DateTime);
}
