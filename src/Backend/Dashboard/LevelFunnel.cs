using System.Globalization;

namespace QorvexBackend;

/// <summary>One level of the funnel: players who played, won and failed it, plays and wins, the median seconds a player spent on it, and players who got no further.</summary>
public sealed record FunnelLevel(int Level, string StepName, long Started, long Won, long Failed, long Plays, long Wins, double MedianSeconds, long StoppedHere)
{
    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;
}

/// <summary>The level funnel built from the progress steps: levels in order, and the time from first start to the first level.</summary>
public sealed record LevelFunnel(IReadOnlyList<FunnelLevel> Levels, long Players, long GameStartPlayers, double MedianSecondsToFirstLevel)
{
    public const string GameStartStep = "GameStart";

    /// <summary>Steps named neither "GameStart" nor "L" + a number are not levels and are left out.</summary>
    public static LevelFunnel Build(IReadOnlyList<PlayerStepTotal> totals)
    {
        var levels = new SortedDictionary<int, LevelSums>();
        var furthest = new Dictionary<long, int>();
        var startSeconds = new Dictionary<long, long>();
        foreach (var total in totals)
        {
            if (total.StepName == GameStartStep)
            {
                startSeconds[total.PlayerId] = startSeconds.GetValueOrDefault(total.PlayerId) + total.Seconds;
                continue;
            }

            if (LevelOf(total.StepName) is not { } level)
            {
                continue;
            }

            if (!levels.TryGetValue(level, out var sums))
            {
                sums = new LevelSums(total.StepName);
                levels[level] = sums;
            }

            sums.Seconds[total.PlayerId] = sums.Seconds.GetValueOrDefault(total.PlayerId) + total.Seconds;
            sums.Plays += total.Plays;
            if (total.Status == 1 && total.Plays > 0)
            {
                sums.Winners.Add(total.PlayerId);
                sums.Wins += total.Plays;
            }
            else if (total.Status == 0 && total.Plays > 0)
            {
                sums.Losers.Add(total.PlayerId);
            }

            furthest[total.PlayerId] = Math.Max(furthest.GetValueOrDefault(total.PlayerId), level);
        }

        var stopped = new Dictionary<int, long>();
        foreach (var level in furthest.Values)
        {
            stopped[level] = stopped.GetValueOrDefault(level) + 1;
        }

        var rows = new List<FunnelLevel>(levels.Count);
        foreach (var (level, sums) in levels)
        {
            rows.Add(new FunnelLevel(level, sums.StepName, sums.Seconds.Count, sums.Winners.Count, sums.Losers.Count, sums.Plays, sums.Wins,
                Median(sums.Seconds.Values), stopped.GetValueOrDefault(level)));
        }

        return new LevelFunnel(rows, furthest.Count, startSeconds.Count, Median(startSeconds.Values));
    }

    /// <summary>The level number of "L001", "L12", "L1234"; null for anything else.</summary>
    public static int? LevelOf(string stepName) =>
        stepName.Length > 1 && stepName[0] == 'L' && int.TryParse(stepName.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0
            ? level
            : null;

    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 when there are none.</summary>
    public static double Median(IEnumerable<long> values)
    {
        var sorted = new List<long>(values);
        if (sorted.Count == 0)
        {
            return 0;
        }

        sorted.Sort();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2.0;
    }

    private sealed class LevelSums(string stepName)
    {
        public string StepName { get; } = stepName;

        public Dictionary<long, long> Seconds { get; } = [];

        public HashSet<long> Winners { get; } = [];

        public HashSet<long> Losers { get; } = [];

        public long Plays { get; set; }

        public long Wins { get; set; }
    }
}
