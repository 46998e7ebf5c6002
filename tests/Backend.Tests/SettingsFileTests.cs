/*
 * Checks how the backend treats the files in its data folder: the settings file of a game, the
 * games.json list and the database. The settings tests edit the file of a running backend and look
 * at the next initialize, which must serve a good edit, ignore a broken one, or refuse if there
 * were never good contents. The last test looks at what a new folder is given and at a restart
 * with an edited list of games.
 */
using System.Net;

namespace Backend.Tests;

public sealed class SettingsFileTests
{
    [Fact]
    public async Task AnEditedSettingsFile_IsServedByTheNextInitialize()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // Loads the file once with its first contents, so the 35 seen later proves that the edit
        // was picked up without a restart.
        Assert.Equal(50, (await backend.InitializeAsync("device-a")).Embedded("settings").GetProperty("oneStarPercent").GetInt32());

        var text = await File.ReadAllTextAsync(backend.Server.GameSettingsPath(1));
        // Replace leaves the text unchanged if it finds no match, spacing included. A change in
        // how the default file is written would therefore show up as a failure of the checks
        // below.
        await InitializeTests.WriteSettingsAsync(backend, text.Replace("\"oneStarPercent\": 50", "\"oneStarPercent\": 35", StringComparison.Ordinal)
            .Replace("\"minClientVersion\": 0", "\"minClientVersion\": 2.1", StringComparison.Ordinal));

        var answer = await backend.InitializeAsync("device-a");
        Assert.Equal(35, answer.Embedded("settings").GetProperty("oneStarPercent").GetInt32());
        Assert.Equal(2.1, answer.Embedded("gameSettings").GetProperty("minClientVersion").GetDouble());
    }

    /// <summary>
    /// The cases are a misspelt name, a wrong type, a number out of range, an empty list, a null
    /// and a file cut short. Apart from the last, each message gives the path of the setting at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("{\"gameSettings\": {\"trackProgres\": true}}", "gameSettings.trackProgres is not a game setting")]
    [InlineData("{\"gameSettings\": {\"trackProgress\": \"yes\"}}", "gameSettings.trackProgress must be true or false")]
    [InlineData("{\"gameSettings\": {}, \"qualitySetting\": 11}", "qualitySetting must be a whole number from 1 to 10")]
    [InlineData("{\"gameSettings\": {}, \"abTest\": {\"id\": 1, \"groups\": []}}", "abTest.groups must be an array of 1 to 100 groups")]
    [InlineData("{\"gameSettings\": {}, \"remoteSettings\": {\"x\": null}}", "remoteSettings.x is null")]
    [InlineData("{\"gameSettings\": {", "not valid JSON")]
    public async Task ABrokenEdit_IsLoggedWithThePathAndTheFault_AndTheLastGoodSettingsStayServed(string broken, string expected)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // Good settings have to be served once before the edit, so that there are last good
        // contents to fall back on.
        await backend.InitializeAsync("device-a");

        await InitializeTests.WriteSettingsAsync(backend, broken);
        var answer = await backend.InitializeAsync("device-a");

        Assert.Equal(0, answer.Code);
        Assert.Equal(50, answer.Embedded("settings").GetProperty("oneStarPercent").GetInt32());
        // The file path, the fault and the fallback must all be in the same log line, so one line
        // tells an operator the whole story.
        Assert.Contains(backend.Log, line => line.Contains(backend.Server.GameSettingsPath(1), StringComparison.Ordinal)
            && line.Contains(expected, StringComparison.Ordinal) && line.Contains("keeping its last good contents", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ASettingsFileThatWasNeverGood_RefusesInitializeAsUnavailable_WithoutRegisteringThePlayer()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // Written before any initialize has been sent, so no good contents exist to keep serving,
        // and the answer is 503 with code 7.
        await File.WriteAllTextAsync(backend.Server.GameSettingsPath(1), "[]");

        var answer = await backend.InitializeAsync("device-a");

        Assert.Equal((HttpStatusCode.ServiceUnavailable, 7), (answer.Status, answer.Code));
        // Settings must be resolved before the player is registered, or a failed initialize would
        // leave a player behind.
        Assert.Equal(0, await backend.Server.Store.CountPlayersAsync(1, default));
        Assert.Contains(backend.Log, line => line.Contains("the file must be an object", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ANewDataFolder_GetsOneGameWithTheDefaultSecret_AndAnExistingOneKeepsItsGames()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var games = Path.Combine(backend.Folder, "games.json");
        Assert.Contains("\"secretKey\": \"test-secret\"", await File.ReadAllTextAsync(games), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(backend.Folder, "backend.db")));

        await File.WriteAllTextAsync(games, """{"games": [{"gameId": 1, "secretKey": "test-secret"}, {"gameId": 5, "secretKey": "five"}]}""");
        // Game 5 is added while the backend runs; the restart then has to use the edited list and
        // not write the default one over it.
        await backend.RestartAsync();

        var five = await backend.PostRawAsync("initialize", [("clientApiVersion", "1.2"), ("secretKey", "five"), ("gameId", "5"),
            ("platform", "0"), ("environment", "3"), ("deviceId", "d"), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", "m"), ("deviceOs", "o"), ("clientVersion", "1.0")]);
        // Code 7 rather than 2 or 3 shows that game 5 and its secret were recognised; what it
        // lacks is usable settings. Game 1 must go on working beside it.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, 7), (five.Status, five.Code));
        Assert.Equal(0, (await backend.InitializeAsync("device-a")).Code);
    }
}
