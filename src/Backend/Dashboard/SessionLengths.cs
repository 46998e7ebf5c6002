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

        return Of(lengths);
    }

    /// <summary>The buckets, count, median and total of session lengths in seconds.</summary>
    public static SessionLengths Of(List<long> lengths)
    {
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
        var sorted = new List<StoredSession>(records);
        sorted.Sort((a, b) => a.PlayerId != b.PlayerId ? a.PlayerId.CompareTo(b.PlayerId) : MadeAt(a.Key, a.ReceivedAt).CompareTo(MadeAt(b.Key, b.ReceivedAt)));
        var sessions = new Dictionary<long, List<long>>();
        List<long>? current = null;
        var splitter = new Splitter(length => current!.Add(length));
        foreach (var record in sorted)
        {
            if (!sessions.ContainsKey(record.PlayerId))
            {
                // The previous player's last session ends into its own list before the new list takes over.
                splitter.Flush();
                current = [];
                sessions[record.PlayerId] = current;
            }

            splitter.Add(record.PlayerId, MadeAt(record.Key, record.ReceivedAt), record.Duration);
        }

        splitter.Flush();
        return sessions;
    }

    /// <summary>The Unix seconds in a record's key (player id + "_" + seconds), else its arrival.</summary>
    public static long MadeAt(string key, DateTimeOffset receivedAt)
    {
        var separator = key.LastIndexOf('_');
        return separator >= 0 && long.TryParse(key.AsSpan(separator + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? seconds
            : receivedAt.ToUnixTimeSeconds();
    }

    /// <summary>
    /// Turns one player's records after another, each player's in the order they were made, into session
    /// lengths as they end; holds one session at a time, so any number of records streams through it.
    /// </summary>
    public sealed class Splitter(Action<long> ended)
    {
        private long _player = long.MinValue;
        private long _current;
        private long _previousEnd = long.MinValue;

        public void Add(long player, long madeAt, int duration)
        {
            if (player != _player)
            {
                Flush();
                _player = player;
            }
            else if (madeAt - duration - _previousEnd > (long)SessionGap.TotalSeconds)
            {
                ended(_current);
                _current = 0;
            }

            _current += duration;
            _previousEnd = madeAt;
        }

        /// <summary>Ends the session in hand, if any.</summary>
        public void Flush()
        {
            if (_player != long.MinValue)
            {
                ended(_current);
            }

            _player = long.MinValue;
            _current = 0;
            _previousEnd = long.MinValue;
        }
    }
}
