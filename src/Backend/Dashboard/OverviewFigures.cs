/*
 * Adds up the day totals for new players, play time and average daily activity, and passes the
 * caller's other figures through unchanged.
 */
namespace QorvexBackend;

/// <summary>The overview's headline figures, all read from the day rollups.</summary>
public sealed record OverviewFigures(long Players, long NewPlayers, double AverageDailyActive, long LiveLastHour, long PlaySeconds, AdImpressions Ads, IReadOnlyList<DayTotals> Days)
{
    public static OverviewFigures Build(IReadOnlyList<DayTotals> days, AdImpressions ads, long players, long liveLastHour)
    {
        long added = 0;
        long active = 0;
        long seconds = 0;
        foreach (var day in days)
        {
            added += day.NewPlayers;
            // A player active on three days adds three, so this sum serves only for the average.
            active += day.ActivePlayers;
            seconds += day.PlaySeconds;
        }

        // No days give 0 instead of NaN; the cast keeps the fraction, so 7 over 2 days is 3.5.
        return new OverviewFigures(players, added, days.Count == 0 ? 0 : (double)active / days.Count, liveLastHour, seconds, ads, days);
    }
}
