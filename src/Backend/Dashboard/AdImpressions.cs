/*
 * Totals ad impressions and revenue per format and network for the dashboard's ads section. Build
 * runs the session records through TryAdd, which parses each record's JSON text, and then takes
 * three counters from every legacy report. Both sources add up in one dictionary through Add. The
 * totals that are not empty become sorted rows, next to the number of records TryAdd refused.
 */
using System.Text.Json;

namespace QorvexBackend;

/// <summary>Impressions and revenue of one ad format from one network.</summary>
public sealed record AdImpressionRow(string Format, string Network, long Impressions, double Revenue);

/// <summary>
/// Ad impressions by format and network from the session records' impression lists, plus the plain-counter
/// reports (which name no network). Records whose impression text cannot be read are counted, not guessed.
/// </summary>
public sealed record AdImpressions(IReadOnlyList<AdImpressionRow> Rows, long UnreadableRecords)
{
    /// <summary>
    /// Fills the network column for counters that name no network, so they get a row of their own
    /// within each format.
    /// </summary>
    public const string CountersOnly = "(counters only)";

    public static AdImpressions Build(IReadOnlyList<StoredSession> records, IReadOnlyList<StoredLegacySession> legacy)
    {
        var sums = new Dictionary<(string Format, string Network), (long Count, double Revenue)>();
        long unreadable = 0;
        foreach (var record in records)
        {
            if (!TryAdd(record.ImpressionData, sums))
            {
                unreadable++;
            }
        }

        foreach (var report in legacy)
        {
            // Counters carry no revenue, hence the 0. Formats are compared exactly, so these rows
            // sort beside the session rows only where both spell the format the same way.
            Add(sums, "rewarded_video", CountersOnly, report.Session.RewardedWatched, 0);
            Add(sums, "interstitial", CountersOnly, report.Session.InterstitialWatched, 0);
            Add(sums, "banner", CountersOnly, report.Session.BannerWatched, 0);
        }

        var rows = new List<AdImpressionRow>(sums.Count);
        foreach (var ((format, network), (count, revenue)) in sums)
        {
            // Every legacy report adds all three formats even when its counters are 0, so pairs
            // that stayed empty are dropped here.
            if (count > 0 || revenue > 0)
            {
                rows.Add(new AdImpressionRow(format, network, count, revenue));
            }
        }

        // Formats go in ordinal order and, within one, the larger count first: banner 9, banner 5,
        // interstitial 20.
        rows.Sort((a, b) => a.Format != b.Format ? string.CompareOrdinal(a.Format, b.Format) : b.Impressions.CompareTo(a.Impressions));
        return new AdImpressions(rows, unreadable);
    }

    private static bool TryAdd(string text, Dictionary<(string, string), (long, double)> sums)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (!root.TryGetProperty("impressionDataList", out var list))
            {
                // "{}" is the client's empty container.
                return true;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("f", out var format) || format.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("c", out var count) || !count.TryGetInt64(out var impressions))
                {
                    return false;
                }

                // A network that is missing, not a string or empty is filed under NaN, so its
                // impressions still count.
                var network = item.TryGetProperty("n", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name ? name : "NaN";
                var revenue = item.TryGetProperty("r", out var r) && r.TryGetDouble(out var value) ? value : 0;
                Add(sums, format.GetString()!, network, impressions, revenue);
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void Add(Dictionary<(string, string), (long Count, double Revenue)> sums, string format, string network, long count, double revenue)
    {
        // An unknown pair starts at (0, 0), so 3 impressions and then 2 leave one entry of 5.
        var known = sums.GetValueOrDefault((format, network));
        sums[(format, network)] = (known.Count + count, known.Revenue + revenue);
    }
}
