using System.Collections;
using Platform;
using Platform.Coroutines;
using QorvexUtils;

namespace QorvexGM;

/// <summary>Measures the frame rate: samples at a fixed real-time rate, outliers beyond one deviation dropped, averaged.</summary>
public sealed class QorGmFpsSampler
{
    private readonly List<float> _snapshots = new();

    public QorLog Log { get; } = new("QorGmFpsSampler", DebugLevels.Info);

    /// <summary>Takes <paramref name="sampleCount"/> samples, <paramref name="sampleRate"/> a second, and calls back with their average.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _snapshots.Clear();
        CoroutineController.StartCoroutine(Sample(sampleCount, sampleRate, onComplete));
    }

    /// <summary>The values whose number lies within <paramref name="k"/> population deviations of the mean, in their order.</summary>
    public static List<T> SkipOutliers<T>(IReadOnlyList<T> values, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(selector);
        var kept = new List<T>(values.Count);
        if (values.Count == 0)
        {
            return kept;
        }

        var mean = Mean(values, selector);
        var limit = k * StandardDeviation(values, selector);
        foreach (var value in values)
        {
            if (Math.Abs(selector(value) - mean) <= limit)
            {
                kept.Add(value);
            }
        }

        return kept;
    }

    /// <summary>The population standard deviation of the selected numbers of a non-empty list.</summary>
    public static double StandardDeviation<T>(IReadOnlyList<T> values, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            throw new ArgumentException("a standard deviation needs at least one value", nameof(values));
        }

        var mean = Mean(values, selector);
        var sum = 0.0;
        foreach (var value in values)
        {
            var deviation = selector(value) - mean;
            sum += deviation * deviation;
        }

        return Math.Sqrt(sum / values.Count);
    }

    private static double Mean<T>(IReadOnlyList<T> values, Func<T, double> selector)
    {
        var sum = 0.0;
        foreach (var value in values)
        {
            sum += selector(value);
        }

        return sum / values.Count;
    }

    private IEnumerator Sample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        var wait = new WaitForSecondsRealtime(1f / sampleRate);
        while (_snapshots.Count < sampleCount)
        {
            yield return wait;
            _snapshots.Add(Time.unscaledDeltaTime > 0 ? 1f / Time.unscaledDeltaTime : 0f);
        }

        var kept = SkipOutliers(_snapshots, 1, static sample => sample);
        var sum = 0.0;
        foreach (var sample in kept)
        {
            sum += sample;
        }

        onComplete(kept.Count == 0 ? 0f : (float)(sum / kept.Count));
    }
}
