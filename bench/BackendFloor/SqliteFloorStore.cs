/*
 * Stores registrations and session reports in a SQLite file, running the statements of a call in
 * one transaction. A call takes the writer semaphore, opens a pooled connection, does its work and
 * commits; leaving without a commit rolls the work back. Day sums depend on whether the preceding
 * insert really added a row, which the SQL reads through changes(), so the order of the statements
 * matters. Dispose the store only after the last call has ended, since calls release the semaphore
 * on their way out.
 */
using Microsoft.Data.Sqlite;
using QorvexBackend;

namespace BackendFloor;

/// <summary>The floor on SQLite: in-process statements in one transaction (one commit), one writer at a time.</summary>
public sealed class SqliteFloorStore(string path) : FloorStore
{
    /// <summary>
    /// SQLite lets one connection write at a time. Callers queue here without blocking a thread,
    /// where they would otherwise meet a locked database.
    /// </summary>
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly string _connection = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();

    public override string Description => $"SQLite {path}";

    public override async Task MigrateAsync()
    {
        await using var store = new SqliteBackendStore(path);
        await store.MigrateAsync(CancellationToken.None);
    }

    public override async Task<(long PlayerId, int? Quality)> RegisterAsync(long gameId, PlayerProfile profile, DateTimeOffset now, CancellationToken ct)
    {
        // The wait stays outside the try: if it is cancelled the semaphore was not taken, and the
        // finally block would release a slot this call doesn't hold.
        await _writer.WaitAsync(ct);
        try
        {
            await using var connection = new SqliteConnection(_connection);
            await connection.OpenAsync(ct);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // changes() gives the row count of the last finished insert, so day_counts has to
            // follow player_days directly: 0 means the player was already counted today and the
            // insert selects nothing. The WHERE in the player_days SELECT is also needed by the
            // parser, as SQLite could otherwise read ON CONFLICT as a join condition.
            command.CommandText = $"""
                {UpsertPlayer};
                INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM players WHERE game_id = @g AND device_id = @d
                ON CONFLICT DO NOTHING;
                INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
                SELECT @g, @day, (SELECT COUNT(*) FROM players WHERE game_id = @g AND device_id = @d AND created_at = @t), 1, 0, 0 WHERE changes() > 0
                ON CONFLICT (game_id, day) DO UPDATE SET
                    new_players = day_counts.new_players + excluded.new_players, active_players = day_counts.active_players + excluded.active_players;
                SELECT player_id, ({Quality}) FROM players WHERE game_id = @g AND device_id = @d
                """;
            AddProfile(command, gameId, profile, now);
            (long, int?) result;
            // The inner block closes the reader before the commit, so no statement is still open
            // when the transaction ends. The upsert guarantees that the SELECT finds a row.
            await using (var reader = await command.ExecuteReaderAsync(ct))
            {
                await reader.ReadAsync(ct);
                result = (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt32(1));
            }

            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            _writer.Release();
        }
    }

    public override async Task<int?> AddSessionAsync(long gameId, long playerId, SessionRecord record, DateTimeOffset now, CancellationToken ct)
    {
        var entries = new List<ImpressionEntry>();
        // Parsing happens before the semaphore is taken, so it doesn't lengthen the time other
        // writers wait.
        var unreadable = !ImpressionText.TryRead(record.ImpressionData, entries);
        var day = now.ToUnixTimeMilliseconds() / DayMilliseconds;
        await _writer.WaitAsync(ct);
        try
        {
            await using var connection = new SqliteConnection(_connection);
            await connection.OpenAsync(ct);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            Add(command, "@p", playerId);
            Add(command, "@g", gameId);
            Add(command, "@t", now.ToUnixTimeMilliseconds());
            Add(command, "@day", day);
            command.CommandText = "SELECT 1 FROM players WHERE player_id = @p AND game_id = @g";
            // ExecuteScalarAsync returns null when there is no row. Nothing has been written by
            // then, and disposing the uncommitted transaction ends it.
            if (await command.ExecuteScalarAsync(ct) is null)
            {
                return null;
            }

            // The parameters bound for the player check stay on the command, so the insert needs
            // just these four more.
            Add(command, "@k", record.Key);
            Add(command, "@dur", record.Duration);
            Add(command, "@h", record.Digest());
            Add(command, "@i", record.ImpressionData);
            command.CommandText = """
                INSERT INTO sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at)
                VALUES (@g, @k, @p, @dur, @h, @i, @t) ON CONFLICT (game_id, session_key, record_digest) DO NOTHING
                """;
            // The result is 1 for a new record and 0 when the same game, key and digest are
            // already stored. Everything below uses it to leave a repeated record out of the sums.
            var stored = await command.ExecuteNonQueryAsync(ct);
            command.CommandText = """
                INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue) VALUES (@g, @day, @f, @n, @c, @r)
                ON CONFLICT (game_id, day, ad_format, network) DO UPDATE SET
                    impressions = ad_days.impressions + excluded.impressions, revenue = ad_days.revenue + excluded.revenue
                """;
            // Entries run one statement at a time, so two with the same format and network simply
            // add up: counts 2 and 3 leave the row 5 higher.
            foreach (var entry in stored > 0 ? entries : [])
            {
                // The command is reused with the same parameter names, so the old set has to go
                // before the names are added again.
                command.Parameters.Clear();
                Add(command, "@g", gameId);
                Add(command, "@day", day);
                Add(command, "@f", entry.Format);
                Add(command, "@n", entry.Network);
                Add(command, "@c", entry.Count);
                Add(command, "@r", entry.Revenue);
                await command.ExecuteNonQueryAsync(ct);
            }

            command.Parameters.Clear();
            Add(command, "@p", playerId);
            Add(command, "@g", gameId);
            Add(command, "@day", day);
            // A repeated record brings 0 here and below, yet the player can still become active
            // for the day through the player_days insert.
            Add(command, "@s", stored > 0 ? record.Duration : 0);
            Add(command, "@u", stored > 0 && unreadable ? 1 : 0);
            // changes() is 1 if this is the player's first contact of the day and serves both as
            // the active count and as a reason to write. A second new record of duration 30 that
            // day adds 0 active and 30 to play_seconds; a repeat of it selects no row at all. No
            // statement may come between the two inserts, or changes() would report on that one.
            command.CommandText = """
                INSERT INTO player_days (game_id, player_id, day) VALUES (@g, @p, @day) ON CONFLICT DO NOTHING;
                INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
                SELECT @g, @day, 0, changes(), @s, @u WHERE changes() > 0 OR @s > 0 OR @u > 0
                ON CONFLICT (game_id, day) DO UPDATE SET
                    active_players = day_counts.active_players + excluded.active_players,
                    play_seconds = day_counts.play_seconds + excluded.play_seconds,
                    unreadable_records = day_counts.unreadable_records + excluded.unreadable_records
                """;
            await command.ExecuteNonQueryAsync(ct);
            await transaction.CommitAsync(ct);
            return stored;
        }
        finally
        {
            _writer.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the database file open after they are disposed; clearing the
        // pools closes them. The call covers every SQLite pool in the process, not just this
        // store's.
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
