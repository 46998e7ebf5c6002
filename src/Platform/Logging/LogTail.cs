namespace Platform.Logging;

/// <summary>
/// The last <see cref="Capacity"/> lines of the log with their severity and frame, for the debug console. A ring: a
/// line overwrites the oldest, so writing costs no allocation. Emptied at a fresh engine start.
/// </summary>
public sealed class LogTail : ILogSink
{
    public const int Capacity = 256;

    private readonly Line[] _lines = new Line[Capacity];

    static LogTail() => EngineScope.OnReset(() => Shared.Clear());

    private LogTail()
    {
    }

    /// <summary>The one tail, attached to the log from the start.</summary>
    public static LogTail Shared { get; } = new();

    /// <summary>Lines held, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Lines written since the last clear (a change tells a reader that there is more to show).</summary>
    public long Written { get; private set; }

    /// <summary>The <paramref name="index"/>-th line held, oldest first.</summary>
    public Line this[int index]
    {
        get
        {
            lock (_lines)
            {
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
                return _lines[(int)((Written - Count + index) % Capacity)];
            }
        }
    }

    public void Write(LogSeverity severity, string message)
    {
        // Lines may come from background tasks (the local backend): the ring is guarded.
        lock (_lines)
        {
            _lines[(int)(Written % Capacity)] = new Line(severity, message, Time.frameCount);
            Written++;
            Count = Math.Min(Count + 1, Capacity);
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            Array.Clear(_lines);
            Count = 0;
            Written = 0;
        }
    }

    /// <summary>One line of the tail.</summary>
    public readonly record struct Line(LogSeverity Severity, string Message, int Frame);
}
