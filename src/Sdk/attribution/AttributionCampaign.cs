using System.Text.Json;
using Platform.Logging;

namespace QorvexGM;

/// <summary>
/// The campaign an install came from, as the attribution service reports it. The local stand-in reads it from
/// <see cref="FileName"/> in the data folder: without that file the install is organic.
/// </summary>
public sealed record AttributionCampaign(string MediaSource, string Campaign, string AdGroup, string Creative)
{
    public const string FileName = "attribution-campaign.json";

    /// <summary>The file's fields, each a non-empty string.</summary>
    private static readonly string[] _fields = ["mediaSource", "campaign", "adGroup", "creative"];

    /// <summary>The campaign in <paramref name="path"/>, or null when there is no such file; a bad file is an error naming it and what is wrong.</summary>
    public static AttributionCampaign? Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            return FromJson(document.RootElement, path, out problem);
        }
        catch (JsonException e)
        {
            problem = $"{path} is not valid JSON: {e.Message}";
            return null;
        }
    }

    private static AttributionCampaign? FromJson(JsonElement root, string path, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"{path} must hold a JSON object with {string.Join(", ", _fields)}";
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (Array.IndexOf(_fields, property.Name) < 0)
            {
                problem = $"{path}: unknown field \"{LogText.Escape(property.Name)}\" (known: {string.Join(", ", _fields)})";
                return null;
            }

            if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString() is not { Length: > 0 } value)
            {
                problem = $"{path}: \"{property.Name}\" must be a non-empty string";
                return null;
            }

            values[property.Name] = value;
        }

        foreach (var field in _fields)
        {
            if (!values.ContainsKey(field))
            {
                problem = $"{path}: \"{field}\" is missing";
                return null;
            }
        }

        return new AttributionCampaign(values["mediaSource"], values["campaign"], values["adGroup"], values["creative"]);
    }
}
