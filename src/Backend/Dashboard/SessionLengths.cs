using System.Globalization;

namespace QorvexBackend;

/// <summary>How many play sessions fell into one length range.</summary>
public sealed record LengthBucket(string Label, long Sessions);

/// <summary>
/// Play sessions by length. The client sends a keyed record every 30 seconds of play and at every pause, so
/// one player's records follow each other closely while the game is played; a gap of more than five
/// minutes between one record's end and the next one's start begins a new session. A plain-counter
/// report is one session by itself.
/// </summary>
public sealed record SessionLengths(IReadOnlyList<LengthBucket> Buckets, long Sessions, double MedianSeconds, long TotalSeconds)
{
    public static readonly TimeSpan SessionGap = TimeSpan.FromMinutes(5);

    private static readonly (long UpTo, string Label)[] _ranges =
    [
        (60, "< 1 min"), (180, "1–3 min"), (300, "3–5 min"), (600, "5–10 min"), (1200, "10–20 min"),
        (1800, "20–30 min"), (3600, "30–60 min"), (long.MaxValue, "≥ 60 min"),
    ];

    public static SessionLengths Build(IReadOnlyList<StoredSession> records, IReadOnlyList<StoredLegacySession> legacy)
    {
        var lengths = new List<long>();
        foreach (var list in PerPlayer(records).Values)
        {
            lengths.AddRange(list);
        }

        foreach (var report in legacy)
        {
            lengths.Add(report.Session.Duration);
        }

        var counts = new long[_ranges.Length];
        long total = 0;
        foreach (var length in lengths)
        {
            total += length;
            var index = 0;
            while (length >= _ranges[index].UpTo)
            {
                index++;
            }

            counts[index]++;
        }

        var buckets = new List<LengthBucket>(_ranges.Length);
        for (var i = 0; i < _ranges.Length; i++)
        {
            buckets.Add(new LengthBucket(_ranges[i].Label, counts[i]));
        }

        return new SessionLengths(buckets, lengths.Count, LevelFunnel.Median(lengths), total);
    }

    /// <summary>Each player's sessions, as lengths in seconds, split at breaks over <see cref="SessionGap"/>.</summary>
    public static Dictionary<long, List<long>> PerPlayer(IReadOnlyList<StoredSession> records)
    {
        var byPlayer = new Dictionary<long, List<(long End, int Duration)>>();
        foreach (var record in records)
        {
            if (!byPlayer.TryGetValue(record.PlayerId, out var list))
            {
                list = [];
                byPlayer[record.PlayerId] = list;
            }

            list.Add((MadeAt(record), record.Duration));
        }

        var sessions = new Dictionary<long, List<long>>(byPlayer.Count);
        foreach (var (player, list) in byPlayer)
        {
            var lengths = new List<long>();
            list.Sort((a, b) => a.End.CompareTo(b.End));
            long current = 0;
            var previousEnd = long.MinValue;
            foreach (var (end, duration) in list)
            {
                if (previousEnd != long.MinValue && end - duration - previousEnd > (long)SessionGap.TotalSeconds)
                {
                    lengths.Add(current);
                    current = 0;
                }

                current += duration;
                previousEnd = end;
            }

            lengths.Add(current);
            sessions[player] = lengths;
        }

        return sessions;
    }

    /// <summary>The Unix seconds in the record's key (player id + "_" + seconds), else its arrival.</summary>
    private static long MadeAt(StoredSession record)
    {
        var separator = record.Key.LastIndexOf('_');
        return separator >= 0 && long.TryParse(record.Key.AsSpan(separator + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? seconds
            : record.ReceivedAt.ToUnixTimeSeconds();
    }
}
