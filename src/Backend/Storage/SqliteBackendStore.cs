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

    // In-process there is no round trip to save: the statements run in turn in one transaction, and changes()
    // tells whether the day mark was new.
    protected override string RegisterPlayerSql => $"""
        {UpsertPlayerSql};
        INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM players WHERE game_id = @g AND device_id = @d
        ON CONFLICT DO NOTHING;
        INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
        SELECT @g, @day, (SELECT COUNT(*) FROM players WHERE game_id = @g AND device_id = @d AND created_at = @t), 1, 0, 0 WHERE changes() > 0
        {CountRegistrationConflictSql};
        SELECT player_id, ab_test_id, ab_test_group, ({LastQualitySql}), NULL FROM players WHERE game_id = @g AND device_id = @d
        """;

    protected override bool ScriptsAreSeveralStatements => true;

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
