using System.Globalization;

namespace QorvexGM;

/// <summary>
/// One funnel step: "GameStart" or "L" + the level in at least three digits, how many finished plays it
/// aggregates, their summed seconds and the result (1 succeeded, 0 failed). The clock is not stored.
/// </summary>
public sealed class PlayerProgress
{
    public string stepName;
    public int stepCount;
    public int stepDuration;
    public int status;

    private readonly RealtimeStopwatch _stopwatch = new();

    /// <summary>A running step named <paramref name="stepName"/>.</summary>
    public PlayerProgress(string stepName)
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>A stopped record (read back from storage).</summary>
    public PlayerProgress(string stepName, int stepCount, int stepDuration, int status)
    {
        this.stepName = stepName;
        this.stepCount = stepCount;
        this.stepDuration = stepDuration;
        this.status = status;
    }

    /// <summary>The aggregation key: the step name followed by the status (L0011, GameStart1).</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    public bool IsRunning => _stopwatch.IsRunning;

    public void Pause() => _stopwatch.Stop();

    public void Resume() => _stopwatch.Start();

    /// <summary>Adds the clock's whole seconds (halves to even) to the duration and sets the clock back to zero, stopped.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += _stopwatch.ElapsedWholeSeconds;
        _stopwatch.Reset();
    }

    public void Finalize(int targetStatus)
    {
        status = targetStatus;
        stepCount = 1;
        SaveDuration();
    }
}
