/*
 * Collects log lines in a list that grows until Clear empties it, so a caller can check afterwards
 * what was logged. Once attached to the process-wide log, an instance receives lines from whatever
 * code logs, until Dispose detaches it. Writing, searching, counting and clearing lock the list,
 * because lines can arrive from several threads.
 */
namespace Platform.Logging;

/// <summary>Keeps the lines it receives, so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<(LogSeverity Severity, string Message)> _lines = new();

    /// <summary>Creates the sink and, by default, attaches it to the platform log.</summary>
    public MemoryLogSink(bool attach = true)
    {
        if (attach)
        {
            Log.AddSink(this);
        }
    }

    /// <summary>
    /// Returns the live list, not a copy, so later writes and clears show through it.
    /// </summary>
    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines => _lines;

    public void Write(LogSeverity severity, string message)
    {
        lock (_lines)
        {
            _lines.Add((severity, message));
        }
    }

    public bool Contains(LogSeverity severity, string fragment)
    {
        lock (_lines)
        {
            foreach (var line in _lines)
            {
                if (line.Severity == severity && line.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public int Count(LogSeverity severity)
    {
        var n = 0;
        lock (_lines)
        {
            foreach (var line in _lines)
            {
                if (line.Severity == severity)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    /// <summary>
    /// Only detaches from the log; lines already collected stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
