using System.Text.Json;

namespace QorvexBackend;

/// <summary>The campaign a conversion-data object names: its source ("Organic" for an organic install), campaign, ad group and creative.</summary>
public sealed record CampaignFields(string? Source, string? Campaign, string? AdGroup, string? Creative)
{
    public const string Organic = "Organic";

    /// <summary>The fields of a JSON object, each from the first of its known names that holds a non-empty string.</summary>
    public static CampaignFields Of(JsonElement root)
    {
        var organic = root.TryGetProperty("af_status", out var status) && status.ValueKind == JsonValueKind.String
            && string.Equals(status.GetString(), Organic, StringComparison.OrdinalIgnoreCase);
        return new CampaignFields(
            organic ? Organic : FirstString(root, "media_source", "pid"),
            FirstString(root, "campaign", "c"),
            FirstString(root, "adgroup", "adset", "af_adset"),
            FirstString(root, "ad", "af_ad", "creative"));
    }

    private static string? FirstString(JsonElement root, params string[] names)
    {
        foreach (var name in names)
        {
            if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            {
                return text;
            }
        }

        return null;
    }
}
