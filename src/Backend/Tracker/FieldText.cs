using System.Globalization;
using System.Text.Json;

namespace QorvexBackend;

/// <summary>
/// What text a field may hold: no control character and no lone surrogate, so both stores take every
/// accepted value alike (PostgreSQL refuses NUL, and a lone surrogate cannot be written as UTF-8) and a
/// stored value never breaks a page that shows it. JSON fields may also hold tab and line breaks.
/// </summary>
internal static class FieldText
{
    /// <summary>What is wrong with the text, or null when it may be stored.</summary>
    public static string? Problem(string text, bool allowLineBreaks)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsSurrogate(c))
            {
                return string.Create(CultureInfo.InvariantCulture, $"holds a lone surrogate U+{(int)c:X4} at position {i}");
            }

            if (char.IsControl(c) && !(allowLineBreaks && c is '\t' or '\n' or '\r'))
            {
                return string.Create(CultureInfo.InvariantCulture, $"holds the control character U+{(int)c:X4} at position {i}");
            }
        }

        return null;
    }

    /// <summary>The first string or property name inside the JSON value that may not be stored, described; null when all may.</summary>
    public static string? JsonProblem(JsonElement element)
    {
        try
        {
            return Walk(element);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to decode a \u escape of half a surrogate pair.
            return "holds a \\u escape of a lone surrogate";
        }
    }

    private static string? Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Problem(element.GetString()!, allowLineBreaks: true) is { } problem ? "holds a string that " + problem : null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Walk(item) is { } inItem)
                    {
                        return inItem;
                    }
                }

                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (Problem(property.Name, allowLineBreaks: false) is { } inName)
                    {
                        return "holds a property name that " + inName;
                    }

                    if (Walk(property.Value) is { } inValue)
                    {
                        return inValue;
                    }
                }

                return null;
            default:
                return null;
        }
    }
}
