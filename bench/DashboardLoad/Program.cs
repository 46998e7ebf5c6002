/*
 * Times the dashboard on SQLite and, when BACKEND_TEST_POSTGRES is set, on PostgreSQL, with one
 * RunAsync per store and size. A run starts the server first, because that creates the tables,
 * then has Prefill write into the same store, logs in over HTTP and prints the median and maximum
 * time of each page. Server and client share this process, so the memory shown covers both. A run
 * works in its own temporary folder, and on PostgreSQL in its own schema, and removes them at the
 * end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using DashboardLoad;
using Npgsql;
using QorvexBackend;

// Prefills the reference server's store with 10k, 100k and 1M players and sessions (at most 1M, thirty
// days), then times the dashboard's pages in-process over loopback, logged in as a browser would be, and
// notes the process's memory. Each page gets a bounded number of views and a time limit.
int[] sizes = args.Length > 0 ? Array.ConvertAll(args[0].Split(','), text => Math.Min(1_000_000, int.Parse(text, CultureInfo.InvariantCulture))) : [10_000, 100_000, 1_000_000];
string[] pages = ["", "players", "retention", "funnel", "sessions", "ads", "performance", "abtest", "ads.csv"];
// Must be at least 2: the first view is not counted, and the summary needs one sample or more.
const int Views = 5;
var postgres = Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES");
Console.WriteLine($"dashboard on loopback: {string.Join(", ", sizes)} players and sessions over 30 days, {Views} views a page (first one not counted), {Environment.ProcessorCount} cores");
foreach (var size in sizes)
{
    await RunAsync("SQLite", null, size);
    if (string.IsNullOrEmpty(postgres))
    {
        Console.WriteLine("PostgreSQL: skipped (set BACKEND_TEST_POSTGRES to a reachable server)");
    }
    else
    {
        await RunAsync("PostgreSQL", postgres, size);
    }
}

return 0;

async Task RunAsync(string name, string? connection, int size)
{
    var folder = Path.Combine(Path.GetTempPath(), "dashboard-load", Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(folder);
    var password = Path.Combine(folder, "password");
    await File.WriteAllTextAsync(password, "dashboard-load-password");
    // Made of letters, digits and an underscore only, so it can stand unquoted in the SQL text,
    // where a schema name cannot be a parameter. Through SearchPath the server and Prefill both
    // reach it without naming it.
    var schema = connection is null ? null : "dash_" + Guid.NewGuid().ToString("N");
    var schemaConnection = connection is null ? null : new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 32 }.ToString();
    if (schema is not null)
    {
        await ExecuteAsync(connection!, $"CREATE SCHEMA {schema}");
    }

    try
    {
        var data = Path.Combine(folder, "data");
        // Declared inside the try, so the server is disposed before the finally block drops its
        // schema and deletes its folder.
        await using var server = await BackendServer.StartAsync(new BackendOptions
        {
            DataFolder = data,
            PostgresConnectionString = schemaConnection,
            DashboardPasswordFile = password,
            Log = (level, line) =>
            {
                if (level == BackendLogLevel.Error)
                {
                    Console.Error.WriteLine(line);
                }
            },
        });
        var filling = Stopwatch.StartNew();
        var prefill = new Prefill(size, 30, DateTimeOffset.UtcNow);
        if (schemaConnection is null)
        {
            await prefill.SqliteAsync(Path.Combine(data, "backend.db"));
        }
        else
        {
            await prefill.PostgresAsync(schemaConnection);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {size:N0}: prefilled in {filling.Elapsed.TotalSeconds:F1} s"));
        var cookies = new CookieContainer();
        // Redirects are not followed, so the 303 that marks a successful login can be checked; the
        // cookie container carries the login on to the page requests. A view that takes over two
        // minutes throws and ends the bench.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(2) };
        using (var login = await http.PostAsync("login", new FormUrlEncodedContent([new("password", "dashboard-load-password"), new("next", "/")])))
        {
            if (login.StatusCode != HttpStatusCode.SeeOther)
            {
                throw new InvalidOperationException($"login answered {login.StatusCode}");
            }
        }

        foreach (var page in pages)
        {
            var times = new List<double>();
            long peak = 0;
            var status = HttpStatusCode.OK;
            for (var view = 0; view < Views; view++)
            {
                // Done before the watch starts, so a view is less likely to pay for garbage left
                // by the one before.
                GC.Collect();
                var watch = Stopwatch.StartNew();
                using var response = await http.GetAsync(page, HttpCompletionOption.ResponseContentRead);
                var elapsed = watch.Elapsed.TotalMilliseconds;
                status = response.StatusCode;
                peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
                if (view > 0)
                {
                    times.Add(elapsed);
                }

                // A slow page is timed once more at most: the bench stays bounded.
                if (elapsed > 10_000 && view > 0)
                {
                    break;
                }
            }

            // With four samples the median is the upper of the middle two: 10, 12, 15 and 40 give
            // 15. A break after the second view leaves one sample, which is then both median and
            // maximum.
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} {size,9:N0}  /{page,-12} {(int)status} median {times[times.Count / 2],8:F1} ms  max {times[^1],8:F1} ms  process working set {peak / 1048576.0,6:F0} MB"));
        }
    }
    finally
    {
        if (schema is not null)
        {
            await ExecuteAsync(connection!, $"DROP SCHEMA {schema} CASCADE");
        }

        NpgsqlConnection.ClearAllPools();
        // Idle pooled connections can hold the database file open, and on Windows an open file
        // makes the folder delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}

static async Task ExecuteAsync(string connection, string sql)
{
    await using var open = new NpgsqlConnection(connection);
    await open.OpenAsync();
    await using var command = new NpgsqlCommand(sql, open);
    await command.ExecuteNonQueryAsync();
}
