/*
 * Converts progress records to JSON text and back. Both writers pass a callback to Write, which
 * owns the stream and the JSON writer, and share WriteRecord; both readers parse the whole text
 * first and check each element with TryReadRecord. Malformed text is reported by a false result
 * instead of an exception. A record's running clock is not written, so its seconds must be moved
 * into stepDuration before writing, or they are missing from the output.
 */
using System.Text;
using System.Text.Json;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The stored and sent forms of progress records: a record is {"stepName","stepCount","stepDuration","status"};
/// a stored dictionary is {"m_keys":[…],"m_values":[…]}; the request carries the bare array of records.
/// </summary>
public static class ProgressJson
{
    public static string WriteDictionary(Dictionary<string, PlayerProgress> dictionary)
    {
        return Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("m_keys");
            // Keys and values are paired by position only. Both loops walk the same unmodified
            // dictionary, which enumerates them in matching order.
            foreach (var key in dictionary.Keys)
            {
                writer.WriteStringValue(key);
            }

            writer.WriteEndArray();
            writer.WriteStartArray("m_values");
            foreach (var record in dictionary.Values)
            {
                WriteRecord(writer, record);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>The bare JSON array of the records.</summary>
    public static string WriteArray(IEnumerable<PlayerProgress> records)
    {
        return Write(writer =>
        {
            writer.WriteStartArray();
            foreach (var record in records)
            {
                WriteRecord(writer, record);
            }

            writer.WriteEndArray();
        });
    }

    /// <summary>A stored dictionary; false, with <paramref name="problem"/>, for text that is not one (unequal arrays included).</summary>
    public static bool TryReadDictionary(string text, Dictionary<string, PlayerProgress> into, out string? problem)
    {
        problem = null;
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

        if (parsed is not Dictionary<string, object?> root
            || !root.TryGetValue("m_keys", out var keysValue) || keysValue is not List<object?> keys
            || !root.TryGetValue("m_values", out var valuesValue) || valuesValue is not List<object?> values)
        {
            problem = "is not an object with the arrays \"m_keys\" and \"m_values\"";
            return false;
        }

        if (keys.Count != values.Count)
        {
            problem = "has " + keys.Count + " keys but " + values.Count + " values";
            return false;
        }

        // Entries collect in a temporary dictionary, so one bad entry leaves the caller's
        // dictionary untouched.
        var read = new Dictionary<string, PlayerProgress>(StringComparer.Ordinal);
        for (var index = 0; index < keys.Count; index++)
        {
            if (keys[index] is not string key || !TryReadRecord(values[index], out var record))
            {
                problem = "has an entry " + index + " that is not a key with a progress record";
                return false;
            }

            // The stored key is used as it stands, not rebuilt from the record; if a key occurs
            // twice, the later record wins.
            read[key] = record!;
        }

        // Merges into the caller's dictionary: equal keys are replaced, other entries stay.
        foreach (var (key, record) in read)
        {
            into[key] = record;
        }

        return true;
    }

    /// <summary>A bare array of records (a frozen batch).</summary>
    public static bool TryReadArray(string text, List<PlayerProgress> into)
    {
        try
        {
            if (Json.Deserialize(text) is not List<object?> list)
            {
                return false;
            }

            foreach (var item in list)
            {
                if (!TryReadRecord(item, out var record))
                {
                    // Records are added directly to the caller's list, so a bad one empties it,
                    // including anything it held before the call. Text that is not JSON or not an
                    // array leaves the list unchanged.
                    into.Clear();
                    return false;
                }

                into.Add(record!);
            }

            return true;
        }
        catch (Exception e) when (e is JsonEndOfInputException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Only a non-empty stepName is required. The four-argument constructor leaves the clock
    /// stopped, so a record read back does not count time until resumed.
    /// </summary>
    private static bool TryReadRecord(object? value, out PlayerProgress? record)
    {
        record = null;
        if (value is not Dictionary<string, object?> item
            || !item.TryGetValue("stepName", out var name) || name is not string stepName || stepName.Length == 0)
        {
            return false;
        }

        record = new PlayerProgress(stepName, Integer(item, "stepCount"), Integer(item, "stepDuration"), Integer(item, "status"));
        return true;
    }

    /// <summary>
    /// A missing or non-numeric field counts as 0 instead of rejecting the record; a fraction is
    /// cut towards zero, so 2.9 gives 2.
    /// </summary>
    private static int Integer(Dictionary<string, object?> item, string key) => item.TryGetValue(key, out var value)
        ? value switch
        {
            long integer => (int)integer,
            double real => (int)real,
            _ => 0,
        }
        : 0;

    private static void WriteRecord(Utf8JsonWriter writer, PlayerProgress record)
    {
        writer.WriteStartObject();
        writer.WriteString("stepName", record.stepName);
        writer.WriteNumber("stepCount", record.stepCount);
        writer.WriteNumber("stepDuration", record.stepDuration);
        writer.WriteNumber("status", record.status);
        writer.WriteEndObject();
    }

    private static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read, because disposing the writer flushes
        // its buffered bytes.
        using (var writer = new Utf8JsonWriter(stream))
        {
            write(writer);
        }

        // GetBuffer returns the whole backing array, often longer than the content, so Length
        // limits what is decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
