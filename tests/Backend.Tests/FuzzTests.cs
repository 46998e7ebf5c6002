/*
 * Posts broken and hostile requests over HTTP to a backend that each test starts for itself. For
 * the malformed ones, Cases spoils a valid request in one way at a time from the fields in
 * FuzzCorpus, PostAsync sends it, and the status and code are compared with the expected pair.
 * SnapshotAsync turns the store into text before and after, so anything a refused request leaves
 * behind shows as a difference. The hostile-data test goes the other way: every post must succeed,
 * and only then are the dashboard pages read. Random bodies come from seeded generators, so a
 * failing case comes back on the next run.
 */
using System.Net;
using System.Text;
using QorvexBackend;
using Xunit.Abstractions;

namespace Backend.Tests;

/// <summary>
/// Malformed requests, generated from each path's fields, at every tracker path and the login: each gets
/// its documented code, nothing of a refused request is stored, and hostile but storable data leaves every
/// dashboard page readable. Bounded: a fixed, seeded set of requests.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>
    /// Also the number of random bodies sent to the login.
    /// </summary>
    private const int RandomBodiesPerPath = 12;

    /// <summary>
    /// Static because xUnit builds a new FuzzTests for each test case, and one client can reuse its
    /// connections across them. A server that hangs ends in an exception after 60 seconds.
    /// </summary>
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };

    private readonly ITestOutputHelper _output;

    public FuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// The store attributes supply kind, so the same requests and expected codes apply to each
    /// store.
    /// </summary>
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task MalformedRequests_AtEveryPath_GetTheDocumentedCode_AndStoreNothing(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        // The player must exist, or requests meant to fail for another reason could be refused as
        // unknown player, code 5.
        var player = await backend.NewPlayerAsync("fuzz-player");
        // One generator serves the paths in turn, so adding or reordering paths changes the random
        // bytes that later paths receive.
        var random = new Random(31);
        var seen = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var path in TrackerPaths.All)
        {
            // Taken anew for each path, so a difference points to the path that caused it.
            var before = await SnapshotAsync(backend, player);
            var fields = FuzzCorpus.FieldsOf(path, player);
            var tried = 0;
            // Cases yields lazily, so the bodies of several megabytes are built one at a time as
            // they are sent.
            foreach (var (what, body, contentType, status, code) in Cases(fields, random))
            {
                var (gotStatus, gotCode) = await PostAsync(backend, path, body, contentType);
                // Both halves must match: an unknown game and an unknown player are both 404 and
                // differ only in code, 2 against 5.
                Assert.True((status, code) == (gotStatus, gotCode), $"{path}, {what}: expected {status}/{code}, got {gotStatus}/{gotCode}");
                // Counts answers under keys such as "400/4"; a key not seen before starts from 0.
                seen[$"{(int)gotStatus}/{gotCode}"] = seen.GetValueOrDefault($"{(int)gotStatus}/{gotCode}") + 1;
                tried++;
            }

            Assert.Equal(before, await SnapshotAsync(backend, player));
            _output.WriteLine($"{path}: {tried} malformed requests refused, nothing stored");
        }

        _output.WriteLine("codes seen: " + string.Join(", ", seen.Select(s => $"{s.Key} ×{s.Value}")));
        // Correct answers are not enough: a log line containing [Server] fails the test too. The
        // forged line in FuzzCorpus carries other tags, so it would not trip this check by itself.
        Assert.DoesNotContain(backend.Log, line => line.Contains("[Server]", StringComparison.Ordinal));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task TheRequestsThatOnceBrokeTheServer_AreRefusedWithTheirCode_OnBothStoresAlike(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var player = await backend.NewPlayerAsync("regression-player");
        var before = await SnapshotAsync(backend, player);

        foreach (var (name, path, fields, code) in FuzzCorpus.Regressions)
        {
            // The real player id goes first and the listed field completes what the path requires,
            // leaving the bad value as the reason to refuse.
            var answer = await backend.PostAsync(path, [("playerId", $"{player}"), .. fields]);

            Assert.True(answer.Code == code && answer.Status == HttpStatusCode.BadRequest, $"{name}: {answer}");
            // The error must open with the name of the entry's first field, which shows that this
            // value was refused and not some other part of the request.
            Assert.StartsWith($"field \"{fields[0].Name}\"", answer.Text("error"), StringComparison.Ordinal);
        }

        Assert.Equal(before, await SnapshotAsync(backend, player));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task HostileButStorableData_IsStoredAsSent_AndEveryDashboardPageStillShows(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        foreach (var (hostile, index) in FuzzCorpus.Hostile.Select((h, i) => (h, i)))
        {
            // A complete JSON string with its quotes, which is why the templates below place it
            // without quotes of their own.
            var json = System.Text.Json.JsonSerializer.Serialize(hostile);
            // The index keeps device ids apart even if a value were listed twice.
            var device = $"{hostile}-{index}";
            var answer = await backend.InitializeAsync(device, ("advertiserId", hostile));
            Assert.True(answer.Code == 0, $"{hostile}: {answer}");
            var player = answer.Root.GetProperty("playerId").GetInt64();
            // Encoded twice: the impression list is JSON text carried inside a JSON string, so the
            // finished object is serialized again as a string. Inserting the object directly would
            // change the type of "i".
            var impressions = System.Text.Json.JsonSerializer.Serialize($$"""{"impressionDataList":[{"g":{{json}},"n":{{json}},"f":{{json}},"c":1,"r":0.5}]}""");
            // One post for each remaining kind of data, so the value reaches every store table the
            // pages may draw on. It serves as session key, step name and even as a property name
            // in conversionData. In the second session entry "i" is the bare value and not an
            // impression list. Only keys alters the value, by dropping commas, which none of the
            // current values contain.
            var posts = new (string Path, (string, string)[] Fields)[]
            {
                ("updateSessionData", [("playerId", $"{player}"), ("sessionData", $$"""{"impressionDataList":[{"k":{{json}},"d":30,"i":{{impressions}}},{"k":"k{{index}}","d":5,"i":{{json}}}]}""")]),
                ("updateSessionDataSuccess", [("keys", hostile.Replace(",", "", StringComparison.Ordinal))]),
                ("updatePlayerProgress", [("playerId", $"{player}"), ("progress", $$"""[{"stepName":{{json}},"stepCount":1,"stepDuration":3,"status":0},{"stepName":"L001","stepCount":1,"stepDuration":3,"status":1}]""")]),
                ("performance", [("deviceModel", hostile), ("deviceOs", hostile), ("qualitySetting", "4"), ("initialFps", "30"), ("finalFps", "31")]),
                ("updatePlayerAppsFlyerAttributes", [("playerId", $"{player}"), ("conversionData", $$"""{"media_source":{{json}},"campaign":{{json}},{{json}}:{{json}}}""")]),
                ("updatePlayerPushAttributes", [("playerId", $"{player}"), ("pushToken", hostile)]),
                ("updatePlayerAbTestAttributes", [("playerId", $"{player}"), ("abTestId", "1"), ("abTestGroup", "9")]),
                ("updatePlayerAdvertiserId", [("playerId", $"{player}"), ("advertiserId", hostile)]),
                ("updateSession", [("playerId", $"{player}"), ("duration", "10"), ("rewardedWatched", "1"), ("interstitialWatched", "1"), ("bannerWatched", "0")]),
            };
            foreach (var (path, fields) in posts)
            {
                var stored = await backend.PostAsync(path, fields);
                Assert.True(stored.Code == 0, $"{path} with {hostile}: {stored}");
            }

            // Reads the store directly, so no page encoding can hide a changed value. The
            // attributes must exist by now, since the push token was just accepted.
            Assert.Equal(hostile, (await backend.Server.Store.ReadAttributesAsync(1, player, default))!.PushToken);
        }

        // Runs after the loop so that each page is rendered with all the hostile values stored
        // together.
        using var client = new DashboardClient(backend.Server.BaseAddress);
        foreach (var (path, _) in DashboardPage.Pages)
        {
            var html = await client.PageAsync(path.TrimStart('/'));
            // Encoded text such as &lt;script&gt; passes. The match is on the bare tag, so a page
            // that gained an inline <script> of its own would fail here, while one with attributes
            // would not.
            Assert.DoesNotContain("<script>", html, StringComparison.Ordinal);
            Assert.DoesNotContain("<img src=x", html, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task MalformedLogins_Get400_AndCountAsNoWrongGuess()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var login = new Uri(backend.Server.BaseAddress, "login");
        var random = new Random(7);
        // Ten fixed cases, joined below by twelve random ones. A list, unlike the lazy Cases,
        // because the closing message needs the count.
        var cases = new List<(string What, byte[] Body, string? ContentType)>
        {
            ("no body", [], null),
            ("JSON", "{\"password\":\"x\"}"u8.ToArray(), "application/json"),
            ("plain text", "password=x"u8.ToArray(), "text/plain"),
            ("broken multipart", "--b\r\nContent-Disposition: form-data; name=\"password\"\r\n\r\nx"u8.ToArray(), "multipart/form-data; boundary=b"),
            ("no password", "next=%2F"u8.ToArray(), "application/x-www-form-urlencoded"),
            ("password twice", "password=a&password=b"u8.ToArray(), "application/x-www-form-urlencoded"),
            ("empty password", "password="u8.ToArray(), "application/x-www-form-urlencoded"),
            ("oversized password", Encoding.ASCII.GetBytes("password=" + new string('p', 2000)), "application/x-www-form-urlencoded"),
            ("value past the form limit", Encoding.ASCII.GetBytes("password=" + new string('p', 5 * 1024 * 1024)), "application/x-www-form-urlencoded"),
            ("body past the request limit", new byte[9 * 1024 * 1024], "application/x-www-form-urlencoded"),
        };
        for (var i = 0; i < RandomBodiesPerPath; i++)
        {
            cases.Add(($"random bytes {i}", RandomBytes(random), "application/x-www-form-urlencoded"));
        }

        foreach (var (what, body, contentType) in cases)
        {
            var status = await SendAsync(login, body, contentType);
            // Either status will do, as the list mixes malformed bodies with ones that are too
            // large.
            Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, $"login, {what}: {(int)status}");
        }

        using var client = new DashboardClient(backend.Server.BaseAddress);
        // Must follow the loop: after 22 malformed logins, a well-formed wrong password still has
        // to get the ordinary 401. If the malformed ones had counted as guesses, a limit on
        // guesses could answer differently here.
        using var wrong = await client.LogInAsync("not-the-password");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        _output.WriteLine($"login: {cases.Count} malformed requests refused with 400 or 413");
    }

    /// <summary>Every store table of game 1 and the player's attributes, as text.</summary>
    private static async Task<string> SnapshotAsync(TestBackend backend, long player)
    {
        // Game 1 is the game the requests name. Two snapshots match only if the store returns
        // unchanged rows in the same order both times.
        var store = backend.Server.Store;
        var text = new StringBuilder();
        text.AppendJoin('|', (await store.ReadSessionsAsync(1, default)).Select(s => s.ToString())).Append('\n');
        text.AppendJoin('|', (await store.ReadSessionAcksAsync(1, default)).Select(s => s.Key)).Append('\n');
        text.AppendJoin('|', (await store.ReadLegacySessionsAsync(1, default)).Select(s => s.Session.ToString())).Append('\n');
        text.AppendJoin('|', (await store.ReadProgressAsync(1, default)).Select(s => s.Step.ToString())).Append('\n');
        text.AppendJoin('|', (await store.ReadPerformanceAsync(1, default)).Select(s => s.Sample.ToString())).Append('\n');
        // Catches a refused initialize that still created a player, which the attributes of the
        // one known player would not show.
        text.Append(await store.CountPlayersAsync(1, default)).Append('\n');
        // If the player has no attributes, null appends nothing, so the first ones stored would
        // still change the text.
        text.Append(await store.ReadAttributesAsync(1, player, default));
        return text.ToString();
    }

    /// <summary>The malformed requests of one path: what is wrong, the body, its content type and the documented answer.</summary>
    private static IEnumerable<(string What, byte[] Body, string? ContentType, HttpStatusCode Status, int Code)> Cases(IReadOnlyList<FuzzField> fields, Random random)
    {
        const string form = "application/x-www-form-urlencoded";
        var envelope = new List<(string Name, string Value)> { ("clientApiVersion", "1.2"), ("secretKey", TestBackend.Secret), ("gameId", "1") };
        // The request that would be accepted. Each case built from it works on a copy, so one
        // fault never carries over into the next.
        var valid = envelope.Concat(fields.Select(f => (f.Name, f.Valid))).ToList();
        foreach (var name in new[] { "clientApiVersion", "secretKey", "gameId" })
        {
            yield return ($"{name} missing", Encode(valid.Where(f => f.Name != name)), form, HttpStatusCode.BadRequest, 4);
            // The copy has the same value, so the repeated name is the fault and not a conflict
            // between values.
            yield return ($"{name} twice", Encode(valid.Prepend(valid.First(f => f.Name == name))), form, HttpStatusCode.BadRequest, 4);
        }

        yield return ("old API version", Encode(Replace(valid, "clientApiVersion", "1.1")), form, HttpStatusCode.BadRequest, 1);
        yield return ("unknown game", Encode(Replace(valid, "gameId", "2")), form, HttpStatusCode.NotFound, 2);
        // Zero is malformed, code 4, while 2 is a proper id with no game behind it, code 2.
        yield return ("game id zero", Encode(Replace(valid, "gameId", "0")), form, HttpStatusCode.BadRequest, 4);
        yield return ("wrong secret", Encode(Replace(valid, "secretKey", "not-it")), form, HttpStatusCode.Unauthorized, 3);
        // Code 4 and not 3: a NUL makes the field malformed, which must be reported ahead of a
        // wrong secret.
        yield return ("secret with NUL", Encode(Replace(valid, "secretKey", TestBackend.Secret + "\0")), form, HttpStatusCode.BadRequest, 4);
        // initialize, updateSessionDataSuccess and performance carry no player id; replacing a
        // field they lack would leave the request valid.
        if (fields.Any(f => f.Name == "playerId"))
        {
            yield return ("unknown player", Encode(Replace(valid, "playerId", "999999999")), form, HttpStatusCode.NotFound, 5);
        }

        foreach (var field in fields)
        {
            // Leaving out an optional field is allowed, so it is no case here; sending it twice
            // still is.
            if (!field.Optional)
            {
                yield return ($"{field.Name} missing", Encode(valid.Where(f => f.Name != field.Name)), form, HttpStatusCode.BadRequest, 4);
            }

            yield return ($"{field.Name} twice", Encode(valid.Append((field.Name, field.Valid))), form, HttpStatusCode.BadRequest, 4);
            foreach (var (what, value) in FuzzCorpus.Refused(field))
            {
                // The rest of the request stays valid, so code 4 has to come from this value.
                yield return ($"{field.Name} {what}", Encode(Replace(valid, field.Name, value)), form, HttpStatusCode.BadRequest, 4);
            }
        }

        // The body itself is valid, so in the next three cases the content type alone must earn
        // the 415.
        var body = Encode(valid);
        yield return ("JSON content type", body, "application/json", HttpStatusCode.UnsupportedMediaType, 4);
        yield return ("plain text", body, "text/plain; charset=utf-8", HttpStatusCode.UnsupportedMediaType, 4);
        yield return ("no content type", body, null, HttpStatusCode.UnsupportedMediaType, 4);
        // The part is never ended by a closing --b-- line.
        yield return ("broken multipart", "--b\r\nContent-Disposition: form-data; name=\"gameId\"\r\n\r\n1"u8.ToArray(), "multipart/form-data; boundary=b", HttpStatusCode.BadRequest, 4);
        yield return ("a value past the form limit", Encode(valid.Append(("padding", new string('x', 5 * 1024 * 1024)))), form, HttpStatusCode.BadRequest, 4);
        yield return ("a body past the request limit", new byte[9 * 1024 * 1024], form, HttpStatusCode.BadRequest, 4);
        // The names f0 to f1999 differ and the values are one character, so the number of fields
        // is at fault, not repetition or size.
        yield return ("2,000 fields", Encode(valid.Concat(Enumerable.Range(0, 2000).Select(i => ($"f{i}", "1")))), form, HttpStatusCode.BadRequest, 4);
        yield return ("empty body", [], form, HttpStatusCode.BadRequest, 4);
        for (var i = 0; i < RandomBodiesPerPath; i++)
        {
            // Refused with code 4 because the bytes do not supply the required fields.
            yield return ($"random bytes {i}", RandomBytes(random), form, HttpStatusCode.BadRequest, 4);
        }
    }

    /// <summary>
    /// Builds a new list and keeps the order. A name that is not present gives back an equal copy,
    /// so a misspelt one would send a valid request where a refusal is expected.
    /// </summary>
    private static List<(string Name, string Value)> Replace(List<(string Name, string Value)> fields, string name, string value) =>
        fields.Select(f => f.Name == name ? (f.Name, value) : f).ToList();

    /// <summary>
    /// EscapeDataString leaves only ASCII, writing NUL as %00 and other characters as
    /// percent-encoded UTF-8, so the ASCII step loses nothing. Escaping also adds size: a space
    /// takes three bytes.
    /// </summary>
    private static byte[] Encode(IEnumerable<(string Name, string Value)> fields) =>
        Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value))));

    /// <summary>Random bytes, some of them form punctuation and bad percent escapes, none a field the envelope needs.</summary>
    private static byte[] RandomBytes(Random random)
    {
        // The upper bound is exclusive, giving 1 to 599 bytes; the empty body is a case of its
        // own.
        var bytes = new byte[random.Next(1, 600)];
        random.NextBytes(bytes);
        // Steps of 1 to 7 start at index 0, so the first byte is always punctuation. Steps of 3
        // and 5, for example, overwrite indexes 0, 3 and 8.
        for (var i = 0; i < bytes.Length; i += random.Next(1, 8))
        {
            bytes[i] = "&=%+"u8[random.Next(4)];
        }

        return bytes;
    }

    /// <summary>
    /// Answer reads the code out of the body, so the tracker's refusals can be compared by status
    /// and code together.
    /// </summary>
    private static async Task<(HttpStatusCode, int)> PostAsync(TestBackend backend, string path, byte[] body, string? contentType)
    {
        using var request = Request(new Uri(backend.Server.TrackerUrl + "/" + path), body, contentType);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, new Answer(response.StatusCode, await response.Content.ReadAsStringAsync()).Code);
    }

    /// <summary>
    /// For the login, where the status alone is checked.
    /// </summary>
    private static async Task<HttpStatusCode> SendAsync(Uri uri, byte[] body, string? contentType)
    {
        using var request = Request(uri, body, contentType);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// ByteArrayContent sets no content type of its own, so null really sends none. Adding it
    /// without validation keeps the client from rejecting or rewriting the header. The caller
    /// disposes the request, and the content with it.
    /// </summary>
    private static HttpRequestMessage Request(Uri uri, byte[] body, string? contentType)
    {
        var content = new ByteArrayContent(body);
        if (contentType is not null)
        {
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        // The threshold of 1 MiB takes in the 5 and 9 MiB bodies, while the random ones go out at
        // once.
        var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        // A body the server refuses unread is not sent, so its answer can be read.
        request.Headers.ExpectContinue = body.Length > 1024 * 1024;
        return request;
    }
}
