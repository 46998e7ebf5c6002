/*
 * Starts a backend over SQLite or PostgreSQL and checks what its initialize call answers: player
 * id, A/B group, served settings, country code and quality setting. The tests run the whole path,
 * from a posted form through the store and the game's settings file back to the JSON the client
 * reads. Those that need other settings first call WriteSettingsAsync, which replaces the file
 * while the backend runs, and then initialize again to see the change. Each test starts its own
 * backend, so device names can repeat between tests without sharing players.
 */
using System.Net;
using System.Text.Json;
using QorvexBackend;

namespace Backend.Tests;

public sealed class InitializeTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Initialize_AnswersEveryFieldTheClientReads(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        // Read before the call to give serverTime a lower bound; the upper bound is read after the
        // answer. One second of slack is allowed on both sides.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var answer = await backend.InitializeAsync("device-a");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(0, answer.Code);
        Assert.True(answer.Root.GetProperty("playerId").GetInt64() > 0);
        Assert.Equal(1, answer.Root.GetProperty("abTestId").GetInt32());
        Assert.InRange(answer.Root.GetProperty("abTestGroup").GetInt32(), 1, 2);
        Assert.InRange(answer.Root.GetProperty("serverTime").GetInt64(), before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        Assert.Equal("GB", answer.Text("countryCode"));
        // This fresh backend has had no performance report, so the field must be missing
        // altogether, not present as null or zero.
        Assert.False(answer.Root.TryGetProperty("qualitySetting", out _));
        var gameSettings = answer.Embedded("gameSettings");
        foreach (var (name, kindOfValue) in ServedSettings.GameSettingFields)
        {
            var value = gameSettings.GetProperty(name).ValueKind;
            // JSON has separate kinds for true and false, so False is folded into True: an
            // expected kind of True accepts either boolean.
            Assert.Equal(kindOfValue, value == JsonValueKind.False ? JsonValueKind.True : value);
        }

        Assert.True(gameSettings.GetProperty("trackProgress").GetBoolean());
        Assert.Equal(50, answer.Embedded("settings").GetProperty("oneStarPercent").GetInt32());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task PlayerId_IsStablePerDevice_AcrossARestartOnTheSameData(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var first = await backend.NewPlayerAsync("device-a");
        var other = await backend.NewPlayerAsync("device-b");

        await backend.RestartAsync();

        Assert.NotEqual(first, other);
        Assert.Equal(first, await backend.NewPlayerAsync("device-a"));
        Assert.Equal(other, await backend.NewPlayerAsync("device-b"));
        // Four registrations from two devices must leave two players, so the calls after the
        // restart found the stored rows and added none.
        Assert.Equal(2, await backend.Server.Store.CountPlayersAsync(1, default));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task AbGroups_AreRepeatablePerPlayer_SpreadOverEveryGroup_AndFollowAReportedGroup(StoreKind store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        // Only the second group, B, overrides oneStarPercent. Group 2 must therefore get 40, while
        // groups 1 and 3 fall back to the common 50.
        await WriteSettingsAsync(backend, """
            {"gameSettings": {"trackProgress": true}, "remoteSettings": {"oneStarPercent": 50},
             "abTest": {"id": 7, "groups": [{"name": "A"}, {"name": "B", "remoteSettings": {"oneStarPercent": 40}}, {"name": "C"}]}}
            """);
        var seen = new HashSet<int>();
        // The group follows from the player id, so it takes a number of players to see all three
        // groups turn up.
        for (var i = 0; i < 30; i++)
        {
            var answer = await backend.InitializeAsync($"device-{i}");
            var group = answer.Root.GetProperty("abTestGroup").GetInt32();
            seen.Add(group);
            // Both stores spread players alike: PostgreSQL chooses the group in its registration statement.
            Assert.Equal(AbGroups.Assign(1, 7, answer.Root.GetProperty("playerId").GetInt64(), 3), group);
            Assert.Equal(7, answer.Root.GetProperty("abTestId").GetInt32());
            Assert.Equal(group == 2 ? 40 : 50, answer.Embedded("settings").GetProperty("oneStarPercent").GetInt32());
            // Asking again for the same device must give the same group, not a new draw.
            Assert.Equal(group, (await backend.InitializeAsync($"device-{i}")).Root.GetProperty("abTestGroup").GetInt32());
        }

        Assert.Equal([1, 2, 3], seen.Order());

        var player = await backend.NewPlayerAsync("device-0");
        var current = (await backend.InitializeAsync("device-0")).Root.GetProperty("abTestGroup").GetInt32();
        // Steps to the next group and wraps round: 1 becomes 2, 2 becomes 3, 3 becomes 1. The
        // result is in range and differs from the current group, so the last assertion can't pass
        // by accident.
        var moved = current % 3 + 1;
        var report = await backend.PostAsync("updatePlayerAbTestAttributes", ("playerId", $"{player}"), ("abTestId", "7"), ("abTestGroup", $"{moved}"));
        Assert.Equal(0, report.Code);
        // The reported group now takes precedence over the one AbGroups.Assign computes for this
        // player.
        Assert.Equal(moved, (await backend.InitializeAsync("device-0")).Root.GetProperty("abTestGroup").GetInt32());
    }

    [Fact]
    public async Task NoAbTest_SendsNeitherAbField()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        await WriteSettingsAsync(backend, """{"gameSettings": {}, "abTest": null}""");

        var answer = await backend.InitializeAsync("device-a");

        Assert.Equal(0, answer.Code);
        Assert.False(answer.Root.TryGetProperty("abTestId", out _));
        Assert.False(answer.Root.TryGetProperty("abTestGroup", out _));
        // With no remoteSettings in the file, settings is still sent, as an empty object in text
        // form.
        Assert.Equal("{}", answer.Text("settings"));
    }

    [Fact]
    public async Task QualitySetting_IsTheFilesValue_OrWhatTheSameDeviceModelLastReported()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // The report carries a device model but no player id, so its quality value can reach a
        // later initialize only through the model.
        var report = await backend.PostAsync("performance",
            ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("qualitySetting", "7"), ("initialFps", "40"), ("finalFps", "58"));
        Assert.Equal(0, report.Code);

        Assert.Equal(7, (await backend.InitializeAsync("device-a")).Root.GetProperty("qualitySetting").GetInt32());

        // The file's 4 must win over the 7 reported above, and the lower-case country code must
        // come back in upper case.
        await WriteSettingsAsync(backend, """{"gameSettings": {}, "qualitySetting": 4, "countryCode": "de"}""");
        var forced = await backend.InitializeAsync("device-a");
        Assert.Equal(4, forced.Root.GetProperty("qualitySetting").GetInt32());
        Assert.Equal("DE", forced.Text("countryCode"));
    }

    /// <summary>
    /// Replaces the settings of game 1 under a running backend, without a restart. The backend
    /// tells a changed file by its time stamp, so the stamp must differ from the earlier one; if
    /// the write left it equal, it is moved one second on.
    /// </summary>
    internal static async Task WriteSettingsAsync(TestBackend backend, string text)
    {
        var path = backend.Server.GameSettingsPath(1);
        var before = File.GetLastWriteTimeUtc(path);
        await File.WriteAllTextAsync(path, text);
        // A rewrite within the file system's time-stamp granularity would look unchanged.
        if (File.GetLastWriteTimeUtc(path) == before)
        {
            File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
        }
    }
}
