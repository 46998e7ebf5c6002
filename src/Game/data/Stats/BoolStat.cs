/*
 * Keeps one boolean and marks it dirty, which raises Changed, only when a write flips it.
 */
using System.Globalization;

namespace VoskStats;

/// <summary>A switch or a flag.</summary>
public sealed class BoolStat : BaseStat
{
    public BoolStat(bool current)
    {
        Current = current;
    }

    public bool Current { get; private set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        // Other types are converted: 2 becomes true, null becomes false, and text that is not a
        // boolean throws FormatException.
        var next = typeof(T) == typeof(bool) ? (bool)(object)value! : Convert.ToBoolean(value, CultureInfo.InvariantCulture);
        if (next == Current)
        {
            return false;
        }

        Current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(bool);
}
