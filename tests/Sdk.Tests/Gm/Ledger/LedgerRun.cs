using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Npgsql;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;
using QorvexUtils;
using DataFolder = Platform.App.DataFolder;

namespace Sdk.Tests.Gm.Ledger;

/// <summary>
/// The reference server (SQLite, or PostgreSQL in a schema of its own) and scripted devices, each the SDK's real
/// backend client on a headless engine with its own save, one device at a time; and a logged-in dashboard client.
/// </summary>
internal sealed class LedgerRun : IAsyncDisposable
{
    public const string Secret = "local-dev-secret";
    public const string Password = "ledger-dashboard-password";

    private readonly string _folder = Directory.CreateTempSubdirectory("gm-ledger-").FullName;
    private readonly string? _postgres;
    private readonly string? _schema;
    private readonly CookieContainer _cookies = new();
    private HttpClient? _dashboard;
    private HeadlessHost? _host;

    private LedgerRun(string? postgres)
    {
        _postgres = postgres;
        _schema = postgres is null ? null : "ledger_" + Guid.NewGuid().ToString("N");
    }

    public BackendServer Server { get; private set; } = null!;

    /// <summary>Every session record a device posted, by key (a resend posts the same record again).</summary>
    public Dictionary<string, int> PostedDurations { get; } = new(StringComparer.Ordinal);

    public static async Task<LedgerRun> StartAsync(string? postgres)
    {
        var run = new LedgerRun(postgres);
        var password = Path.Combine(run._folder, "password");
        await File.WriteAllTextAsync(password, Password);
        string? connection = null;
        if (postgres is not null)
        {
            await ExecuteAsync(postgres, $"CREATE SCHEMA {run._schema}");
            connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = run._schema }.ToString();
        }

        run.Server = await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataFolder = Path.Combine(run._folder, "server"),
            PostgresConnectionString = connection,
            DashboardPasswordFile = password,
            Log = (_, _) => { },
        });
        QorGm.QorGmTrackerUrl = run.Server.TrackerUrl.ToString();
        QorGm.UseRemoteSettings(null);
        return run;
    }

    /// <summary>Starts device <paramref name="device"/> on its save and waits until the backend client is initialized.</summary>
    public void Open(int device)
    {
        var folder = Path.Combine(_folder, "device" + device.ToString(CultureInfo.InvariantCulture));
        DataFolder.Override(folder);
        DeviceUtility.ForgetCachedId();
        _host = new HeadlessHost(device + 1);
        PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
        QorGm.RequestPosted += Posted;
        var controller = new GameObject("Services").AddComponent<QorGmController>();
        controller.gameId = 1;
        controller.secretKey = Secret;
        Pace(() => QorGmControllerBase.IsInitialized && QorGm.IsInitialized && !QorGm.Reporting.SessionReporting.IsReportInProgress, "initialize");
    }

    /// <summary>Plays <paramref name="seconds"/> of engine time.</summary>
    public void Play(float seconds) => _host!.StepSeconds(seconds);

    /// <summary>Pauses or resumes the app; a pause waits for a report in flight, so its own report is not refused as a second one.</summary>
    public void Pause(bool paused)
    {
        if (paused)
        {
            Pace(() => !QorGm.Reporting.SessionReporting.IsReportInProgress, "report in flight");
        }

        _host!.Pause(paused);
    }

    /// <summary>Runs frames until everything the device made has been delivered and acknowledged.</summary>
    public void Settle() => Pace(NothingPending, "delivery");

    /// <summary>Ends the device's run (after it settled, so nothing is left in flight).</summary>
    public void Close()
    {
        QorGm.RequestPosted -= Posted;
        PlayerPrefs.Close();
        _host!.Dispose();
        _host = null;
    }

    /// <summary>Changes game 1's settings file (read again at the next request).</summary>
    public void EditSettings(Action<JsonObject> edit)
    {
        var path = Server.GameSettingsPath(1);
        var before = File.GetLastWriteTimeUtc(path);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
        if (File.GetLastWriteTimeUtc(path) == before)
        {
            File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
        }
    }

    /// <summary>A dashboard page or CSV, logged in.</summary>
    public async Task<string> PageAsync(string path)
    {
        if (_dashboard is null)
        {
            _dashboard = new HttpClient(new HttpClientHandler { CookieContainer = _cookies, AllowAutoRedirect = false }) { BaseAddress = Server.BaseAddress };
            using var login = await _dashboard.PostAsync("login", new FormUrlEncodedContent([new("password", Password), new("next", "/")]));
            Assert.Equal(HttpStatusCode.SeeOther, login.StatusCode);
        }

        using var response = await _dashboard.GetAsync(path);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"/{path}: {response.StatusCode}");
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The CSV's rows after the column names.</summary>
    public async Task<List<string>> CsvAsync(string path) => [.. (await PageAsync(path)).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Skip(1)];

    public async ValueTask DisposeAsync()
    {
        if (_host is not null)
        {
            Close();
        }

        _dashboard?.Dispose();
        QorGm.QorGmTrackerUrl = string.Empty;
        DataFolder.Override(null);
        DeviceUtility.ForgetCachedId();
        await Server.DisposeAsync();
        if (_postgres is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(_postgres, $"DROP SCHEMA {_schema} CASCADE");
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held: the temporary folder is cleaned by the system.
        }
    }

    private static string Pending() => string.Join(", ",
        "sent " + PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey, "{}"),
        "raw " + PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey, "{}"),
        "duration " + PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey),
        "keys " + PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys),
        "batch " + PlayerPrefs.HasKey(QorGmPlayerProgress.BatchKey),
        "progress " + PlayerPrefs.HasKey(QorGmPlayerProgress.PlayerProgressKey),
        "reporting " + QorGm.Reporting.SessionReporting.IsReportInProgress,
        "attribution " + QorGm.Config?.IsAttributionUpdated);

    private static bool NothingPending() =>
        PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey, SessionJson.EmptyContainer) == SessionJson.EmptyContainer
        && PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey, SessionJson.EmptyContainer) == SessionJson.EmptyContainer
        && PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey) == 0
        && PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys).Length == 0
        && !PlayerPrefs.HasKey(QorGmPlayerProgress.BatchKey)
        && !PlayerPrefs.HasKey(QorGmPlayerProgress.PlayerProgressKey)
        && !QorGm.Reporting.SessionReporting.IsReportInProgress
        && (QorGm.Config?.ConversionData is not { Length: > 0 } || QorGm.Config.IsAttributionUpdated);

    /// <summary>Steps frames in step with the wall clock (so requests complete as they would) until the condition holds.</summary>
    private void Pace(Func<bool> condition, string what)
    {
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            Assert.True(wall.Elapsed.TotalSeconds < 30, $"the device's {what} did not finish: {Pending()}");
            Thread.Sleep(1);
            var now = wall.Elapsed.TotalSeconds;
            _host!.Step(1, (float)Math.Min(now - last, 0.05));
            last = now;
        }
    }

    private void Posted(string path, QorGmRequestForm form)
    {
        if (path != QorGmSessionReporting.UpdateSessionDataPath || form["sessionData"] is not { } data)
        {
            return;
        }

        var records = new List<SentSessionData>();
        Assert.True(SessionJson.TryReadSessions(data, records, out _));
        foreach (var record in records)
        {
            PostedDurations[record.k] = record.d;
        }
    }

    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var open = new NpgsqlConnection(connection);
        await open.OpenAsync();
        await using var command = new NpgsqlCommand(sql, open);
        await command.ExecuteNonQueryAsync();
    }
}
