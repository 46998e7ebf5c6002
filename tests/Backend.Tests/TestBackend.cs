/*
 * Gives each test a running server with storage of its own, and a client to post to it. StartAsync
 * prepares the folder and any PostgreSQL schema, then starts the server with the settings built by
 * Options. InitializeAsync and NewPlayerAsync build on PostAsync, which adds the envelope and
 * hands over to PostRawAsync, and every reply comes back as an Answer. StartSecondAsync shares the
 * storage without owning it, so the second instance must be disposed before the first, whose
 * DisposeAsync deletes that storage.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Npgsql;
using QorvexBackend;

namespace Backend.Tests;

/// <summary>
/// A real server on a free loopback port with its own data folder (and, on PostgreSQL, its own schema),
/// and a form-posting client that speaks the tracker envelope.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string Secret = "test-secret";

    /// <summary>The dashboard password every test server is given through its password file.</summary>
    public const string DashboardPassword = "test-dashboard-password";

    /// <summary>
    /// Shared by all instances, so tests reuse connections instead of opening a new pool for each
    /// server.
    /// </summary>
    private static readonly HttpClient _http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly string? _schema;
    /// <summary>
    /// False for a server from StartSecondAsync: DisposeAsync then stops the server but keeps the
    /// schema and folder, which belong to the first instance.
    /// </summary>
    private readonly bool _owner;

    private TestBackend(BackendServer server, StoreKind kind, string folder, string? schema, List<string> log, bool owner = true)
    {
        _owner = owner;
        Server = server;
        Kind = kind;
        Folder = folder;
        _schema = schema;
        Log = log;
    }

    public BackendServer Server { get; private set; }

    public StoreKind Kind { get; }

    public string Folder { get; }

    /// <summary>Every line the server logged.</summary>
    public List<string> Log { get; }

    /// <summary>
    /// The folder is only named here; PasswordFile creates it while Options is being evaluated,
    /// before the server starts.
    /// </summary>
    public static async Task<TestBackend> StartAsync(StoreKind kind, bool testMode = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        string? schema = null;
        if (kind == StoreKind.Postgres)
        {
            // The name goes into the SQL unquoted. The prefix gives it a leading letter, since a
            // GUID may begin with a digit, and its lower-case form survives PostgreSQL's case
            // folding, so SearchPath finds the same schema.
            schema = "t_" + Guid.NewGuid().ToString("N");
            await using var admin = new NpgsqlConnection(Postgres.ConnectionString);
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }

        var log = new List<string>();
        var server = await BackendServer.StartAsync(Options(kind, folder, schema, testMode, log));
        return new TestBackend(server, kind, folder, schema, log);
    }

    /// <summary>A second server on the same folder and database, as behind a load balancer; disposing it leaves both.</summary>
    public async Task<TestBackend> StartSecondAsync()
    {
        var log = new List<string>();
        // Test mode is off here whatever the first server uses, and the log is a separate list, so
        // lines of the two servers do not mix.
        var server = await BackendServer.StartAsync(Options(Kind, Folder, _schema, false, log));
        return new TestBackend(server, Kind, Folder, _schema, log, owner: false);
    }

    /// <summary>Stops the server and starts a new one on the same folder and database.</summary>
    public async Task RestartAsync(bool testMode = false)
    {
        // The old server must be gone before the new one opens the same storage. Test mode is not
        // remembered: a plain RestartAsync() turns it off. The log list is kept, so it holds lines
        // from before and after the restart.
        await Server.DisposeAsync();
        Server = await BackendServer.StartAsync(Options(Kind, Folder, _schema, testMode, Log));
    }

    public Task<Answer> InitializeAsync(string deviceId, params (string Name, string Value)[] extra)
    {
        var fields = new List<(string, string)>
        {
            ("platform", "0"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("clientVersion", "1.0"),
        };
        // Extra fields are appended and replace nothing: passing "lang" sends that name twice,
        // with "English" first.
        fields.AddRange(extra);
        return PostAsync("initialize", fields.ToArray());
    }

    /// <summary>Initializes a new device and returns its player id.</summary>
    public async Task<long> NewPlayerAsync(string deviceId)
    {
        var answer = await InitializeAsync(deviceId);
        // Fails here on a refused call, before a missing playerId could hide the real answer.
        Assert.Equal(0, answer.Code);
        return answer.Root.GetProperty("playerId").GetInt64();
    }

    /// <summary>Posts the envelope (game 1, the test secret) followed by the fields.</summary>
    public Task<Answer> PostAsync(string path, params (string Name, string Value)[] fields) =>
        PostRawAsync(path, [("clientApiVersion", "1.2"), ("secretKey", Secret), ("gameId", "1"), .. fields]);

    /// <summary>
    /// Sends just the given fields, so a test can leave out or alter the envelope. An HTTP error
    /// status does not throw; it is returned in the Answer for the test to check.
    /// </summary>
    public async Task<Answer> PostRawAsync(string path, (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(Array.ConvertAll(fields, f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await _http.PostAsync(new Uri(Server.TrackerUrl + "/" + path), content);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so that it no longer uses the schema and files removed below.
        await Server.DisposeAsync();
        if (!_owner)
        {
            return;
        }

        if (_schema is not null)
        {
            await using var admin = new NpgsqlConnection(Postgres.ConnectionString);
            await admin.OpenAsync();
            // CASCADE is needed because the schema still holds the server's tables, and PostgreSQL
            // refuses to drop a schema that is not empty.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }

        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, true);
        }
    }

    private static BackendOptions Options(StoreKind kind, string folder, string? schema, bool testMode, List<string> log) => new()
    {
        DataFolder = folder,
        DefaultSecret = Secret,
        DashboardPasswordFile = PasswordFile(folder),
        TestMode = testMode,
        PostgresConnectionString = kind == StoreKind.Postgres
            ? new NpgsqlConnectionStringBuilder(Postgres.ConnectionString) { SearchPath = schema }.ToString()
            : null,
        Log = (_, line) =>
        {
            // Requests may log from several threads at once, and List does not support concurrent
            // adds.
            lock (log)
            {
                log.Add(line);
            }
        },
    };

    private static string PasswordFile(string folder)
    {
        // Does nothing when the folder exists, as on a restart or a second server; the password
        // file is then written again with the same text.
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "dashboard-password.txt");
        File.WriteAllText(path, DashboardPassword + "\n");
        return path;
    }
}

/// <summary>An answer: the HTTP status, the body and, when the body is JSON, its root and return code.</summary>
public sealed class Answer
{
    /// <summary>
    /// A body that is not JSON is accepted: Root stays an undefined element, Code gives
    /// int.MinValue, and Status and Body can still be checked.
    /// </summary>
    public Answer(HttpStatusCode status, string body)
    {
        Status = status;
        Body = body;
        try
        {
            using var document = JsonDocument.Parse(body);
            // The clone outlives the document, whose pooled memory is released at the end of this
            // block.
            Root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Root = default;
        }
    }

    public HttpStatusCode Status { get; }

    public string Body { get; }

    public JsonElement Root { get; }

    /// <summary>
    /// int.MinValue means that the body is no JSON object or has no return code, so such an answer
    /// cannot pass for the success code 0.
    /// </summary>
    public int Code => Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("ServerReturnCode", out var code) ? code.GetInt32() : int.MinValue;

    /// <summary>A string field holding a JSON object, parsed.</summary>
    public JsonElement Embedded(string name)
    {
        using var document = JsonDocument.Parse(Root.GetProperty(name).GetString()!);
        return document.RootElement.Clone();
    }

    /// <summary>
    /// A string comes back without its quotes and any other value as its JSON text, so both "12"
    /// and 12 give 12. A missing field throws.
    /// </summary>
    public string Text(string name) => Root.GetProperty(name).ValueKind == JsonValueKind.String
        ? Root.GetProperty(name).GetString()!
        : Root.GetProperty(name).GetRawText();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{(int)Status} {Body}");
}
