using System.Text.Json;

namespace QorvexBackend;

/// <summary>Players of one source and campaign.</summary>
public sealed record InstallSource(string Source, string Campaign, long Players);

/// <summary>
/// Where the players came from, as their attribution names it: players per source and campaign, most first. A
/// player whose attribution has not arrived is counted as not attributed; one whose conversion data cannot be
/// read is counted as unreadable.
/// </summary>
public sealed record InstallSources(IReadOnlyList<InstallSource> Sources, long NotAttributed, long Unreadable)
{
    public const string NoCampaign = "(none)";

    public const string NotAttributedYet = "(not attributed yet)";

    public const string UnreadableData = "(unreadable)";

    public static InstallSources Build(IReadOnlyList<string> conversionData, long players)
    {
        var texts = new List<(string, long)>(conversionData.Count);
        foreach (var text in conversionData)
        {
            texts.Add((text, 1));
        }

        return Build(texts, players);
    }

    /// <summary>The same from conversion-data texts with how many players sent each, so one text is read once.</summary>
    public static InstallSources Build(IReadOnlyList<(string Text, long Players)> conversionData, long players)
    {
        var counts = new Dictionary<(string Source, string Campaign), long>();
        long attributed = 0;
        long unreadable = 0;
        foreach (var (text, count) in conversionData)
        {
            if (SourceOf(text) is not { } key)
            {
                unreadable += count;
                continue;
            }

            counts[key] = counts.GetValueOrDefault(key) + count;
            attributed += count;
        }

        var sources = new List<InstallSource>(counts.Count);
        foreach (var ((source, campaign), count) in counts)
        {
            sources.Add(new InstallSource(source, campaign, count));
        }

        sources.Sort((a, b) => b.Players != a.Players ? b.Players.CompareTo(a.Players) : string.CompareOrdinal(a.Source + a.Campaign, b.Source + b.Campaign));
        return new InstallSources(sources, Math.Max(0, players - attributed - unreadable), unreadable);
    }

    /// <summary>The source and campaign of one conversion-data text; null when it cannot be read.</summary>
    public static (string Source, string Campaign)? SourceOf(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var fields = CampaignFields.Of(document.RootElement);
            return (fields.Source ?? CampaignFields.Organic, fields.Campaign ?? NoCampaign);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string escape that is not valid UTF-16.
            return null;
        }
    }
}
