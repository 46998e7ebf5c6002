using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>Prints figures as aligned lines and offers the two measurements every benchmark needs.</summary>
public sealed class BenchReport
{
    public void Figure(string label, double value, string unit)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-58} {value,12:0.###} {unit}"));
    }

    public void Note(string text) => Console.WriteLine($"  {text}");

    /// <summary>Runs <paramref name="action"/> <paramref name="iterations"/> times after a warm-up; returns seconds per iteration and bytes allocated per iteration.</summary>
    public static (double SecondsPerIteration, double BytesPerIteration) Measure(int iterations, Action action, int warmup = -1)
    {
        for (var i = 0; i < (warmup < 0 ? Math.Max(1, iterations / 10) : warmup); i++)
        {
            action();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            action();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalSeconds / iterations, (double)bytes / iterations);
    }
}
