namespace QorvexBackend;

/// <summary>The players page's figures: the days, players first seen and active in the range, the last hour's players, sessions and sources.</summary>
public sealed record PlayerFigures(IReadOnlyList<DayTotals> Days, long NewPlayers, long ActivePlayers, long LiveLastHour, long Sessions, InstallSources Sources)
{
    public long ActivePlayerDays
    {
        get
        {
            long sum = 0;
            foreach (var day in Days)
            {
                sum += day.ActivePlayers;
            }

            return sum;
        }
    }
}
