/*
 * Runs the same series of load phases against a fresh in-process server for SQLite and, when an
 * environment variable names a server, for PostgreSQL. RunAsync owns one store's whole life: it
 * creates the data folder name and schema, starts the server, drives InitializeLoad and then
 * ReportLoad, and removes what it made. Phases run one after another, and Report prints one line
 * for each measured one.
 */
using System.Globalization;
using BackendLoad;
using QorvexBackend;

// Starts the reference server in-process on loopback and fires initialize calls at it, bounded by a count
// and a time, first from new devices (each call registers a player) and then from returning ones; then the two
// report calls a playing device makes most, each call a new record or batch.
var settings = LoadSettings.Parse(args);
if (settings.Error is not null)
{
    Console.Error.WriteLine($"backend-load: {settings.Error}");
    Console.Error.WriteLine(LoadSettings.Usage);
    // Exit code 2 tells a calling script that the arguments were refused before any server
    // started.
    return 2;
}

Console.WriteLine($"initialize on loopback: at most {settings.Count} calls or {settings.Seconds} s per phase, {settings.Concurrency} in flight, {Environment.ProcessorCount} cores");
await RunAsync("SQLite", null);
var postgres = Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES");
if (string.IsNullOrEmpty(postgres))
{
    Console.WriteLine("PostgreSQL: skipped (set BACKEND_TEST_POSTGRES to a reachable server)");
}
else
{
    await RunAsync("PostgreSQL", postgres);
}

return 0;

async Task RunAsync(string name, string? connection)
{
    var folder = Path.Combine(Path.GetTempPath(), "backend-load", Guid.NewGuid().ToString("N"));
    // Without a connection string there is no schema, and the server gets a null PostgreSQL string
    // and works from the data folder.
    var schema = connection is null ? null : await Schema.CreateAsync(connection);
    try
    {
        var starting = System.Diagnostics.Stopwatch.StartNew();
        // Declared inside the try, the server is disposed before the finally block runs, so the
        // schema is dropped and the folder deleted after it has stopped.
        await using var server = await BackendServer.StartAsync(new BackendOptions
        {
            DataFolder = folder,
            PostgresConnectionString = schema?.ConnectionString,
            Log = (level, line) =>
            {
                if (level != BackendLogLevel.Info)
                {
                    Console.Error.WriteLine(line);
                }
            },
        });
        var started = starting.ElapsedMilliseconds;
        using var load = new InitializeLoad(server.TrackerUrl, settings.Concurrency);
        // A single call, so Percentile(0) below is exactly its latency.
        var first = await load.RunAsync("first", 1, 10, 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {server.Store.Description}; started on new data in {started} ms, first initialize {first.Percentile(0):F1} ms"));
        // The result is dropped: these calls warm the server up under ids of their own, at most
        // 500 or the count if that is smaller.
        await load.RunAsync("warm-up", Math.Min(500, settings.Count), 10, 0);
        Report(name, "new devices", await load.RunAsync("new", settings.Count, settings.Seconds, 0));
        // The prefix of the phase before gives the same ids again, new-0, new-1 and so on. Indexes
        // stay below the count, so wrapping at it changes none of them.
        Report(name, "returning devices", await load.RunAsync("new", settings.Count, settings.Seconds, settings.Count));
        using var reports = new ReportLoad(server.TrackerUrl, settings.Concurrency);
        // Must finish before the report phases, which pick their players from the ids it collects.
        await reports.RegisterAsync();
        await reports.SessionsAsync("warm", Math.Min(500, settings.Count), 10);
        Report(name, "updateSessionData", await reports.SessionsAsync("s", settings.Count, settings.Seconds));
        await reports.ProgressAsync("warm", Math.Min(500, settings.Count), 10);
        Report(name, "updatePlayerProgress", await reports.ProgressAsync("p", settings.Count, settings.Seconds));
    }
    finally
    {
        if (schema is not null)
        {
            await schema.DropAsync();
        }

        // A start that fails early may leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }
}

static void Report(string store, string phase, LoadResult result)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{store,-10} {phase,-20} {result.Calls,7} calls in {result.Elapsed.TotalSeconds,6:F2} s = {result.Calls / result.Elapsed.TotalSeconds,8:F0}/s  " +
        $"p50 {result.Percentile(0.5),6:F2} ms  p99 {result.Percentile(0.99),6:F2} ms  failed {result.Failed}"));
}
