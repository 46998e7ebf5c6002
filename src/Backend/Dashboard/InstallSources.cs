using System.Text.Json;

namespace QorvexBackend;

/// <summary>Players of one source and campaign.</summary>
public sealed record InstallSource(string Source, string Campaign, long Players);

/// <summary>
/// Where the players came from, as their attribution names it: players per source and campaign, most first. A
/// player whose attribution has not arrived (or cannot be read) is counted as not attributed.
/// </summary>
public sealed record InstallSources(IReadOnlyList<InstallSource> Sources, long NotAttributed)
{
    public const string NoCampaign = "(none)";

    public static InstallSources Build(IReadOnlyList<string> conversionData, long players)
    {
        var counts = new Dictionary<(string Source, string Campaign), long>();
        long attributed = 0;
        foreach (var text in conversionData)
        {
            CampaignFields fields;
            try
            {
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                fields = CampaignFields.Of(document.RootElement);
            }
            catch (JsonException)
            {
                continue;
            }

            var key = (fields.Source ?? CampaignFields.Organic, fields.Campaign ?? NoCampaign);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            attributed++;
        }

        var sources = new List<InstallSource>(counts.Count);
        foreach (var ((source, campaign), count) in counts)
        {
            sources.Add(new InstallSource(source, campaign, count));
        }

        sources.Sort((a, b) => b.Players != a.Players ? b.Players.CompareTo(a.Players) : string.CompareOrdinal(a.Source + a.Campaign, b.Source + b.Campaign));
        return new InstallSources(sources, Math.Max(0, players - attributed));
    }
}
