using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace QorvexBackend;

/// <summary>The default storage: one SQLite file in the data folder, in write-ahead-log mode so readers never wait for a writer.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly string _connectionString;
    private readonly string _path;

    public SqliteBackendStore(string path)
    {
        _path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue for the file lock this long instead of failing at once.
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Description => $"SQLite {_path}";

    protected override string IdentityColumn => "INTEGER PRIMARY KEY";

    protected override SemaphoreSlim WriteGate => _writeGate;

    protected override string RealColumn => "REAL";

    protected override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    // The transaction already begins immediate, which takes SQLite's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    // Write-ahead logging is a property of the file, and cannot be switched inside a transaction.
    protected override Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct) =>
        ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL", ct);

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
