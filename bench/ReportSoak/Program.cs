/*
 * Runs the soak from the command line and turns its outcome into an exit code. Options are read as
 * name and value pairs over built-in defaults, then RunAsync runs the same settings against SQLite
 * and, when a connection string is in the environment, against PostgreSQL. The process returns 2
 * for bad arguments, 1 if a run failed and 0 otherwise.
 */
using System.Globalization;
using Sdk.Tests.Gm.Soak;

// Plays many headless sessions of the backend client against the in-process reference server, which injects
// every fault kind on every path, kills the client at random frames, and compares produced with stored.
const string Usage = "usage: ReportSoak [--devices N (1..64, default 8)] [--sessions N (1..5000, default 200)] [--seed N] [--delay-ms N (50..2000, default 150)]";
int devices = 8, sessions = 200, seed = 11, delay = 150;
for (var i = 0; i < args.Length; i += 2)
{
    // NumberStyles.None accepts digits only, so a sign or a space is refused, and a trailing name
    // without a value ends here too.
    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
    {
        Console.Error.WriteLine($"report-soak: {args[i]} needs a whole number\n{Usage}");
        return 2;
    }

    // Each arm assigns as a side effect, and its comparison only turns that into true. A value
    // outside its guard falls to the last arm: "--devices 65" assigns nothing and exits with 2.
    var ok = args[i] switch
    {
        "--devices" when value is >= 1 and <= 64 => (devices = value) > 0,
        "--sessions" when value is >= 1 and <= 5000 => (sessions = value) > 0,
        "--seed" => (seed = value) >= 0,
        "--delay-ms" when value is >= 50 and <= 2000 => (delay = value) > 0,
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine($"report-soak: {args[i]} {args[i + 1]} is unknown or out of range\n{Usage}");
        return 2;
    }
}

var failed = false;
// The |= keeps an earlier failure without skipping the later run, so both databases are reported.
failed |= await RunAsync("SQLite", null);
var postgres = Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES");
if (string.IsNullOrEmpty(postgres))
{
    Console.WriteLine("PostgreSQL: skipped (set BACKEND_TEST_POSTGRES to a reachable server)");
}
else
{
    failed |= await RunAsync("PostgreSQL", postgres);
}

return failed ? 1 : 0;

// Returns true when the run failed, the sense the exit code needs. A null connection selects
// SQLite and creates no schema.
async Task<bool> RunAsync(string name, string? connection)
{
    // A throw-away schema, so the comparison sees only this run's rows.
    var schema = connection is null ? null : await BackendLoad.Schema.CreateAsync(connection);
    SoakResult result;
    try
    {
        var options = new SoakOptions(devices, sessions, 20, 300, seed, delay, schema?.ConnectionString) { DrainWallSeconds = 60 };
        result = await new ReportSoak(options).RunAsync();
    }
    finally
    {
        // Drops the schema even when the soak throws; the result is already in memory, so the
        // report below doesn't need it.
        if (schema is not null)
        {
            await schema.DropAsync();
        }
    }

    Console.WriteLine($"{name}: {devices} devices, seed {seed}, injected delay {delay} ms");
    Console.WriteLine(result.Describe());
    // An undrained run fails even with nothing lost or duplicated, since reports still waiting
    // mean the comparison isn't final.
    var bad = !result.Drained || result.Lost != 0 || result.Duplicated != 0;
    Console.WriteLine(bad ? $"{name}: FAILED: lost {result.Lost}, duplicated {result.Duplicated}, drained {result.Drained}" : $"{name}: 0 lost, 0 duplicated");
    return bad;
}
