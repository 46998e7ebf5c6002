/*
 * Turns lists of impressions and session records into JSON text and back, with one outer shape and
 * one set of failure rules for both. The public methods supply only the handling of a single item:
 * the writers pass a lambda to Write, which puts the object and array around it, and the readers
 * pass one to TryRead, which parses, checks the shape and fills the caller's list. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The stored and sent text of the two session containers: {"impressionDataList":[…]} of impressions
/// (g, n, f, c, r) or of session records (k, d, i); a null string is written as "". "{}" is an empty container.
/// </summary>
public static class SessionJson
{
    public const string EmptyContainer = "{}";
    public const string ListKey = "impressionDataList";

    public static string WriteImpressions(IEnumerable<ImpressionData> impressions)
    {
        return Write(impressions, static (writer, item) =>
        {
            writer.WriteString("g", item.g ?? string.Empty);
            writer.WriteString("n", item.n ?? string.Empty);
            writer.WriteString("f", item.f ?? string.Empty);
            writer.WriteNumber("c", item.c);
            writer.WriteNumber("r", item.r);
        });
    }

    public static string WriteSessions(IEnumerable<SentSessionData> sessions)
    {
        return Write(sessions, static (writer, item) =>
        {
            writer.WriteString("k", item.k ?? string.Empty);
            writer.WriteNumber("d", item.d);
            // The container text goes in as a JSON string, not as a nested object, so its quotes
            // are escaped here and reading the impressions takes a second parse.
            writer.WriteString("i", item.i ?? string.Empty);
        });
    }

    /// <summary>The impressions of a container text; false, with <paramref name="problem"/>, when the text is no such container.</summary>
    public static bool TryReadImpressions(string? text, List<ImpressionData> into, out string? problem)
    {
        return TryRead(text, into, static item => new ImpressionData(
            Text(item, "g"),
            Text(item, "n"),
            Text(item, "f"),
            (int)Number(item, "c"),
            Number(item, "r")), out problem);
    }

    /// <summary>The session records of a container text; false, with <paramref name="problem"/>, when the text is no such container.</summary>
    public static bool TryReadSessions(string? text, List<SentSessionData> into, out string? problem)
    {
        // A record needs a non-empty string "k"; without one the lambda gives null and TryRead
        // refuses the whole text. A missing "d" becomes 0.
        return TryRead(text, into, static item => Text(item, "k") is { Length: > 0 } key
            ? new SentSessionData(key, (int)Number(item, "d"), Text(item, "i") ?? EmptyContainer)
            : null, out problem);
    }

    private static string Write<T>(IEnumerable<T> items, Action<Utf8JsonWriter, T> writeItem)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(ListKey);
            foreach (var item in items)
            {
                writer.WriteStartObject();
                writeItem(writer, item);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        // The inner using has disposed the writer by now, which flushes its last bytes. GetBuffer
        // returns the whole internal array, which can be longer than what was written, so Length
        // bounds the decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static bool TryRead<T>(string? text, List<T> into, Func<Dictionary<string, object?>, T?> readItem, out string? problem)
        where T : class
    {
        problem = null;
        // No text counts as success with nothing to add, and the list keeps what it held.
        if (string.IsNullOrEmpty(text) || text == EmptyContainer)
        {
            return true;
        }

        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (Exception e) when (e is JsonEndOfInputException or FormatException)
        {
            problem = "is not JSON: " + e.Message;
            return false;
        }

        if (parsed is not Dictionary<string, object?> root)
        {
            problem = "is not a JSON object";
            return false;
        }

        // An object without the list is read as empty too, whatever other keys it has.
        if (!root.TryGetValue(ListKey, out var listValue))
        {
            return true;
        }

        if (listValue is not List<object?> list)
        {
            problem = "has an \"" + ListKey + "\" that is not an array";
            return false;
        }

        for (var index = 0; index < list.Count; index++)
        {
            if (list[index] is not Dictionary<string, object?> item || readItem(item) is not { } read)
            {
                problem = string.Format(CultureInfo.InvariantCulture, "has an entry {0} that is not a record of the container", index);
                // One bad entry voids the read: if entries 0 and 1 are good and 2 is bad, both
                // added records go, and so does anything the caller had in the list before. The
                // failures above leave the list untouched.
                into.Clear();
                return false;
            }

            into.Add(read);
        }

        return true;
    }

    private static string? Text(Dictionary<string, object?> item, string key) =>
        item.TryGetValue(key, out var value) ? value as string : null;

    /// <summary>
    /// Anything but a long or double, such as the text "5", counts as 0. Callers that cast to int
    /// drop the fraction, so 2.9 becomes 2.
    /// </summary>
    private static double Number(Dictionary<string, object?> item, string key) => item.TryGetValue(key, out var value)
        ? value switch
        {
            long integer => integer,
            double real => real,
            _ => 0,
        }
        : 0;
}
