using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Coroutines;

namespace QorvexUtils;

/// <summary>
/// Whether the device is online. Once initialized it reads the platform's reachability every second of real
/// time (<see cref="NetworkReachability"/>: an operational network interface; a loopback one counts when
/// <see cref="NetworkReachability.LoopbackCounts"/> says so), raises <see cref="StatusChanged"/> when the answer
/// flips and runs the actions waiting for a connection. <see cref="PingGoogle"/> is a one-shot probe with a
/// time budget: a TCP connect to <see cref="PingAddress"/>.
/// </summary>
public static class InternetConnectionController
{
    /// <summary>The platform's reachability values.</summary>
    public const int NotReachable = 0;
    public const int ReachableViaCarrierDataNetwork = 1;
    public const int ReachableViaLocalAreaNetwork = 2;

    public const string PingRoutineKey = "PingRoutine";
    public const string PingSkipTimerKey = "PingSkipTimer";

    private static readonly EngineEvent<bool> _statusChanged = new();
    private static readonly EngineEvent<bool> _connectionSourceChanged = new();
    private static readonly EngineValue<bool> _hasConnection = new(false);
    private static readonly EngineValue<int> _reachability = new(NotReachable);
    private static readonly EngineValue<bool> _isInitialized = new(false);
    private static readonly EngineValue<int> _pingTimeOutDuration = new(100);
    private static readonly EngineValue<Func<int>> _readReachability = new(initial: NetworkReachability.Read);
    private static readonly EngineValue<Func<string, int, Task<long>>> _ping = new(initial: TcpPing.Start);
    private static readonly QorLog _log = new("InternetConnectionController", DebugLevels.Info);
    private static readonly WaitForSecondsRealtime _pollWait = new(1f);

    public static event Action<bool>? StatusChanged
    {
        add => _statusChanged.Add(value);
        remove => _statusChanged.Remove(value);
    }

    /// <summary>Raised when the reachability changes, with the connection state as it was before the change.</summary>
    public static event Action<bool>? ConnectionSourceChanged
    {
        add => _connectionSourceChanged.Add(value);
        remove => _connectionSourceChanged.Remove(value);
    }

    public static bool HasConnection
    {
        get => _hasConnection.Value;
        private set
        {
            if (_hasConnection.Value == value)
            {
                return;
            }

            _hasConnection.Value = value;
            _statusChanged.Raise(value);
        }
    }

    /// <summary>The last reachability read: <see cref="NotReachable"/>, carrier or local network.</summary>
    public static int Reachability => _reachability.Value;

    public static bool IsInitialized => _isInitialized.Value;

    /// <summary>The probe's time budget in milliseconds.</summary>
    public static int PingTimeOutDuration
    {
        get => _pingTimeOutDuration.Value;
        set => _pingTimeOutDuration.Value = value;
    }

    /// <summary>Where the probe connects: a host or address and a TCP port (a public name server by default).</summary>
    public static string PingAddress { get; set; } = "1.1.1.1:53";

    /// <summary>Starts monitoring; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized.Value)
        {
            return;
        }

        _isInitialized.Value = true;
        Apply(_readReachability.Value());
        CoroutineController.StartCoroutine(PollRoutine());
    }

    /// <summary>Runs <paramref name="action"/> now when online, otherwise once, at the first connection.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }

        void OnStatusChanged(bool hasConnection)
        {
            if (!hasConnection)
            {
                return;
            }

            StatusChanged -= OnStatusChanged;
            action();
        }

        StatusChanged += OnStatusChanged;
    }

    /// <summary>
    /// Probes the network and answers <paramref name="callback"/> with true when a connection to
    /// <see cref="PingAddress"/> was made within <see cref="PingTimeOutDuration"/>. A probe already running
    /// refuses the new one (the scheduler logs the duplicate) and its callback is never called.
    /// </summary>
    public static void PingGoogle(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CoroutineController.StartCoroutine(PingRoutine(callback), PingRoutineKey);
    }

    /// <summary>Reads reachability from <paramref name="read"/> instead of the platform (tests); null restores the platform.</summary>
    internal static void UseReachability(Func<int>? read) => _readReachability.Value = read ?? NetworkReachability.Read;

    /// <summary>Pings through <paramref name="ping"/> instead of a TCP connect (tests); null restores the connect.</summary>
    internal static void UsePing(Func<string, int, Task<long>>? ping) => _ping.Value = ping ?? TcpPing.Start;

    private static IEnumerator PollRoutine()
    {
        while (true)
        {
            Apply(_readReachability.Value());
            yield return _pollWait;
        }
    }

    private static void Apply(int reachability)
    {
        if (reachability == _reachability.Value)
        {
            return;
        }

        _reachability.Value = reachability;
        _connectionSourceChanged.Raise(HasConnection);
        HasConnection = reachability != NotReachable;
    }

    private static IEnumerator PingRoutine(Action<bool> callback)
    {
        var watch = Stopwatch.StartNew();
        var ping = _ping.Value(PingAddress, PingTimeOutDuration);
        _log.Debug("Ping started");
        var skip = false;
        CoroutineController.DoAfterGivenTime(PingTimeOutDuration / 1000f, () => skip = true, PingSkipTimerKey);
        while (!ping.IsCompleted && !skip)
        {
            yield return null;
        }

        watch.Stop();
        if (ping.IsCompleted)
        {
            var time = ping.Result;
            _log.Debug("Ping completed.");
            _log.Debug("Ping time: " + time.ToString(CultureInfo.InvariantCulture));
            if (time < 0 || time > PingTimeOutDuration)
            {
                _log.Error("Rateus Timeout. ping.time:" + time.ToString(CultureInfo.InvariantCulture));
                callback(false);
            }
            else
            {
                callback(true);
            }

            // Left running, the timer would refuse the next probe's own.
            if (CoroutineController.IsCoroutineRunning(PingSkipTimerKey))
            {
                CoroutineController.StopCoroutine(PingSkipTimerKey);
            }
        }
        else
        {
            _log.Error("Ping failed.");
            callback(false);
        }

        _log.Debug("Watch time: " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
    }
}
