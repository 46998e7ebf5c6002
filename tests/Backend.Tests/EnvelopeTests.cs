/*
 * Checks that the backend turns away requests with a bad version, secret, game id, path, field or
 * body type, each with a fitting HTTP status and ServerReturnCode. Every test starts a backend of
 * its own on SQLite, sends one bad request and reads both codes from the answer. PostRawAsync is
 * given the version, secret and game id by the test, so these can be wrong; calls to PostAsync
 * leave them out and pass the fields of the path.
 */
using System.Net;

namespace Backend.Tests;

public sealed class EnvelopeTests
{
    /// <summary>
    /// Each row departs in one value from the good envelope of version 1.2, the test secret, game 1
    /// and a known path. The codes keep near cases apart: game "2" is well formed but unknown (404,
    /// code 2), while game "one" is not a number (400, code 4).
    /// </summary>
    public static TheoryData<string, string, string, string, HttpStatusCode, int> Refusals => new()
    {
        // clientApiVersion, secretKey, gameId, path → HTTP status, ServerReturnCode
        { "1.2", "wrong-secret", "1", "initialize", HttpStatusCode.Unauthorized, 3 },
        { "1.2", TestBackend.Secret, "2", "initialize", HttpStatusCode.NotFound, 2 },
        { "1.1", TestBackend.Secret, "1", "initialize", HttpStatusCode.BadRequest, 1 },
        { "1.2", TestBackend.Secret, "one", "updateSessionData", HttpStatusCode.BadRequest, 4 },
        { "1.2", "", "1", "performance", HttpStatusCode.BadRequest, 4 },
        { "1.2", TestBackend.Secret, "1", "updateEverything", HttpStatusCode.NotFound, 6 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ABadEnvelope_IsRefusedWithItsOwnCode_AndTheSecretIsNeverLogged(
        string version, string secret, string gameId, string path, HttpStatusCode status, int code)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);

        var answer = await backend.PostRawAsync(path, [("clientApiVersion", version), ("secretKey", secret), ("gameId", gameId), ("deviceId", "d")]);

        Assert.Equal(status, answer.Status);
        Assert.Equal(code, answer.Code);
        Assert.False(string.IsNullOrEmpty(answer.Text("error")));
        Assert.Contains(backend.Log, line => line.Contains("refused", StringComparison.Ordinal));
        // Both secrets are searched for in every row, so a refusal that echoes the sent fields
        // into the log fails here, whichever secret was sent.
        Assert.DoesNotContain(backend.Log, line => line.Contains("wrong-secret", StringComparison.Ordinal) || line.Contains(TestBackend.Secret, StringComparison.Ordinal));
        // Although a deviceId is sent, game 1 must still have no players: the refusal has to come
        // before a player is registered.
        Assert.Equal(0, await backend.Server.Store.CountPlayersAsync(1, default));
    }

    /// <summary>
    /// Taken from the server's own path list, so a path added there is tested without an edit here.
    /// </summary>
    public static TheoryData<string> Paths => new(QorvexBackend.TrackerPaths.All);

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task AWrongSecret_IsRefusedOnEveryPath(string path)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var player = await backend.NewPlayerAsync("device-a");

        // The player exists, so playerId is not what is wrong. The fields particular to the path
        // are missing, so 401 with code 3 also shows that the secret is judged before them.
        var answer = await backend.PostRawAsync(path, [("clientApiVersion", "1.2"), ("secretKey", "wrong-secret"), ("gameId", "1"), ("playerId", $"{player}")]);

        Assert.Equal((HttpStatusCode.Unauthorized, 3), (answer.Status, answer.Code));
    }

    [Theory]
    [InlineData("deviceId", "", "field \"deviceId\" is empty")]
    [InlineData("userAge", "-1", "field \"userAge\" must be a whole number")]
    [InlineData("clientVersion", "1,5", "field \"clientVersion\" must be a number")]
    public async Task ABadInitializeField_IsNamedInTheRefusal(string field, string value, string expected)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // A complete set of good values; the one under test is overwritten below, so the refusal
        // can be traced to that field alone.
        var fields = new Dictionary<string, string>
        {
            ["platform"] = "0", ["environment"] = "3", ["deviceId"] = "d", ["userAge"] = "0", ["lang"] = "English",
            ["deviceModel"] = "m", ["deviceOs"] = "o", ["clientVersion"] = "1.0",
        };
        fields[field] = value;

        var answer = await backend.PostAsync("initialize", [.. fields.Select(f => (f.Key, f.Value))]);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(4, answer.Code);
        Assert.StartsWith(expected, answer.Text("error"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABodyThatIsNotAForm_IsRefused()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var http = new HttpClient();
        using var content = new StringContent("""{"gameId": 1}""", System.Text.Encoding.UTF8, "application/json");

        // Posted with a plain HttpClient because the body has to be JSON instead of form fields.
        // The status is 415, yet the body must still carry a ServerReturnCode for the client to
        // read.
        using var response = await http.PostAsync(new Uri(backend.Server.TrackerUrl + "/initialize"), content);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Contains("\"ServerReturnCode\":4", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
