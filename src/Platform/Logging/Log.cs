namespace Platform.Logging;

/// <summary>
/// The platform log: one process-wide list of sinks. The console sink is installed by default;
/// hosts add a file sink when configured and tests add a <see cref="MemoryLogSink"/>.
/// A sink that throws is skipped so logging never fails the caller.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new() { ConsoleLogSink.Shared };
    private static ILogSink[] _snapshot = _sinks.ToArray();

    public static void Info(string message) => Write(LogSeverity.Info, message);

    public static void Warning(string message) => Write(LogSeverity.Warning, message);

    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        // The snapshot lets a sink add or remove sinks while a line is being written.
        var sinks = _snapshot;
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(severity, message);
            }
            catch (Exception)
            {
                // A broken sink must not break the code that logs.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_sinks)
        {
            if (!_sinks.Contains(sink))
            {
                _sinks.Add(sink);
                _snapshot = _sinks.ToArray();
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_sinks)
        {
            if (_sinks.Remove(sink))
            {
                _snapshot = _sinks.ToArray();
            }
        }
    }

    /// <summary>Turns the console sink on or off (tests and benchmarks keep their output clean).</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleLogSink.Shared.Enabled;
        set => ConsoleLogSink.Shared.Enabled = value;
    }
}
