using System.Diagnostics;
using System.Globalization;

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

    public double Percentile(double p) => _latencies.Length == 0 ? 0 : _latencies[(int)Math.Min(_latencies.Length - 1, p * _latencies.Length)];
}

/// <summary>A fixed number of workers posting initialize forms, one after another each, over pooled connections.</summary>
public sealed class InitializeLoad : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _initialize;
    private readonly int _concurrency;

    public InitializeLoad(Uri trackerUrl, int concurrency)
    {
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { Timeout = TimeSpan.FromSeconds(30) };
        _initialize = new Uri(trackerUrl + "/initialize");
        _concurrency = concurrency;
    }

    /// <summary>Calls with device ids prefix-0, prefix-1, …; with <paramref name="wrapAt"/> above 0 the ids repeat from 0 after that many.</summary>
    public async Task<LoadResult> RunAsync(string prefix, int count, int seconds, int wrapAt)
    {
        var next = -1;
        var failed = 0;
        var latencies = new double[count];
        var deadline = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        var workers = new Task[_concurrency];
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

                    var device = wrapAt > 0 ? index % wrapAt : index;
                    var started = Stopwatch.GetTimestamp();
                    if (!await CallAsync($"{prefix}-{device.ToString(CultureInfo.InvariantCulture)}"))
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

    public void Dispose() => _http.Dispose();

    private async Task<bool> CallAsync(string deviceId)
    {
        using var content = new FormUrlEncodedContent(
        [
            new("clientApiVersion", "1.2"), new("secretKey", "local-dev-secret"), new("gameId", "1"), new("platform", "0"),
            new("environment", "3"), new("deviceId", deviceId), new("userAge", "3"), new("lang", "English"),
            new("deviceModel", "Load Generator"), new("deviceOs", "Linux"), new("clientVersion", "1.0"),
        ]);
        try
        {
            using var response = await _http.PostAsync(_initialize, content);
            var body = await response.Content.ReadAsStringAsync();
            return response.IsSuccessStatusCode && body.StartsWith("{\"ServerReturnCode\":0,", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
