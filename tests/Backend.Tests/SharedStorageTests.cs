/*
 * Checks that player ids and session records stay single when first calls race or when two servers
 * share one storage. Each theory has one case per store, and the PostgreSQL case is skipped with a
 * reason when no test server is reachable. Requests go over HTTP through TestBackend, and the
 * outcome is then confirmed by reading the server's store directly.
 */
namespace Backend.Tests;

public sealed class SharedStorageTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task ConcurrentFirstCalls_FromOneDevice_GetOnePlayerId(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);

        // WhenAll starts all 24 posts before waiting for answers, so the first calls can overlap.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => backend.InitializeAsync("device-a")));

        Assert.All(answers, a => Assert.Equal(0, a.Code));
        Assert.Single(answers.Select(a => a.Root.GetProperty("playerId").GetInt64()).Distinct());
        Assert.Equal(1, await backend.Server.Store.CountPlayersAsync(1, default));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task TwoServersOnOneStorage_AgreeOnPlayersAndStoreAResentRecordOnce(StoreKind kind)
    {
        await using var first = await TestBackend.StartAsync(kind);
        // Declared after first, so it is disposed before the owner drops the schema and folder.
        await using var second = await first.StartSecondAsync();
        var player = await first.NewPlayerAsync("device-a");
        var data = ReportTests.SessionData(($"{player}_5", 30));

        var sameId = await second.NewPlayerAsync("device-a");
        var viaFirst = await first.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data));
        var viaSecond = await second.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data));

        Assert.Equal(player, sameId);
        Assert.Equal((1, 0), (viaFirst.Root.GetProperty("stored").GetInt32(), viaSecond.Root.GetProperty("stored").GetInt32()));
        Assert.Single(await second.Server.Store.ReadSessionsAsync(1, default));
    }
}
