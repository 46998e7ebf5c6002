namespace QorvexBackend;

/// <summary>Impressions, revenue in dollars and eCPM of one format, network or day; ARPDAU where the row is a day.</summary>
public sealed record AdRow(string Name, long Impressions, double RevenueUsd, double EcpmUsd, long ActivePlayers, double ArpdauUsd);

/// <summary>
/// Ad figures from the impression sums. The client reports every shown ad twice: once as a count-only record
/// (network "NaN", no revenue) and once with the network and its revenue. Impressions are taken from the
/// count records and revenue from the revenue records, never both, so an ad counts once. Revenue arrives in
/// ten-thousandths of a dollar and is shown in dollars.
/// </summary>
public sealed record AdImpressions(
    long Impressions,
    double RevenueUsd,
    double EcpmUsd,
    double ArpdauUsd,
    double RevenuePerPlayerUsd,
    long Players,
    IReadOnlyList<AdRow> ByFormat,
    IReadOnlyList<AdRow> ByNetwork,
    IReadOnlyList<AdRow> ByDay,
    long UnreadableRecords)
{
    /// <summary>The client's unit: revenue × 10,000.</summary>
    public const double RevenueUnitsPerDollar = 10_000;

    private const string BiddingSuffix = "advancedbidding";

    public static AdImpressions Build(IReadOnlyList<AdDay> ads, IReadOnlyList<DayTotals> days, long players)
    {
        var formats = new Dictionary<string, (long Count, double Revenue)>(StringComparer.Ordinal);
        var networks = new Dictionary<string, (long Count, double Revenue)>(StringComparer.Ordinal);
        var byDay = new SortedDictionary<DateOnly, (long Count, double Revenue)>();
        foreach (var ad in ads)
        {
            var dollars = ad.Revenue / RevenueUnitsPerDollar;
            var isCount = ad.Network == ImpressionText.CountOnlyNetwork;
            var format = formats.GetValueOrDefault(ad.Format);
            formats[ad.Format] = isCount ? (format.Count + ad.Impressions, format.Revenue) : (format.Count, format.Revenue + dollars);
            var day = byDay.GetValueOrDefault(ad.Day);
            byDay[ad.Day] = isCount ? (day.Count + ad.Impressions, day.Revenue) : (day.Count, day.Revenue + dollars);
            if (!isCount)
            {
                var name = NetworkName(ad.Network);
                var network = networks.GetValueOrDefault(name);
                networks[name] = (network.Count + ad.Impressions, network.Revenue + dollars);
            }
        }

        var active = new Dictionary<DateOnly, long>();
        long activeDays = 0;
        long unreadable = 0;
        foreach (var day in days)
        {
            active[day.Day] = day.ActivePlayers;
            activeDays += day.ActivePlayers;
            unreadable += day.UnreadableRecords;
            if (!byDay.ContainsKey(day.Day))
            {
                byDay[day.Day] = (0, 0);
            }
        }

        long impressions = 0;
        double revenue = 0;
        var formatRows = new List<AdRow>(formats.Count);
        foreach (var (format, (count, dollars)) in formats)
        {
            impressions += count;
            revenue += dollars;
            formatRows.Add(new AdRow(FormatName(format), count, dollars, Ecpm(dollars, count), 0, 0));
        }

        formatRows.Sort((a, b) => b.Impressions != a.Impressions ? b.Impressions.CompareTo(a.Impressions) : string.CompareOrdinal(a.Name, b.Name));
        var networkRows = new List<AdRow>(networks.Count);
        foreach (var (network, (count, dollars)) in networks)
        {
            networkRows.Add(new AdRow(network, count, dollars, Ecpm(dollars, count), 0, 0));
        }

        networkRows.Sort((a, b) => b.RevenueUsd != a.RevenueUsd ? b.RevenueUsd.CompareTo(a.RevenueUsd) : string.CompareOrdinal(a.Name, b.Name));
        var dayRows = new List<AdRow>(byDay.Count);
        foreach (var (day, (count, dollars)) in byDay)
        {
            var dau = active.GetValueOrDefault(day);
            dayRows.Add(new AdRow(day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), count, dollars, Ecpm(dollars, count), dau, Per(dollars, dau)));
        }

        return new AdImpressions(impressions, revenue, Ecpm(revenue, impressions), Per(revenue, activeDays), Per(revenue, players), players,
            formatRows, networkRows, dayRows, unreadable);
    }

    /// <summary>A bidding instance's network as the ad SDK names it ("SimNet (bidding)"), not as the client tags it ("SimNetadvancedbidding").</summary>
    public static string NetworkName(string network) =>
        network.Length > BiddingSuffix.Length && network.EndsWith(BiddingSuffix, StringComparison.Ordinal)
            ? network[..^BiddingSuffix.Length] + " (bidding)"
            : network;

    public static string FormatName(string format) => format switch
    {
        "banner" => "Banner",
        "interstitial" => "Interstitial",
        "rewarded_video" => "Rewarded video",
        _ => format,
    };

    private static double Ecpm(double dollars, long impressions) => impressions == 0 ? 0 : dollars * 1000 / impressions;

    private static double Per(double value, long count) => count == 0 ? 0 : value / count;
}
