using System.Text.Json;

namespace QorvexBackend;

/// <summary>One entry of a session record's impression list: a count of one format from one network, and its revenue in the client's unit.</summary>
public readonly record struct ImpressionEntry(string Format, string Network, long Count, double Revenue);

/// <summary>
/// Reads the impression text of a session record ({"impressionDataList":[{"g","n","f","c","r"}…]}). Text that
/// is not such a list, or holds a string that cannot be decoded (a lone surrogate escape), is unreadable as a
/// whole: nothing of it is counted.
/// </summary>
public static class ImpressionText
{
    /// <summary>The network of the client's count-only records, which name none.</summary>
    public const string CountOnlyNetwork = "NaN";

    public static bool TryRead(string text, List<ImpressionEntry> into)
    {
        var start = into.Count;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (!root.TryGetProperty("impressionDataList", out var list))
            {
                // "{}" is the client's empty container.
                return true;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("f", out var format) || format.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("c", out var count) || !count.TryGetInt64(out var impressions) || impressions < 0)
                {
                    into.RemoveRange(start, into.Count - start);
                    return false;
                }

                var network = item.TryGetProperty("n", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name
                    ? name
                    : CountOnlyNetwork;
                var revenue = item.TryGetProperty("r", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetDouble(out var value) && double.IsFinite(value)
                    ? value
                    : 0;
                into.Add(new ImpressionEntry(format.GetString()!, network, impressions, revenue));
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a string escape that is not valid UTF-16, such as a lone "\ud800".
            into.RemoveRange(start, into.Count - start);
            return false;
        }
    }
}
