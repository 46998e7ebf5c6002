/*
 * Runs two server processes on one PostgreSQL schema and sends them records from eight simulated
 * devices, switching between the two. Once a third of a device-record count has been sent, one
 * process is killed; after twice that many it is started again on the same port while the load
 * goes on. SendAsync repeats a record at the other instance until it is taken, so a record may
 * arrive twice and the server has to recognise it. At the end the stored rows are read straight
 * from the database and compared with what was sent.
 */
using System.Net;
using Npgsql;
using QorvexBackend;
using Xunit.Abstractions;

namespace Backend.Tests;

/// <summary>Two server processes on one PostgreSQL, as behind a load balancer, one of them killed and restarted under load.</summary>
public sealed class TwoInstanceTests
{
    /// <summary>
    /// Each device sends 60 sessions and 60 progress records, so 8 devices make 480 of each kind
    /// and 960 in all.
    /// </summary>
    private const int Devices = 8;
    private const int RecordsPerDevice = 60;

    /// <summary>
    /// Shared by all simulated devices. A request over the ten-second limit ends in
    /// TaskCanceledException, which TryPostAsync treats as no answer.
    /// </summary>
    private static readonly HttpClient _http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(5) })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    private readonly ITestOutputHelper _output;

    public TwoInstanceTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Theory]
    [PostgresStore]
    public async Task ClientsAlternatingBetweenTwoInstances_LoseAndDoubleNothing_WhenOneIsKilledAndRestarted(StoreKind kind)
    {
        Assert.Equal(StoreKind.Postgres, kind);
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var passwordFile = Path.Combine(folder, "password.txt");
        await File.WriteAllTextAsync(passwordFile, TestBackend.DashboardPassword + "\n");
        // A schema of its own keeps this run's rows apart from other runs. The prefix makes the
        // name start with a letter, since a GUID may start with a digit and would then need
        // quoting.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await AdminAsync($"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(Postgres.ConnectionString) { SearchPath = schema }.ToString();
        var environment = new Dictionary<string, string> { ["BACKEND_POSTGRES"] = connection, ["BACKEND_DEFAULT_SECRET"] = TestBackend.Secret };
        // Port 0 lets the system choose a free port. Both processes get the same data folder and
        // password file.
        string[] Args(int port) => ["--port", $"{port}", "--data", folder, "--dashboard-password-file", passwordFile];
        var a = await BackendProcess.StartAsync(environment, Args(0));
        var b = await BackendProcess.StartAsync(environment, Args(0));
        try
        {
            var urls = new[] { a.TrackerUrl, b.TrackerUrl };
            using var login = new DashboardClient(new Uri(a.TrackerUrl, "/"));
            await login.PageAsync("");
            var cookie = login.Cookies.GetCookies(new Uri(a.TrackerUrl, "/"))[DashboardSession.CookieName]!.Value;

            var players = new long[Devices];
            for (var d = 0; d < Devices; d++)
            {
                players[d] = (await PostUntilTakenAsync(urls, d, "initialize", [("platform", "0"), ("environment", "3"), ("deviceId", $"device-{d}"),
                    ("userAge", "0"), ("lang", "English"), ("deviceModel", "Desktop"), ("deviceOs", "Linux"), ("clientVersion", "1.0")])).Root.GetProperty("playerId").GetInt64();
            }

            var sent = 0;
            var resends = 0;
            // Continuations run asynchronously so that the device task completing this does not
            // get to run the restart code inline.
            var halfway = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var load = Enumerable.Range(0, Devices).Select(d => Task.Run(async () =>
            {
                for (var r = 0; r < RecordsPerDevice; r++)
                {
                    // Player and record number make the key unique, so the distinct keys can be
                    // counted at the end.
                    var key = $"{players[d]}_{r}";
                    var session = ReportTests.SessionData((key, r + 1));
                    // The two kinds of record go to different instances, and the next round swaps
                    // them: for d = 0, r = 0 the session goes to the first and the progress to the
                    // second, for r = 1 the other way round.
                    Interlocked.Add(ref resends, await SendAsync(urls, d + r, "updateSessionData", [("playerId", $"{players[d]}"), ("sessionData", session)]));
                    var progress = $$"""[{"stepName":"L{{r:000}}","stepCount":1,"stepDuration":{{r}},"status":1}]""";
                    // The batch id is fixed before sending and stays the same on every resend,
                    // which lets the store tell a repeat from a new batch.
                    Interlocked.Add(ref resends, await SendAsync(urls, d + r + 1, "updatePlayerProgress", [("playerId", $"{players[d]}"), ("progress", progress), ("batchId", $"b-{d}-{r}")]));
                    // Reached at 320 of the 960 records. Many iterations pass this point, so
                    // TrySetResult is used; SetResult would throw the second time.
                    if (Interlocked.Add(ref sent, 2) >= Devices * RecordsPerDevice * 2 / 3)
                    {
                        halfway.TrySetResult();
                    }
                }
            })).ToArray();

            // Waits for 160 taken records, so the kill falls in the middle of the traffic.
            while (Volatile.Read(ref sent) < Devices * RecordsPerDevice / 3)
            {
                await Task.Delay(5);
            }

            var sentAtKill = Volatile.Read(ref sent);
            await a.KillAsync();
            // The restarted process must listen on the old port, because the device tasks keep
            // using the addresses in urls.
            var port = a.TrackerUrl.Port;
            await halfway.Task.WaitAsync(TimeSpan.FromSeconds(120));
            a = await BackendProcess.StartAsync(environment, Args(port));
            // Also brings out any assertion that failed inside a device task.
            await Task.WhenAll(load).WaitAsync(TimeSpan.FromSeconds(180));

            await using var store = new PostgresBackendStore(connection);
            var sessions = await store.ReadSessionsAsync(1, default);
            var progressRows = await store.ReadProgressAsync(1, default);
            _output.WriteLine($"{Devices} devices, {sent} records sent alternately to 2 instances, one killed after {sentAtKill} and restarted: {resends} resends; stored {sessions.Count} sessions, {progressRows.Count} progress rows");
            // The row count alone would miss one lost record offset by one doubled: still 480
            // rows, but only 479 distinct keys. Both counts are therefore checked, for sessions
            // and for progress.
            Assert.Equal(Devices * RecordsPerDevice, sessions.Count);
            Assert.Equal(Devices * RecordsPerDevice, sessions.Select(s => s.Key).Distinct().Count());
            Assert.Equal(Devices * RecordsPerDevice, progressRows.Count);
            Assert.Equal(Devices * RecordsPerDevice, progressRows.Select(p => p.BatchId).Distinct().Count());
            // The cookie was issued by the first process before it was killed. Both the restarted
            // process and the other must accept it, so a session can't live only in one process's
            // memory.
            foreach (var url in new[] { a.TrackerUrl, b.TrackerUrl })
            {
                using var browser = new DashboardClient(new Uri(url, "/"));
                browser.Cookies.Add(new Uri(url, "/"), new Cookie(DashboardSession.CookieName, cookie, "/"));
                using var page = await browser.GetAsync("");
                Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            }
        }
        finally
        {
            // Both processes are stopped before the schema and folder they work on are removed.
            await a.DisposeAsync();
            await b.DisposeAsync();
            await AdminAsync($"DROP SCHEMA {schema} CASCADE");
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Posts like a client: to the instance its turn names, and on no answer or -1 again to the next, until taken. Returns the resends.</summary>
    private static async Task<int> SendAsync(Uri[] urls, int turn, string path, (string, string)[] fields)
    {
        var resends = 0;
        for (var attempt = 0; ; attempt++)
        {
            // Each failed attempt moves on to the other instance: turn 3 starts at index 1, then
            // tries 0, then 1 again.
            var answer = await TryPostAsync(urls[(turn + attempt) % urls.Length], path, fields);
            if (answer is { Code: 0 })
            {
                return resends;
            }

            // Only silence or -1 may be answered with a resend; any other code fails the test at
            // once. The limit allows 200 resends, with a pause of 20 ms before each.
            Assert.True(answer is null || answer.Code == -1, $"{path}: {answer}");
            Assert.True(attempt < 200, $"{path} was never taken");
            resends++;
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Like SendAsync, but returns the answer, retries on any code other than 0 and does not pause.
    /// It registers the players before the load starts, while both instances are up.
    /// </summary>
    private static async Task<Answer> PostUntilTakenAsync(Uri[] urls, int turn, string path, (string, string)[] fields)
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            if (await TryPostAsync(urls[(turn + attempt) % urls.Length], path, fields) is { Code: 0 } answer)
            {
                return answer;
            }
        }

        throw new InvalidOperationException($"{path} was never taken");
    }

    /// <summary>
    /// Adds the fields common to every request and posts the form. Null means that no answer came,
    /// not that the request was lost: the server may have stored the record before the connection
    /// broke.
    /// </summary>
    private static async Task<Answer?> TryPostAsync(Uri tracker, string path, (string Name, string Value)[] fields)
    {
        var all = new List<KeyValuePair<string, string>> { new("clientApiVersion", "1.2"), new("secretKey", TestBackend.Secret), new("gameId", "1") };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        try
        {
            using var content = new FormUrlEncodedContent(all);
            using var response = await _http.PostAsync(new Uri(tracker + "/" + path), content);
            return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs one statement on the test server with the plain connection string, outside the schema
    /// made for the run. Schema names can't be passed as parameters, so callers put them in the
    /// text.
    /// </summary>
    private static async Task AdminAsync(string sql)
    {
        await using var admin = new NpgsqlConnection(Postgres.ConnectionString);
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
