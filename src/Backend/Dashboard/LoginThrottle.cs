using System.Globalization;
using System.Net;

namespace QorvexBackend;

/// <summary>
/// Wrong dashboard passwords per client address: the first few are free, then each further try waits
/// twice as long as the one before (1 s, 2 s, 4 s … up to 15 minutes) and a try within the wait is
/// answered 429 without hashing. A try in flight counts until it ends, so a burst cannot slip past. Wrong
/// passwords are logged in aggregate: the first of a quiet minute at once, the rest as one line a minute.
/// </summary>
public sealed class LoginThrottle
{
    public const int FreeFailures = 3;

    private const int MaxAddresses = 10_000;
    private static readonly TimeSpan _firstWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan _longestWait = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan _reportEvery = TimeSpan.FromMinutes(1);

    private readonly Dictionary<IPAddress, Entry> _entries = [];
    private readonly Dictionary<IPAddress, int> _reportWrong = [];
    private readonly BackendLog _log;
    private readonly object _lock = new();
    private DateTimeOffset _lastReport = DateTimeOffset.MinValue;
    private int _reportRefused;

    public LoginThrottle(BackendLog log)
    {
        _log = log;
    }

    /// <summary>Null when the try may be checked (it is then in flight until <see cref="Failed"/> or <see cref="Succeeded"/>), else how long to wait.</summary>
    public TimeSpan? Begin(IPAddress address, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(address, out var entry) || entry.IsQuiet(now))
            {
                if (_entries.Count >= MaxAddresses)
                {
                    Prune(now);
                }

                entry = new Entry();
                _entries[address] = entry;
            }

            if (entry.Failures + entry.InFlight >= FreeFailures && (entry.InFlight > 0 || now < entry.NextAllowed))
            {
                _reportRefused++;
                var wait = entry.NextAllowed - now;
                return wait > TimeSpan.FromSeconds(1) ? wait : TimeSpan.FromSeconds(1);
            }

            entry.InFlight++;
            return null;
        }
    }

    public void Succeeded(IPAddress address)
    {
        lock (_lock)
        {
            _entries.Remove(address);
        }
    }

    /// <summary>A try that ended unchecked (the client left, or the server was too busy to hash).</summary>
    public void Abandoned(IPAddress address)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(address, out var entry) && entry.InFlight > 0)
            {
                entry.InFlight--;
            }
        }
    }

    public void Failed(IPAddress address, DateTimeOffset now)
    {
        string? report = null;
        lock (_lock)
        {
            if (!_entries.TryGetValue(address, out var entry))
            {
                entry = new Entry { InFlight = 1 };
                _entries[address] = entry;
            }

            entry.InFlight--;
            entry.Failures++;
            entry.LastFailure = now;
            if (entry.Failures >= FreeFailures)
            {
                var doublings = Math.Min(entry.Failures - FreeFailures, 20);
                var wait = TimeSpan.FromTicks(Math.Min(_firstWait.Ticks << doublings, _longestWait.Ticks));
                entry.NextAllowed = now + wait;
            }

            _reportWrong[address] = _reportWrong.GetValueOrDefault(address) + 1;
            if (now - _lastReport >= _reportEvery)
            {
                report = Report(now);
            }
        }

        if (report is not null)
        {
            _log.Warning("Dashboard", report);
        }
    }

    private string Report(DateTimeOffset now)
    {
        var wrong = 0;
        var most = (Address: (IPAddress?)null, Count: 0);
        foreach (var (address, count) in _reportWrong)
        {
            wrong += count;
            if (count > most.Count)
            {
                most = (address, count);
            }
        }

        var since = _lastReport == DateTimeOffset.MinValue ? "" : string.Create(CultureInfo.InvariantCulture, $" in the last {(int)(now - _lastReport).TotalSeconds} s");
        var text = wrong == 1 && _reportRefused == 0
            ? $"wrong dashboard password from {most.Address}"
            : string.Create(CultureInfo.InvariantCulture,
                $"{wrong} wrong dashboard passwords from {_reportWrong.Count} addresses{since}, most from {most.Address} ({most.Count}); {_reportRefused} more tries refused as too frequent");
        _reportWrong.Clear();
        _reportRefused = 0;
        _lastReport = now;
        return text;
    }

    /// <summary>Forgets addresses whose wait is long over; if all are recent, forgets all rather than grow.</summary>
    private void Prune(DateTimeOffset now)
    {
        var quiet = new List<IPAddress>();
        foreach (var (address, entry) in _entries)
        {
            if (entry.IsQuiet(now))
            {
                quiet.Add(address);
            }
        }

        foreach (var address in quiet)
        {
            _entries.Remove(address);
        }

        if (_entries.Count >= MaxAddresses)
        {
            _entries.Clear();
        }
    }

    private sealed class Entry
    {
        public int Failures { get; set; }

        public int InFlight { get; set; }

        public DateTimeOffset LastFailure { get; set; } = DateTimeOffset.MinValue;

        public DateTimeOffset NextAllowed { get; set; } = DateTimeOffset.MinValue;

        /// <summary>Nothing in flight and nothing wrong for the longest wait: the address starts afresh.</summary>
        public bool IsQuiet(DateTimeOffset now) => InFlight == 0 && now > (LastFailure > NextAllowed ? LastFailure : NextAllowed) + _longestWait;
    }
}
