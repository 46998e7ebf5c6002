/*
 * Posts initialize forms over one shared HttpClient and judges each answer by both its HTTP status
 * and the start of its body. RunAsync turns every index handed out by LoadResult.MeasureAsync into
 * a device id for CallAsync, whose false return is what gets counted as failed. Runs on one
 * instance reuse its connections until Dispose.
 */
using System.Globalization;

namespace BackendLoad;

/// <summary>A fixed number of workers posting initialize forms, one after another each, over pooled connections.</summary>
public sealed class InitializeLoad : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _initialize;
    private readonly int _concurrency;

    public InitializeLoad(Uri trackerUrl, int concurrency)
    {
        // One connection per worker is allowed, so no worker queues behind another. A call that
        // takes over 30 seconds is cancelled and ends in the catch of CallAsync.
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { Timeout = TimeSpan.FromSeconds(30) };
        _initialize = new Uri(trackerUrl + "/initialize");
        _concurrency = concurrency;
    }

    /// <summary>Calls with device ids prefix-0, prefix-1, …; with <paramref name="wrapAt"/> above 0 the ids repeat from 0 after that many.</summary>
    public Task<LoadResult> RunAsync(string prefix, int count, int seconds, int wrapAt) =>
        LoadResult.MeasureAsync(_concurrency, count, seconds, index =>
        {
            // With wrapAt 500, index 1203 becomes device 203; with 0 it stays 1203.
            var device = wrapAt > 0 ? index % wrapAt : index;
            return CallAsync($"{prefix}-{device.ToString(CultureInfo.InvariantCulture)}");
        });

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
            // A lost connection or a timeout counts as one failed call, so the worker goes on with
            // the next index.
            return false;
        }
    }
}
