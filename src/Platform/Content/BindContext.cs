using System.Text.Json;

namespace Platform.Content;

/// <summary>Where a value being read comes from (file, object), and the tree that references inside the file point into.</summary>
internal sealed class BindContext
{
    public BindContext(string file, GameObject? root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file, relative to the resources root.</summary>
    public string File { get; }

    /// <summary>The root of the prefab being built; null for data records, which have no objects to point at.</summary>
    public GameObject? Root { get; set; }

    /// <summary>The object whose keys or fields are being read.</summary>
    public string? ObjectPath { get; set; }

    public ContentException Error(string? field, string problem) => new(File, ObjectPath, string.IsNullOrEmpty(field) ? null : field, problem);

    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Every key of a JSON object, failing on a key written twice (the reader would otherwise keep one silently).</summary>
    public List<JsonProperty> Properties(JsonElement json, string? fieldPrefix)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var properties = new List<JsonProperty>();
        foreach (var property in json.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw Error(Join(fieldPrefix, property.Name), $"'{property.Name}' is written twice");
            }

            properties.Add(property);
        }

        return properties;
    }

    public static string Join(string? prefix, string name) => string.IsNullOrEmpty(prefix) ? name : $"{prefix}.{name}";
}
