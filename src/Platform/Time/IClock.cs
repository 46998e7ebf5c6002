using System.Diagnostics;

namespace Platform;

/// <summary>A source of real time in seconds; the runner reads it once per frame.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The machine's monotonic clock (the window host's).</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to (the headless host's, and replays').</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        }

        Now += seconds;
    }
}
