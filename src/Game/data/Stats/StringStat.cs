using System.Globalization;

namespace VoskStats;

/// <summary>A text value; also the root of the stats persisted as JSON text.</summary>
public class StringStat : BaseStat
{
    public StringStat(string? current)
    {
        Current = current ?? string.Empty;
    }

    /// <summary>The persisted text: the value itself, or the JSON of a collection or model.</summary>
    public string Current { get; protected set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        var next = value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        if (string.Equals(next, Current, StringComparison.Ordinal))
        {
            return false;
        }

        Current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(string);

    /// <summary>Rebuilds the value from persisted text; plain text needs nothing.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not the persisted form of the value, which is left as it was.</exception>
    public virtual void Reconstruct(string text)
    {
    }
}
