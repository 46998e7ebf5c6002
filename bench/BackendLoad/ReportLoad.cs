/*
 * Sends two kinds of report for a fixed set of players and measures them with LoadResult.
 * RegisterAsync has to run first, since it fills the player ids that RunAsync spreads the calls
 * over. SessionsAsync and ProgressAsync supply just the fields of their form; RunAsync adds the
 * player and the common envelope, and CallAsync posts the form and judges the answer.
 */
using System.Globalization;
using System.Text.Json;

namespace BackendLoad;

/// <summary>
/// Workers posting "updateSessionData" (one new keyed record a call) or "updatePlayerProgress" (one new batch of
/// two steps a call) for players registered first, one call after another each, over pooled connections.
/// </summary>
public sealed class ReportLoad : IDisposable
{
    private const int Players = 64;

    private readonly HttpClient _http;
    private readonly Uri _tracker;
    private readonly int _concurrency;
    /// <summary>
    /// Filled by RegisterAsync and afterwards only read, which lets all workers share it without a
    /// lock. While it is empty, the modulo in RunAsync divides by zero.
    /// </summary>
    private readonly List<long> _playerIds = new();

    public ReportLoad(Uri trackerUrl, int concurrency)
    {
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { Timeout = TimeSpan.FromSeconds(30) };
        _tracker = trackerUrl;
        _concurrency = concurrency;
    }

    /// <summary>Registers the players the reports come from.</summary>
    public async Task RegisterAsync()
    {
        // One at a time and untimed; registration is preparation, not part of a measured phase.
        for (var i = 0; i < Players; i++)
        {
            using var content = new FormUrlEncodedContent(Envelope(
                new("platform", "0"), new("environment", "3"), new("deviceId", "report-load-" + i.ToString(CultureInfo.InvariantCulture)),
                new("userAge", "3"), new("lang", "English"), new("deviceModel", "Load Generator"), new("deviceOs", "Linux"), new("clientVersion", "1.0")));
            using var response = await _http.PostAsync(new Uri(_tracker + "/initialize"), content);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // An answer without a numeric playerId throws here and stops the run, instead of
            // leaving later phases with fewer players.
            _playerIds.Add(body.RootElement.GetProperty("playerId").GetInt64());
        }
    }

    /// <summary>
    /// The key joins prefix and index, as in "s_7", so calls of one phase never share a key and a
    /// warm-up with another prefix stays apart from it. The value of "i" is itself JSON held in a
    /// string, hence the doubled escaping.
    /// </summary>
    public Task<LoadResult> SessionsAsync(string prefix, int count, int seconds) => RunAsync("updateSessionData", count, seconds, (index, player) =>
    [
        new("playerId", player),
        new("sessionData", "{\"impressionDataList\":[{\"k\":\"" + prefix + "_" + index.ToString(CultureInfo.InvariantCulture)
            + "\",\"d\":30,\"i\":\"{\\\"impressionDataList\\\":[{\\\"g\\\":\\\"\\\",\\\"n\\\":\\\"NaN\\\",\\\"f\\\":\\\"interstitial\\\",\\\"c\\\":1,\\\"r\\\":0}]}\"}]}"),
        new("mediation", "2"),
    ]);

    /// <summary>
    /// The steps are the same in every call; the batchId, such as "p-7", is what makes each batch a
    /// new one. Reusing a prefix would repeat the ids of the earlier phase.
    /// </summary>
    public Task<LoadResult> ProgressAsync(string prefix, int count, int seconds) => RunAsync("updatePlayerProgress", count, seconds, (index, player) =>
    [
        new("playerId", player),
        new("progress", "[{\"stepName\":\"L001\",\"stepCount\":1,\"stepDuration\":25,\"status\":1},{\"stepName\":\"L002\",\"stepCount\":2,\"stepDuration\":61,\"status\":0}]"),
        new("batchId", prefix + "-" + index.ToString(CultureInfo.InvariantCulture)),
    ]);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Puts the three fields common to all these forms ahead of the caller's own.
    /// </summary>
    private static KeyValuePair<string, string>[] Envelope(params KeyValuePair<string, string>[] fields) =>
        [new("clientApiVersion", "1.2"), new("secretKey", "local-dev-secret"), new("gameId", "1"), .. fields];

    private Task<LoadResult> RunAsync(string path, int count, int seconds, Func<int, string, KeyValuePair<string, string>[]> fields)
    {
        var uri = new Uri(_tracker + "/" + path);
        return LoadResult.MeasureAsync(_concurrency, count, seconds, index =>
        {
            // Players take turns by index: with 64 of them, index 130 goes to position 2, so
            // concurrent calls mostly concern different players.
            var player = _playerIds[index % _playerIds.Count].ToString(CultureInfo.InvariantCulture);
            return CallAsync(uri, Envelope(fields(index, player)));
        });
    }

    private async Task<bool> CallAsync(Uri uri, KeyValuePair<string, string>[] fields)
    {
        using var content = new FormUrlEncodedContent(fields);
        try
        {
            using var response = await _http.PostAsync(uri, content);
            var body = await response.Content.ReadAsStringAsync();
            // An error reported inside a successful HTTP response also counts as failed, because
            // the body must open with return code 0, character for character.
            return response.IsSuccessStatusCode && body.StartsWith("{\"ServerReturnCode\":0,", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Network errors and timeouts become failed calls; any other exception leaves through
            // MeasureAsync and ends the phase.
            return false;
        }
    }
}
