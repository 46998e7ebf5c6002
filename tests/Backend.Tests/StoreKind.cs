using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Backend.Tests;

/// <summary>Which storage a test's server uses.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>Runs a theory against the SQLite store (always available).</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite]];
}

/// <summary>
/// Runs a theory against PostgreSQL when BACKEND_TEST_POSTGRES names a reachable server; otherwise the
/// case is skipped with the reason.
/// </summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (Postgres.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}

/// <summary>The test PostgreSQL server, checked once per run.</summary>
public static class Postgres
{
    private static readonly Lazy<string?> _unavailable = new(Check);

    public static string? ConnectionString => Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES") is { Length: > 0 } text ? text : null;

    public static string? Unavailable => _unavailable.Value;

    private static string? Check()
    {
        if (ConnectionString is not { } connection)
        {
            return "BACKEND_TEST_POSTGRES is not set (.ci/run sets it after starting PostgreSQL)";
        }

        try
        {
            using var open = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connection) { Timeout = 5 }.ToString());
            open.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or TimeoutException)
        {
            return $"the PostgreSQL server of BACKEND_TEST_POSTGRES is not reachable: {e.Message}";
        }
    }
}
