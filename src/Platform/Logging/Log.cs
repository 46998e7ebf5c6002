namespace Platform.Logging;

/// <summary>
/// The platform log: one process-wide list of sinks. The console sink and the debug console's <see cref="LogTail"/> are installed by default;
/// the executable adds a <see cref="FileLogSink"/> and tests add a <see cref="MemoryLogSink"/>.
/// Warnings and errors are always written; information lines only in <see cref="DebugMode"/>.
/// A sink that throws is reported once on standard error and dropped, so logging never fails the caller.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new() { ConsoleLogSink.Shared, LogTail.Shared };
    private static ILogSink[] _snapshot = _sinks.ToArray();

    /// <summary>Lets information lines through (the --debug option, the debug console); off by default.</summary>
    public static bool DebugMode { get; set; }

    /// <summary>Whether a line of this severity would be written: check it before building a costly message.</summary>
    public static bool IsEnabled(LogSeverity severity) => severity != LogSeverity.Info || DebugMode;

    public static void Info(string message) => Write(LogSeverity.Info, message);

    public static void Warning(string message) => Write(LogSeverity.Warning, message);

    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        if (!IsEnabled(severity))
        {
            return;
        }

        // The snapshot lets a sink add or remove sinks while a line is being written.
        var sinks = _snapshot;
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(severity, message);
            }
            catch (Exception e)
            {
                Drop(sinks[i], e);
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

    /// <summary>Writes straight to standard error, for the log's own troubles; never throws.</summary>
    internal static void ReportOwnFailure(string message)
    {
        try
        {
            Console.Error.WriteLine("log: " + message);
        }
        catch (Exception)
        {
            // Standard error is gone too: nothing is left to tell.
        }
    }

    private static void Drop(ILogSink sink, Exception e)
    {
        // A broken sink must not break the code that logs, nor fail again on every line.
        RemoveSink(sink);
        ReportOwnFailure($"the {sink.GetType().Name} failed and no longer receives lines: {e.GetType().Name}: {e.Message}");
    }
}
