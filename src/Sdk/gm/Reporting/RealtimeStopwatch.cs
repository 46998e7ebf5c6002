using Platform;

namespace QorvexGM;

/// <summary>A stopwatch on the engine's real-time clock, so headless runs decide how much time passes.</summary>
public sealed class RealtimeStopwatch
{
    private double _accumulated;
    private double _startedAt;

    public bool IsRunning { get; private set; }

    public double ElapsedSeconds => _accumulated + (IsRunning ? Time.realtimeSinceStartup - _startedAt : 0);

    /// <summary>The elapsed seconds rounded to the nearest whole second, halves to the even neighbour.</summary>
    public int ElapsedWholeSeconds => (int)Math.Round(ElapsedSeconds, MidpointRounding.ToEven);

    public void Start()
    {
        if (!IsRunning)
        {
            _startedAt = Time.realtimeSinceStartup;
            IsRunning = true;
        }
    }

    public void Stop()
    {
        if (IsRunning)
        {
            _accumulated += Time.realtimeSinceStartup - _startedAt;
            IsRunning = false;
        }
    }

    public void Reset()
    {
        _accumulated = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }
}
