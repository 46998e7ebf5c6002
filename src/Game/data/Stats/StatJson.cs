using System.Text.Encodings.Web;
using System.Text.Json;

namespace VoskStats;

/// <summary>
/// The JSON form of collection and model stats: compact, serialised fields, enumerations as their integers.
/// One shared options object, so type metadata is built once per type.
/// </summary>
public static class StatJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,

        // The text lives in the preferences store, never in a web page: keep characters as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
