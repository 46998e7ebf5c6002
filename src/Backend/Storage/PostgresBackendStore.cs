/*
 * Keeps the backend's data in PostgreSQL through one pooled NpgsqlDataSource, filling in what
 * SqlBackendStore leaves to the database: connections, column types, the migration lock and the
 * SQL for registration. AddSessionsAsync is overridden whole. It flattens a report into parallel
 * arrays and sends them with AddSessionsSql, so storing the records and updating the ad and day
 * rollups succeed or fail together in one round trip. The data source is built in the constructor,
 * serves every connection, and is closed by DisposeAsync, which must come last.
 */
using System.Data.Common;
using Npgsql;

namespace QorvexBackend;

/// <summary>Storage in PostgreSQL, for several servers behind one load balancer.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    // Any fixed number: every server takes the same advisory lock while it migrates.
    private const long MigrationLockId = 0x51_6f_72_42_61_63_6b;

    /// <summary>
    /// Owns the connection pool. CreateConnection draws from it and DisposeAsync closes it.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;
    private readonly string _description;

    public PostgresBackendStore(string connectionString)
    {
        // The string is parsed into a builder first, so a malformed one fails here rather than at
        // the first query, and its parts can be read and adjusted before the pool exists.
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"the PostgreSQL connection string is not valid: {e.Message}", e);
        }

        // Only host, port and database are copied, which keeps the user name and password out of
        // the logs that print Description.
        _description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        // Zero is Npgsql's default and means no automatic preparation. A connection string that
        // sets 0 itself is therefore raised to 32 too, while any other value stands.
        if (builder.MaxAutoPrepare == 0)
        {
            // The tracker's few statements repeat on every call: prepared once per connection, they skip parsing and planning.
            builder.MaxAutoPrepare = 32;
        }

        _dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description => _description;

    // Data-modifying CTEs make the registration one statement: its day marks depend on whether the upsert
    // made a player and whether the day's mark was new, and the test's group on the player id, which no later
    // statement could see otherwise. The group is AbGroups.Assign's hash, in SQL.
    protected override string RegisterPlayerSql => $"""
        WITH p AS ({UpsertPlayerSql} RETURNING player_id, ab_test_id, ab_test_group, created_at),
        m AS (INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM p ON CONFLICT DO NOTHING RETURNING 1),
        c AS (INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
            SELECT @g, @day, (SELECT COUNT(*) FROM p WHERE created_at = @t), 1, 0, 0 FROM m
            {CountRegistrationConflictSql}),
        g AS (SELECT player_id, CASE WHEN ab_test_id = @test AND ab_test_group BETWEEN 1 AND @groups THEN ab_test_group
            ELSE (SELECT (get_byte(h, 0)::bigint + get_byte(h, 1)::bigint * 256 + get_byte(h, 2)::bigint * 65536 + get_byte(h, 3)::bigint * 16777216)
                % @groups + 1 FROM (SELECT sha256(convert_to(@g::text || ':' || @test::text || ':' || player_id::text, 'UTF8')) AS h) digest) END AS served
            FROM p WHERE @test IS NOT NULL),
        x AS (INSERT INTO ab_exposures (game_id, test_id, player_id, test_group, served_at) SELECT @g, @test, player_id, served, @t FROM g
            ON CONFLICT (game_id, test_id, player_id) DO NOTHING)
        SELECT player_id, ab_test_id, ab_test_group, ({LastQualitySql}), (SELECT served FROM g) FROM p
        """;

    protected override bool ScriptsAreSeveralStatements => false;

    // One statement for the whole report: the player check, the records, the ad sums of the records stored now
    // (a resend adds nothing) and the day's counts. Records travel as arrays, each impression entry with its record's identity.
    private const string AddSessionsSql = """
        WITH p AS (SELECT player_id FROM players WHERE player_id = @p AND game_id = @g),
        r AS (SELECT * FROM unnest(@keys, @durations, @digests, @impressions, @unreadable) AS r(k, d, h, i, u)),
        s AS (INSERT INTO sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at)
            SELECT @g, r.k, p.player_id, r.d, r.h, r.i, @t FROM r CROSS JOIN p
            ON CONFLICT (game_id, session_key, record_digest) DO NOTHING
            RETURNING session_key, record_digest, duration),
        e AS (SELECT * FROM unnest(@entryKeys, @entryDigests, @formats, @networks, @counts, @revenues) AS e(k, h, f, n, c, r)),
        a AS (INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue)
            SELECT @g, @day, e.f, e.n, SUM(e.c), SUM(e.r) FROM e JOIN s ON s.session_key = e.k AND s.record_digest = e.h GROUP BY e.f, e.n
            ON CONFLICT (game_id, day, ad_format, network) DO UPDATE SET
                impressions = ad_days.impressions + excluded.impressions, revenue = ad_days.revenue + excluded.revenue),
        m AS (INSERT INTO player_days (game_id, player_id, day) SELECT @g, player_id, @day FROM p ON CONFLICT DO NOTHING RETURNING 1),
        x AS (SELECT (SELECT COUNT(*) FROM m) AS active,
            (SELECT COALESCE(SUM(duration), 0) FROM s) AS seconds,
            (SELECT COUNT(*) FROM s JOIN r ON r.k = s.session_key AND r.h = s.record_digest WHERE r.u) AS unreadable),
        c AS (INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records)
            SELECT @g, @day, 0, active, seconds, unreadable FROM x WHERE active > 0 OR seconds > 0 OR unreadable > 0
            ON CONFLICT (game_id, day) DO UPDATE SET
                active_players = day_counts.active_players + excluded.active_players,
                play_seconds = day_counts.play_seconds + excluded.play_seconds,
                unreadable_records = day_counts.unreadable_records + excluded.unreadable_records)
        SELECT (SELECT COUNT(*) FROM p), (SELECT COUNT(*) FROM s)
        """;

    /// <summary>
    /// BY DEFAULT lets an insert give its own id; PostgreSQL generates one only when the insert
    /// leaves it out.
    /// </summary>
    protected override string IdentityColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";

    /// <summary>
    /// Eight bytes, the width of a C# double. PostgreSQL's REAL has four and would round sums to
    /// about six digits.
    /// </summary>
    protected override string RealColumn => "DOUBLE PRECISION";

    /// <summary>
    /// The connection comes back closed and must be opened before use; disposing it returns it to
    /// the pool.
    /// </summary>
    protected override DbConnection CreateConnection() => _dataSource.CreateConnection();

    /// <summary>
    /// Waits until no other server holds the lock. PostgreSQL releases it when the transaction
    /// ends, so there is no unlock call, and the migration must run inside this same transaction to
    /// be covered.
    /// </summary>
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@id)";
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@id";
        parameter.Value = MigrationLockId;
        command.Parameters.Add(parameter);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Returns null when the player is not in this game, and 0 when the player is but every record
    /// was stored before. A report with no records still marks the player active for the day,
    /// because that mark depends only on the player check.
    /// </summary>
    public override async Task<int?> AddSessionsAsync(long gameId, long playerId, IReadOnlyList<SessionRecord> sessions, DateTimeOffset now, CancellationToken ct)
    {
        // A record twice in one report is one record; only its first copy is sent.
        var seen = new HashSet<(string, string)>();
        var keys = new List<string>(sessions.Count);
        var durations = new List<int>(sessions.Count);
        var digests = new List<string>(sessions.Count);
        var impressions = new List<string>(sessions.Count);
        var unreadable = new List<bool>(sessions.Count);
        var entries = new List<ImpressionEntry>();
        var entryKeys = new List<string>();
        var entryDigests = new List<string>();
        foreach (var session in sessions)
        {
            var digest = session.Digest();
            // The pair matches the table's conflict key, so one session key with different content
            // counts as two records. Without this check a repeated record's entries would join the
            // single stored row twice: 3 impressions would add 6 to the day.
            if (!seen.Add((session.Key, digest)))
            {
                continue;
            }

            keys.Add(session.Key);
            durations.Add(session.Duration);
            digests.Add(digest);
            impressions.Add(session.ImpressionData);
            // TryRead appends to the shared entry list and takes back its additions on failure. An
            // unreadable record is still stored with its text, but adds only to the unreadable
            // count.
            unreadable.Add(!ImpressionText.TryRead(session.ImpressionData, entries));
            // Labels the entries this record just added. If the list grew from 2 to 5, its key and
            // digest are appended three times; if nothing was added, not at all.
            while (entryKeys.Count < entries.Count)
            {
                entryKeys.Add(session.Key);
                entryDigests.Add(digest);
            }
        }

        // Unnest pairs arrays by position and pads a shorter one with NULL, so these four must
        // stay as long as entryKeys and entryDigests.
        var formats = new string[entries.Count];
        var networks = new string[entries.Count];
        var counts = new long[entries.Count];
        var revenues = new double[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            formats[i] = entries[i].Format;
            networks[i] = entries[i].Network;
            counts[i] = entries[i].Count;
            revenues[i] = entries[i].Revenue;
        }

        await using var connection = await OpenAsync(ct);
        // No transaction is passed, since a single statement is atomic by itself.
        await using var command = Command(connection, null, AddSessionsSql);
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        // Whole days since the Unix epoch, by integer division, so the day changes at midnight
        // UTC.
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayRange.DayMilliseconds);
        Add(command, "@keys", keys.ToArray());
        Add(command, "@durations", durations.ToArray());
        Add(command, "@digests", digests.ToArray());
        Add(command, "@impressions", impressions.ToArray());
        Add(command, "@unreadable", unreadable.ToArray());
        Add(command, "@entryKeys", entryKeys.ToArray());
        Add(command, "@entryDigests", entryDigests.ToArray());
        Add(command, "@formats", formats);
        Add(command, "@networks", networks);
        Add(command, "@counts", counts);
        Add(command, "@revenues", revenues);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // The final SELECT has no FROM clause and so gives exactly one row, even for an unknown
        // player.
        await reader.ReadAsync(ct);
        // Column 0 is the number of matching players, 0 or 1; column 1 is the number of records
        // newly inserted.
        return reader.GetInt64(0) == 0 ? null : (int)reader.GetInt64(1);
    }

    public override async ValueTask DisposeAsync() => await _dataSource.DisposeAsync();
}
