/*
 * Exercises the faults a test can plant in the backend: a fixed status, a delay, a malformed body
 * and a dropped connection. Most tests start the backend in test mode, call Faults.Set for a path,
 * send requests to it and then check both the answer and what was stored. The malformed and
 * dropped answers are followed by an identical resend, which shows whether the first report was
 * kept. The remaining tests cover the HTTP endpoint that sets faults, its absence outside test
 * mode, stopping during a delay, and a mistyped path.
 */
using System.Diagnostics;
using System.Net;
using QorvexBackend;

namespace Backend.Tests;

public sealed class FaultTests
{
    [Fact]
    public async Task AStatusFault_AnswersThatStatusForItsCount_WithoutHandlingTheRequest()
    {
        // Test mode has to be requested at the start, because reading Faults on a backend started
        // without it throws.
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        // With a count of 2 the first two requests get status 500 and the third reaches the normal
        // handler.
        backend.Server.Faults.Set("initialize", Fault.Status(500, count: 2));

        var first = await backend.InitializeAsync("device-a");
        var second = await backend.InitializeAsync("device-a");
        var third = await backend.InitializeAsync("device-a");

        Assert.Equal((HttpStatusCode.InternalServerError, -1), (first.Status, first.Code));
        Assert.Equal(HttpStatusCode.InternalServerError, second.Status);
        Assert.Equal((HttpStatusCode.OK, 0), (third.Status, third.Code));
        Assert.Equal(1, await backend.Server.Store.CountPlayersAsync(1, default));
        // The third request was answered normally, so it must not add to the count of injected
        // faults.
        Assert.Equal(2, backend.Server.Faults.InjectedCount(FaultKind.Status));
    }

    [Fact]
    public async Task ADelayFault_HoldsTheAnswer_ThenAnswersNormally()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        backend.Server.Faults.Set("initialize", Fault.Delay(TimeSpan.FromMilliseconds(300)));
        // Started before the request is sent, so the measured time covers the whole held answer
        // and cannot come out shorter than the delay.
        var clock = Stopwatch.StartNew();

        var answer = await backend.InitializeAsync("device-a");

        Assert.Equal(0, answer.Code);
        Assert.True(clock.ElapsedMilliseconds >= 300, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task AMalformedBodyFault_StoresTheReport_ThenAnswersTextThatIsNotJson()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        var player = await backend.NewPlayerAsync("device-a");
        backend.Server.Faults.Set("updateSessionData", Fault.MalformedBody(count: 1));
        // Built once and sent twice, because a resend counts as a duplicate only if key and
        // contents match.
        var data = ReportTests.SessionData(($"{player}_1", 9));

        var broken = await backend.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data));
        var resent = await backend.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data));

        Assert.Equal(HttpStatusCode.OK, broken.Status);
        // The status is 200, but the body could not be parsed, so Root has the Undefined kind of a
        // default JsonElement.
        Assert.Equal(System.Text.Json.JsonValueKind.Undefined, broken.Root.ValueKind);
        // Zero newly stored records means the first request had already saved this one before its
        // answer was spoiled.
        Assert.Equal((0, 0), (resent.Code, resent.Root.GetProperty("stored").GetInt32()));
        Assert.Single(await backend.Server.Store.ReadSessionsAsync(1, default));
    }

    [Fact]
    public async Task ADroppedConnection_AfterTheReportWasStored_LeavesTheClientWithoutAnAnswer()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        var player = await backend.NewPlayerAsync("device-a");
        backend.Server.Faults.Set("updatePlayerProgress", Fault.DropConnection(count: 1));
        const string progress = """[{"stepName":"L001","stepCount":1,"stepDuration":5,"status":1}]""";

        // The client sees a transport error rather than a status, so it can't tell whether the
        // report arrived. The batchId is what makes the resend harmless: progress sent without one
        // is stored again every time.
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            backend.PostAsync("updatePlayerProgress", ("playerId", $"{player}"), ("progress", progress), ("batchId", "b-7")));
        var resent = await backend.PostAsync("updatePlayerProgress", ("playerId", $"{player}"), ("progress", progress), ("batchId", "b-7"));

        Assert.Equal((0, 0), (resent.Code, resent.Root.GetProperty("stored").GetInt32()));
        Assert.Single(await backend.Server.Store.ReadProgressAsync(1, default));
    }

    [Fact]
    public async Task TheTestEndpoint_SetsAndClearsFaults()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        using var http = new HttpClient();
        var endpoint = new Uri(backend.Server.BaseAddress, "test/faults");

        using var set = await http.PostAsync(endpoint, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["path"] = "initialize", ["kind"] = "status", ["status"] = "503",
        }));
        var faulted = await backend.InitializeAsync("device-a");
        using var cleared = await http.DeleteAsync(endpoint);
        var healthy = await backend.InitializeAsync("device-a");
        // An unknown kind is refused with 400, and the message must repeat the word that was sent.
        using var bad = await http.PostAsync(endpoint, new FormUrlEncodedContent(new Dictionary<string, string> { ["path"] = "initialize", ["kind"] = "explode" }));

        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.Status);
        Assert.Equal(HttpStatusCode.OK, cleared.StatusCode);
        Assert.Equal(0, healthy.Code);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Contains("explode", await bad.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task OutsideTestMode_ThereIsNeitherAnInjectorNorAnEndpoint()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var http = new HttpClient();

        // The form itself names a real path and a fault kind, so the 404 comes from the endpoint
        // not being there.
        using var response = await http.PostAsync(new Uri(backend.Server.BaseAddress, "test/faults"),
            new FormUrlEncodedContent(new Dictionary<string, string> { ["path"] = "initialize", ["kind"] = "drop" }));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Throws<InvalidOperationException>(() => backend.Server.Faults);
    }

    [Fact]
    public async Task Stopping_DoesNotWaitForARequestHeldByALongDelay()
    {
        // Not declared with "await using", because disposing the backend is the very step being
        // timed below.
        var backend = await TestBackend.StartAsync(StoreKind.Sqlite, testMode: true);
        backend.Server.Faults.Set("initialize", Fault.Delay(TimeSpan.FromMinutes(5)));
        var held = backend.InitializeAsync("device-a");
        // Gives the request time to reach the server and enter its delay; stopping earlier might
        // not meet a held request at all.
        await Task.Delay(200);
        var clock = Stopwatch.StartNew();

        await backend.DisposeAsync();

        // The limit of 20 seconds leaves room for a slow shutdown but is far below the five-minute
        // delay, so waiting the delay out would fail.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"stopping took {clock.Elapsed}");
        // Accepts any exception type, since how the cut connection surfaces isn't the point.
        // Awaiting the task also keeps its failure from going unobserved.
        await Assert.ThrowsAnyAsync<Exception>(() => held);
    }

    [Fact]
    public void AFaultForAPathThatDoesNotExist_IsRefused()
    {
        // The path differs from "initialize" by one letter. Refusing it in Set makes a typing
        // error fail at once, instead of leaving a fault that no request would ever trigger.
        var error = Assert.Throws<ArgumentException>(() => new FaultInjector().Set("initialise", Fault.MalformedBody()));
        Assert.Contains("'initialise' is not a tracker path", error.Message, StringComparison.Ordinal);
    }
}
