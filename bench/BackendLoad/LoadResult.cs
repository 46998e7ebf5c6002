using System.Diagnostics;

namespace BackendLoad;

/// <summary>What one phase measured: the calls, their latencies and how many failed.</summary>
public sealed class LoadResult
{
    private readonly double[] _latencies;

    public LoadResult(int calls, int failed, TimeSpan elapsed, double[] latencies)
    {
        Calls = calls;
        Failed = failed;
        Elapsed = elapsed;
        Array.Sort(latencies);
        _latencies = latencies;
    }

    public int Calls { get; }

    public int Failed { get; }

    public TimeSpan Elapsed { get; }

    /// <summary>
    /// Runs <paramref name="call"/> for indexes 0, 1, … up to <paramref name="count"/> on <paramref name="concurrency"/>
    /// workers, each waiting for its answer before the next, until the count or <paramref name="seconds"/> runs out.
    /// </summary>
    public static async Task<LoadResult> MeasureAsync(int concurrency, int count, int seconds, Func<int, Task<bool>> call)
    {
        var next = -1;
        var failed = 0;
        var latencies = new double[count];
        var deadline = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        var workers = new Task[concurrency];
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = Task.Run(async () =>
            {
                while (deadline.Elapsed < limit)
                {
                    var index = Interlocked.Increment(ref next);
                    if (index >= count)
                    {
                        return;
                    }

                    var started = Stopwatch.GetTimestamp();
                    if (!await call(index))
                    {
                        Interlocked.Increment(ref failed);
                    }

                    latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                }
            });
        }

        await Task.WhenAll(workers);
        var elapsed = deadline.Elapsed;

        // Indexes are claimed in order and every claimed one below the count was called.
        var calls = Math.Min(count, next + 1);
        return new LoadResult(calls, failed, elapsed, latencies[..calls]);
    }

    public double Percentile(double p) => _latencies.Length == 0 ? 0 : _latencies[(int)Math.Min(_latencies.Length - 1, p * _latencies.Length)];
}
