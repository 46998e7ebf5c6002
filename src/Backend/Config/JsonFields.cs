/*
 * Checks the kind and range of one JSON value at a time for the settings and games parsers,
 * returning it as a .NET value or throwing the FormatException that Wrong builds.
 */
using System.Text.Json;

namespace QorvexBackend;

/// <summary>Typed reads of a configuration file's fields, each failing with the file, the field and what is wrong.</summary>
internal static class JsonFields
{
    public static FormatException Wrong(string path, string field, string expected, JsonElement value) =>
        new($"{path}: {field} must be {expected}, not {Shown(value)}");

    public static void RequireObject(JsonElement element, string path, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Wrong(path, field, "an object", element);
        }
    }

    public static string String(JsonElement element, string path, string field)
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw Wrong(path, field, "a string", element);
        }

        return element.GetString()!;
    }

    public static bool Bool(JsonElement element, string path, string field) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(path, field, "true or false", element),
    };

    public static long Long(JsonElement element, string path, string field, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on anything but a number. It gives
        // false for 1.5 and for values beyond 64 bits, so these fail like a value out of range;
        // min and max themselves are allowed.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out var value) || value < min || value > max)
        {
            throw Wrong(path, field, $"a whole number from {min} to {max}", element);
        }

        return value;
    }

    public static double Number(JsonElement element, string path, string field)
    {
        // A literal such as 1e999 can parse to infinity, which JSON cannot write back, hence the
        // finite test.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !double.IsFinite(value))
        {
            throw Wrong(path, field, "a number", element);
        }

        return value;
    }

    private static string Shown(JsonElement value)
    {
        // GetRawText throws on an undefined element, so that case gets a word of its own. The raw
        // text keeps a string's quotes.
        var text = value.ValueKind == JsonValueKind.Undefined ? "nothing" : value.GetRawText();
        return text.Length > 60 ? text[..60] + "…" : text;
    }
}
