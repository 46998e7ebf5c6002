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
    public static Retention Build(IReadOnlyList<CohortGroup> groups, DateOnly today)
    {
        var days = new SortedDictionary<DateOnly, Sums>();
        var sources = new Dictionary<(string, string), Sums>();
        var total = new Sums();
        long unreadable = 0;
        foreach (var group in groups)
        {
            if (!days.TryGetValue(group.InstallDay, out var day))
            {
                day = new Sums();
                days[group.InstallDay] = day;
            }

            (string, string) key;
            if (group.ConversionData is null)
            {
                key = (InstallSources.NotAttributedYet, "");
            }
            else if (InstallSources.SourceOf(group.ConversionData) is { } source)
            {
                key = source;
            }
            else
            {
                key = (InstallSources.UnreadableData, "");
                unreadable += group.Players;
            }

            if (!sources.TryGetValue(key, out var bySource))
            {
                bySource = new Sums();
                sources[key] = bySource;
            }

            day.Add(group, today);
            bySource.Add(group, today);
            total.Add(group, today);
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

        public void Add(CohortGroup group, DateOnly today)
        {
            _players += group.Players;
            if (group.InstallDay.AddDays(1) < today)
            {
                _d1Eligible += group.Players;
                _d1 += group.D1;
            }

            if (group.InstallDay.AddDays(7) < today)
            {
                _d7Eligible += group.Players;
                _d7 += group.D7;
            }

            if (group.InstallDay.AddDays(30) < today)
            {
                _d30Eligible += group.Players;
                _d30 += group.D30;
            }
        }

        public RetentionRow Row(string name, string campaign) => new(name, campaign, _players, _d1Eligible, _d1, _d7Eligible, _d7, _d30Eligible, _d30);
    }
}
