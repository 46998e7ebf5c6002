/*
 * Stores registrations and session reports in PostgreSQL, packing all the writes of a call into
 * one statement built from common table expressions. Inside such a statement the parts don't see
 * each other's table changes, so rows pass from one part to the next through RETURNING. The day
 * sums hang on those returned rows, which is what keeps a repeated call from being counted twice.
 * The calls share one data source, which lives until the store is disposed.
 */
using Npgsql;
using QorvexBackend;

namespace BackendFloor;

/// <summary>The floor on PostgreSQL: each call is one statement, prepared, so one round trip.</summary>
public sealed class PostgresFloorStore(string connection) : FloorStore
{
    private const string Register = $"""
        WITH p AS ({UpsertPlayer} RETURNING player_id, created_at),
        m AS (INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM p ON CONFLICT DO NOTHING RETURNING 1),
        c AS (INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
            SELECT @g, @day, (SELECT COUNT(*) FROM p WHERE created_at = @t), 1, 0, 0 FROM m
            ON CONFLICT (game_id, day) DO UPDATE SET
                new_players = day_counts.new_players + excluded.new_players, active_players = day_counts.active_players + excluded.active_players)
        SELECT player_id, ({Quality}) FROM p
        """;

    /// <summary>
    /// An unknown player leaves p empty, and with it every insert. A repeated record leaves s
    /// empty, so its ad sums, duration and unreadable mark are not added again, though m can still
    /// count the player as active. Entries are grouped because one ON CONFLICT DO UPDATE may not
    /// touch a row twice: counts 2 and 3 for the same format and network become one row of 5.
    /// </summary>
    private const string Session = """
        WITH p AS (SELECT player_id FROM players WHERE player_id = @p AND game_id = @g),
        s AS (INSERT INTO sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at)
            SELECT @g, @k, player_id, @dur, @h, @i, @t FROM p ON CONFLICT (game_id, session_key, record_digest) DO NOTHING RETURNING duration),
        a AS (INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue)
            SELECT @g, @day, f, n, SUM(c), SUM(r) FROM unnest(@formats, @networks, @counts, @revenues) AS e(f, n, c, r)
            WHERE EXISTS (SELECT 1 FROM s) GROUP BY f, n
            ON CONFLICT (game_id, day, ad_format, network) DO UPDATE SET
                impressions = ad_days.impressions + excluded.impressions, revenue = ad_days.revenue + excluded.revenue),
        m AS (INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM p ON CONFLICT DO NOTHING RETURNING 1),
        c AS (INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
            SELECT @g, @day, 0, (SELECT COUNT(*) FROM m), COALESCE((SELECT SUM(duration) FROM s), 0), CASE WHEN @unreadable THEN (SELECT COUNT(*) FROM s) ELSE 0 END
            WHERE EXISTS (SELECT 1 FROM m) OR EXISTS (SELECT 1 FROM s)
            ON CONFLICT (game_id, day) DO UPDATE SET
                active_players = day_counts.active_players + excluded.active_players,
                play_seconds = day_counts.play_seconds + excluded.play_seconds,
                unreadable_records = day_counts.unreadable_records + excluded.unreadable_records)
        SELECT (SELECT COUNT(*) FROM p), (SELECT COUNT(*) FROM s)
        """;

    /// <summary>
    /// Npgsql prepares statements by itself only when this limit is above its default of 0, and
    /// only after a statement has been used several times.
    /// </summary>
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connection) { MaxAutoPrepare = 32 });

    public override string Description => "PostgreSQL";

    public override async Task MigrateAsync()
    {
        await using var store = new PostgresBackendStore(connection);
        await store.MigrateAsync(CancellationToken.None);
    }

    public override async Task<(long PlayerId, int? Quality)> RegisterAsync(long gameId, PlayerProfile profile, DateTimeOffset now, CancellationToken ct)
    {
        await using var command = _source.CreateCommand(Register);
        AddProfile(command, gameId, profile, now);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // The upsert returns its row whether it inserted or updated, so there is a row to read.
        await reader.ReadAsync(ct);
        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt32(1));
    }

    public override async Task<int?> AddSessionAsync(long gameId, long playerId, SessionRecord record, DateTimeOffset now, CancellationToken ct)
    {
        var entries = new List<ImpressionEntry>();
        // A record whose impression text can't be read is still stored with its raw text; the flag
        // only adds it to the day's unreadable count.
        var unreadable = !ImpressionText.TryRead(record.ImpressionData, entries);
        await using var command = _source.CreateCommand(Session);
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        Add(command, "@k", record.Key);
        Add(command, "@dur", record.Duration);
        Add(command, "@h", record.Digest());
        Add(command, "@i", record.ImpressionData);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayMilliseconds);
        Add(command, "@unreadable", unreadable);
        // The four arrays come from the same list, so they have equal length and order, and unnest
        // joins them back into one row per entry. An empty list adds no ad rows.
        Add(command, "@formats", entries.ConvertAll(e => e.Format).ToArray());
        Add(command, "@networks", entries.ConvertAll(e => e.Network).ToArray());
        Add(command, "@counts", entries.ConvertAll(e => e.Count).ToArray());
        Add(command, "@revenues", entries.ConvertAll(e => e.Revenue).ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        // The first count is 0 for an unknown player, giving null. Otherwise the result is 1 for a
        // newly stored record and 0 for a repeated one.
        return reader.GetInt64(0) == 0 ? null : (int)reader.GetInt64(1);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
