/*
 * Follows the reports a game client sends after initialize, from the posted form to the rows in
 * the store. Tests register a player, post reports, and read them back through the store's own
 * methods, so both the answer and the saved data are checked. Repeated reports are sent on purpose
 * to show what counts as a duplicate. The last tests cover reports for an unknown player and
 * reports with malformed contents, which must be refused. SessionData builds the session payload
 * here and for FaultTests.
 */
using System.Net;

namespace Backend.Tests;

public sealed class ReportTests
{
    /// <summary>
    /// JSON text that travels as a string inside the session JSON. It must come back from the store
    /// character for character, so it is compared as text and not parsed.
    /// </summary>
    private const string Impressions = """{"impressionDataList":[{"g":"","n":"NaN","f":"interstitial","c":2,"r":0}]}""";

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task SessionRecords_AreStoredOncePerKeyAndContents_AndAcknowledgedOnce(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var player = await backend.NewPlayerAsync("device-a");
        // Two records share the key ending in _130 but have different durations. Both must be
        // kept, because a record is identified by its key together with its contents.
        var data = SessionData(($"{player}_100", 30), ($"{player}_130", 12), ($"{player}_130", 5));

        var first = await backend.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data), ("mediation", "2"));
        // The very same payload again: it must succeed with code 0 but report zero stored records,
        // so that a client may resend freely.
        var again = await backend.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data), ("mediation", "2"));
        // The _130 key appears twice and the whole list is posted twice, yet one acknowledgement
        // per distinct key is expected, two in total.
        var keys = $"{player}_100,{player}_130,{player}_130";
        var ack = await backend.PostAsync("updateSessionDataSuccess", ("keys", keys));
        await backend.PostAsync("updateSessionDataSuccess", ("keys", keys));

        Assert.Equal((HttpStatusCode.OK, 0, 3), (first.Status, first.Code, first.Root.GetProperty("stored").GetInt32()));
        Assert.Equal((0, 0), (again.Code, again.Root.GetProperty("stored").GetInt32()));
        Assert.Equal(0, ack.Code);
        var stored = await backend.Server.Store.ReadSessionsAsync(1, default);
        // Sorted and then reversed so that the check doesn't depend on the order in which a store
        // returns its rows.
        Assert.Equal([30, 12, 5], stored.Select(s => s.Duration).Order().Reverse());
        Assert.All(stored, s => Assert.Equal((player, Impressions), (s.PlayerId, s.ImpressionData)));
        Assert.Equal([$"{player}_100", $"{player}_130"], (await backend.Server.Store.ReadSessionAcksAsync(1, default)).Select(a => a.Key).Order());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Progress_WithABatchIdIsStoredOnce_WithoutOneEveryTime(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var player = await backend.NewPlayerAsync("device-a");
        const string progress = """[{"stepName":"GameStart","stepCount":1,"stepDuration":40,"status":1},{"stepName":"L001","stepCount":2,"stepDuration":25,"status":0}]""";

        // Each round posts the same two steps once with a batch id and once without. The batch is
        // stored a single time (2 rows) and the other report both times (4 rows), which gives the
        // 6 expected below.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(0, (await backend.PostAsync("updatePlayerProgress", ("playerId", $"{player}"), ("progress", progress), ("batchId", "b-1"))).Code);
            Assert.Equal(0, (await backend.PostAsync("updatePlayerProgress", ("playerId", $"{player}"), ("progress", progress))).Code);
        }

        var stored = await backend.Server.Store.ReadProgressAsync(1, default);
        Assert.Equal(6, stored.Count);
        Assert.Equal(2, stored.Count(p => p.BatchId == "b-1"));
        // The second step is compared as a whole, which catches swapped columns: its count,
        // duration and status are the distinct numbers 2, 25 and 0.
        Assert.Contains(stored, p => p.Step == new QorvexBackend.ProgressStep("L001", 2, 25, 0) && p.PlayerId == player);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task EveryOtherReport_IsStoredAndReadable(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var player = await backend.NewPlayerAsync("device-a");
        var id = ("playerId", $"{player}");

        // The calls are awaited one after another as the array is filled, so the reports never
        // overlap. The performance report carries no playerId, as it describes a device model.
        var answers = new[]
        {
            await backend.PostAsync("updateSession", id, ("duration", "61"), ("rewardedWatched", "1"), ("interstitialWatched", "2"), ("bannerWatched", "3")),
            await backend.PostAsync("performance", ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("qualitySetting", "8"), ("initialFps", "44"), ("finalFps", "60")),
            await backend.PostAsync("updatePlayerPushAttributes", id, ("pushToken", "token-1")),
            await backend.PostAsync("updatePlayerAdvertiserId", id, ("advertiserId", "ad-1")),
            await backend.PostAsync("updatePlayerAbTestAttributes", id, ("abTestId", "1"), ("abTestGroup", "2")),
        };
        var attribution = await backend.PostAsync("updatePlayerAppsFlyerAttributes", id,
            ("conversionData", """{"af_status":"Non-organic","media_source":"facebook","campaign":"winter","adset":"set-2"}"""));

        Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, 0), (a.Status, a.Code)));
        Assert.Equal(0, attribution.Code);
        // The answer translates the conversion data for the client: media_source becomes
        // refSource, campaign becomes refCampaign and adset becomes refAdGroup.
        Assert.Equal(("facebook", "winter", "set-2"), (attribution.Text("refSource"), attribution.Text("refCampaign"), attribution.Text("refAdGroup")));
        // The conversion data names no creative, so the field is absent instead of empty.
        Assert.False(attribution.Root.TryGetProperty("refCreative", out _));
        var store = backend.Server.Store;
        Assert.Equal(new QorvexBackend.LegacySession(player, 61, 1, 2, 3), Assert.Single(await store.ReadLegacySessionsAsync(1, default)).Session);
        Assert.Equal(new QorvexBackend.PerformanceSample("Desktop", "Linux", 8, 44, 60), Assert.Single(await store.ReadPerformanceAsync(1, default)).Sample);
        // The push token, advertiser id, A/B group and conversion data arrived in four separate
        // reports. Reading them from one object shows that a later report doesn't wipe what an
        // earlier one set.
        var attributes = await store.ReadAttributesAsync(1, player, default);
        Assert.NotNull(attributes);
        Assert.Equal(("token-1", "ad-1", 1, 2), (attributes.PushToken, attributes.AdvertiserId, attributes.AbTestId, attributes.AbTestGroup));
        Assert.Contains("facebook", attributes.ConversionData, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("updateSession", "duration", "61")]
    [InlineData("updateSessionData", "sessionData", "{}")]
    [InlineData("updatePlayerProgress", "progress", "[]")]
    [InlineData("updatePlayerPushAttributes", "pushToken", "t")]
    [InlineData("updatePlayerAdvertiserId", "advertiserId", "a")]
    public async Task AReportForAPlayerTheGameDoesNotHave_IsRefused(string path, string field, string value)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);

        // No player was registered, so id 99 is unknown. The three watched counters complete the
        // body of updateSession; the other paths must give the same refusal with them present.
        var answer = await backend.PostAsync(path, ("playerId", "99"), (field, value), ("rewardedWatched", "0"), ("interstitialWatched", "0"), ("bannerWatched", "0"));

        Assert.Equal((HttpStatusCode.NotFound, 5), (answer.Status, answer.Code));
    }

    /// <summary>
    /// The cases cover a wrong outer type, a bad element inside a list and text that isn't JSON.
    /// For a bad element the message must give its position, counted from 0, so that the sender can
    /// find it.
    /// </summary>
    [Theory]
    [InlineData("updateSessionData", "sessionData", "[1,2]", "must be a JSON object")]
    [InlineData("updateSessionData", "sessionData", """{"impressionDataList":[{"k":"","d":1,"i":"{}"}]}""", "impressionDataList[0]")]
    [InlineData("updatePlayerProgress", "progress", """[{"stepName":"L001","stepCount":1,"stepDuration":-4,"status":1}]""", "element [0]")]
    [InlineData("updatePlayerProgress", "progress", "not json", "is not valid JSON")]
    [InlineData("updatePlayerAppsFlyerAttributes", "conversionData", "\"text\"", "must be a JSON object")]
    public async Task AMalformedReport_IsRefusedNamingWhatIsWrong_AndNothingIsStored(string path, string field, string value, string expected)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // A real player is used, so the refusal can't come from an unknown playerId.
        var player = await backend.NewPlayerAsync("device-a");

        var answer = await backend.PostAsync(path, ("playerId", $"{player}"), (field, value));

        Assert.Equal((HttpStatusCode.BadRequest, 4), (answer.Status, answer.Code));
        Assert.Contains(expected, answer.Text("error"), StringComparison.Ordinal);
        // Both tables are checked whatever the path, since a refused report must leave no partial
        // rows behind.
        Assert.Empty(await backend.Server.Store.ReadSessionsAsync(1, default));
        Assert.Empty(await backend.Server.Store.ReadProgressAsync(1, default));
    }

    /// <summary>
    /// Builds a sessionData value with one entry per record, all sharing the same impression text.
    /// Keys are inserted as they are, so they must not contain characters that JSON needs escaped.
    /// </summary>
    internal static string SessionData(params (string Key, int Duration)[] records)
    {
        // With two dollar signs, single braces are literal JSON and double braces insert values.
        // Serialize turns Impressions into a quoted, escaped string, so "i" holds text and not a
        // nested object.
        var items = records.Select(r => $$"""{"k":"{{r.Key}}","d":{{r.Duration}},"i":{{System.Text.Json.JsonSerializer.Serialize(Impressions)}}}""");
        return $$"""{"impressionDataList":[{{string.Join(",", items)}}]}""";
    }
}
