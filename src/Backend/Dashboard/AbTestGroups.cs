namespace QorvexBackend;

/// <summary>A group's mean of one measure with its 95% interval, the players it rests on, and the chance of a difference this large from the first group by luck alone (none for the first group).</summary>
public sealed record Estimate(double Value, double Low, double High, long Players, double? PValue);

/// <summary>What the players of one A/B group did after they were first served the test.</summary>
public sealed record AbGroupFigures(int Group, string Name, long Players, Estimate D1, Estimate D7, Estimate Sessions, Estimate PlayMinutes, Estimate RevenueUsd, Estimate LevelsWon);

/// <summary>
/// The current A/B test, comparing only players the initialize answer served it, and only what each did from
/// its first serving on. A test is too young to read while its first serving is under a week old or a group
/// has fewer than <see cref="MinimumGroup"/> players.
/// </summary>
public sealed record AbTestGroups(int TestId, string Name, IReadOnlyList<AbGroupFigures> Groups, int DaysRunning, string? TooYoung)
{
    public const int MinimumGroup = 100;

    public const int MinimumDays = 7;

    public static AbTestGroups Build(AbTest test, IReadOnlyList<ExposedPlayer> players, IReadOnlyList<StoredSession> sessions, DateTimeOffset now)
    {
        var count = test.GroupSettingsText.Count;
        var lengths = SessionLengths.PerPlayer(sessions);
        var revenue = new Dictionary<long, double>();
        var entries = new List<ImpressionEntry>();
        foreach (var session in sessions)
        {
            entries.Clear();
            if (!ImpressionText.TryRead(session.ImpressionData, entries))
            {
                continue;
            }

            foreach (var entry in entries)
            {
                if (entry.Network != ImpressionText.CountOnlyNetwork)
                {
                    revenue[session.PlayerId] = revenue.GetValueOrDefault(session.PlayerId) + entry.Revenue / AdImpressions.RevenueUnitsPerDollar;
                }
            }
        }

        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var measures = new Measures[count];
        for (var i = 0; i < count; i++)
        {
            measures[i] = new Measures();
        }

        var first = now;
        foreach (var player in players)
        {
            if (player.Group < 1 || player.Group > count)
            {
                continue;
            }

            first = player.ServedAt < first ? player.ServedAt : first;
            var m = measures[player.Group - 1];
            var servedDay = DateOnly.FromDateTime(player.ServedAt.UtcDateTime);
            if (servedDay.AddDays(1) < today)
            {
                m.D1.Add(player.D1 ? 1 : 0);
            }

            if (servedDay.AddDays(7) < today)
            {
                m.D7.Add(player.D7 ? 1 : 0);
            }

            var played = lengths.GetValueOrDefault(player.PlayerId);
            long seconds = 0;
            foreach (var length in played ?? [])
            {
                seconds += length;
            }

            m.Sessions.Add(played?.Count ?? 0);
            m.Minutes.Add(seconds / 60.0);
            m.Revenue.Add(revenue.GetValueOrDefault(player.PlayerId));
            m.LevelsWon.Add(player.LevelsWon);
        }

        var groups = new List<AbGroupFigures>(count);
        var control = measures[0];
        var smallest = long.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var m = measures[i];
            var vs = i == 0 ? null : control;
            smallest = Math.Min(smallest, m.Sessions.N);
            groups.Add(new AbGroupFigures(i + 1, test.GroupNames[i], m.Sessions.N,
                m.D1.Estimate(vs?.D1), m.D7.Estimate(vs?.D7), m.Sessions.Estimate(vs?.Sessions), m.Minutes.Estimate(vs?.Minutes),
                m.Revenue.Estimate(vs?.Revenue), m.LevelsWon.Estimate(vs?.LevelsWon)));
        }

        var days = (int)Math.Floor((now - first).TotalDays);
        string? young = null;
        if (players.Count == 0)
        {
            young = "No player has been served this test yet.";
        }
        else if (days < MinimumDays || smallest < MinimumGroup)
        {
            young = $"Too young to read: first served {days} day(s) ago, smallest group {smallest} player(s); wait for {MinimumDays} days and {MinimumGroup} players a group before deciding.";
        }

        return new AbTestGroups(test.Id, test.Name, groups, days, young);
    }

    /// <summary>The standard normal distribution function, from the error function (Abramowitz and Stegun 7.1.26).</summary>
    public static double Normal(double z)
    {
        var x = Math.Abs(z) / Math.Sqrt(2);
        var t = 1 / (1 + 0.3275911 * x);
        var erf = 1 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * Math.Exp(-x * x);
        return z >= 0 ? (1 + erf) / 2 : (1 - erf) / 2;
    }

    private sealed class Measures
    {
        public Sample D1 { get; } = new();

        public Sample D7 { get; } = new();

        public Sample Sessions { get; } = new();

        public Sample Minutes { get; } = new();

        public Sample Revenue { get; } = new();

        public Sample LevelsWon { get; } = new();
    }

    /// <summary>A running mean and variance (Welford), enough for a normal interval and a two-sample test.</summary>
    private sealed class Sample
    {
        private double _mean;
        private double _m2;

        public long N { get; private set; }

        public double Variance => N < 2 ? 0 : _m2 / (N - 1);

        public void Add(double value)
        {
            N++;
            var delta = value - _mean;
            _mean += delta / N;
            _m2 += delta * (value - _mean);
        }

        public Estimate Estimate(Sample? control)
        {
            var half = N < 2 ? 0 : 1.96 * Math.Sqrt(Variance / N);
            double? p = null;
            if (control is { N: >= 2 } && N >= 2)
            {
                var error = Math.Sqrt(Variance / N + control.Variance / control.N);
                p = error == 0 ? (_mean == control._mean ? 1 : 0) : 2 * (1 - Normal(Math.Abs(_mean - control._mean) / error));
            }

            return new Estimate(_mean, _mean - half, _mean + half, N, p);
        }
    }
}
