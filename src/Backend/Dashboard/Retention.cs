using System.Globalization;

namespace QorvexBackend;

/// <summary>
/// The players of one cohort and how many came back on day 1, 7 and 30 after their first start; a day counts
/// only once it is over for the whole cohort (Eligible), so a young cohort shows no rate rather than a low one.
/// </summary>
public sealed record RetentionRow(string Name, string Campaign, long Players, long D1Eligible, long D1, long D7Eligible, long D7, long D30Eligible, long D30);

/// <summary>D1, D7 and D30 retention by install day and by source and campaign, and over every cohort.</summary>
public sealed record Retention(IReadOnlyList<RetentionRow> ByInstallDay, IReadOnlyList<RetentionRow> BySource, RetentionRow Total, long UnreadableAttributions)
{
    public static Retention Build(IReadOnlyList<CohortPlayer> players, DateOnly today)
    {
        var days = new SortedDictionary<DateOnly, Sums>();
        var sources = new Dictionary<(string, string), Sums>();
        var total = new Sums();
        long unreadable = 0;
        foreach (var player in players)
        {
            if (!days.TryGetValue(player.InstallDay, out var day))
            {
                day = new Sums();
                days[player.InstallDay] = day;
            }

            (string, string) key;
            if (player.ConversionData is null)
            {
                key = (InstallSources.NotAttributedYet, "");
            }
            else if (InstallSources.SourceOf(player.ConversionData) is { } source)
            {
                key = source;
            }
            else
            {
                key = (InstallSources.UnreadableData, "");
                unreadable++;
            }

            if (!sources.TryGetValue(key, out var bySource))
            {
                bySource = new Sums();
                sources[key] = bySource;
            }

            day.Add(player, today);
            bySource.Add(player, today);
            total.Add(player, today);
        }

        var dayRows = new List<RetentionRow>(days.Count);
        foreach (var (day, sums) in days)
        {
            dayRows.Add(sums.Row(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), ""));
        }

        var sourceRows = new List<RetentionRow>(sources.Count);
        foreach (var ((source, campaign), sums) in sources)
        {
            sourceRows.Add(sums.Row(source, campaign));
        }

        sourceRows.Sort((a, b) => b.Players != a.Players ? b.Players.CompareTo(a.Players) : string.CompareOrdinal(a.Name + a.Campaign, b.Name + b.Campaign));
        return new Retention(dayRows, sourceRows, total.Row("All players", ""), unreadable);
    }

    /// <summary>"42%" of the eligible players, or "–" when no cohort is old enough yet.</summary>
    public static string Rate(long returned, long eligible) =>
        eligible == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{returned * 100.0 / eligible:0.#}%");

    private sealed class Sums
    {
        private long _players;
        private long _d1Eligible;
        private long _d1;
        private long _d7Eligible;
        private long _d7;
        private long _d30Eligible;
        private long _d30;

        public void Add(CohortPlayer player, DateOnly today)
        {
            _players++;
            if (player.InstallDay.AddDays(1) < today)
            {
                _d1Eligible++;
                _d1 += player.D1 ? 1 : 0;
            }

            if (player.InstallDay.AddDays(7) < today)
            {
                _d7Eligible++;
                _d7 += player.D7 ? 1 : 0;
            }

            if (player.InstallDay.AddDays(30) < today)
            {
                _d30Eligible++;
                _d30 += player.D30 ? 1 : 0;
            }
        }

        public RetentionRow Row(string name, string campaign) => new(name, campaign, _players, _d1Eligible, _d1, _d7Eligible, _d7, _d30Eligible, _d30);
    }
}
