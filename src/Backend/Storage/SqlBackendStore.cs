/*
 * Stores players, sessions, progress, device performance and player attributes in a SQL database,
 * and keeps running per-day sums beside the raw rows. MigrateAsync has to create the tables before
 * the other methods can work. A write takes the gate through EnterWriteAsync and opens its own
 * connection, with a transaction where several statements must stand or fall together; the reads
 * here only open a connection. Session, legacy session and progress writes go through
 * MarkDayAsync, which raises the day's active players once per player. The private helpers work on
 * the caller's connection and transaction, so rows and sums commit together.
 */
using System.Data.Common;

namespace QorvexBackend;

/// <summary>
/// The storage both databases share: the same tables and the same parameterised statements (both accept
/// "@name" parameters, "ON CONFLICT" and "RETURNING"). A subclass supplies connections, the few column
/// types that differ and the lock that keeps two servers from migrating at once.
/// </summary>
public abstract partial class SqlBackendStore : IBackendStore
{
    /// <summary>Each entry upgrades the schema by one version; entries are never edited once shipped.</summary>
    private static readonly string[][] _migrations =
    [
        [
            """
            CREATE TABLE IF NOT EXISTS players (
                player_id {id},
                game_id BIGINT NOT NULL,
                device_id TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                last_seen_at BIGINT NOT NULL,
                platform INTEGER NOT NULL,
                user_age INTEGER NOT NULL,
                lang TEXT NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                client_version {real} NOT NULL,
                advertiser_id TEXT NULL,
                ab_test_id INTEGER NULL,
                ab_test_group INTEGER NULL,
                UNIQUE (game_id, device_id))
            """,
            "CREATE INDEX IF NOT EXISTS players_by_day ON players (game_id, created_at)",
            """
            CREATE TABLE IF NOT EXISTS sessions (
                game_id BIGINT NOT NULL,
                session_key TEXT NOT NULL,
                player_id BIGINT NOT NULL,
                duration INTEGER NOT NULL,
                record_digest TEXT NOT NULL,
                impression_data TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, session_key, record_digest))
            """,
            "CREATE INDEX IF NOT EXISTS sessions_by_time ON sessions (game_id, received_at)",
            """
            CREATE TABLE IF NOT EXISTS session_acks (
                game_id BIGINT NOT NULL,
                session_key TEXT NOT NULL,
                acked_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, session_key))
            """,
            """
            CREATE TABLE IF NOT EXISTS legacy_sessions (
                id {id},
                game_id BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                duration INTEGER NOT NULL,
                rewarded_watched INTEGER NOT NULL,
                interstitial_watched INTEGER NOT NULL,
                banner_watched INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            "CREATE INDEX IF NOT EXISTS legacy_sessions_by_time ON legacy_sessions (game_id, received_at)",
            """
            CREATE TABLE IF NOT EXISTS progress (
                id {id},
                game_id BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                batch_id TEXT NULL,
                step_name TEXT NOT NULL,
                status INTEGER NOT NULL,
                step_count INTEGER NOT NULL,
                step_duration INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            "CREATE INDEX IF NOT EXISTS progress_by_step ON progress (game_id, step_name, status)",
            "CREATE INDEX IF NOT EXISTS progress_by_time ON progress (game_id, received_at)",
            "CREATE UNIQUE INDEX IF NOT EXISTS progress_batches ON progress (game_id, player_id, batch_id, step_name, status) WHERE batch_id IS NOT NULL",
            """
            CREATE TABLE IF NOT EXISTS performance (
                id {id},
                game_id BIGINT NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps INTEGER NOT NULL,
                final_fps INTEGER NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            "CREATE INDEX IF NOT EXISTS performance_by_device ON performance (game_id, device_model, device_os, id)",
            """
            CREATE TABLE IF NOT EXISTS player_attribution (
                game_id BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                conversion_data TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, player_id))
            """,
            """
            CREATE TABLE IF NOT EXISTS player_push (
                game_id BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                push_token TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, player_id))
            """,
        ],
        [
            """
            CREATE TABLE IF NOT EXISTS dashboard_logouts (
                session_nonce TEXT NOT NULL PRIMARY KEY,
                expires_at BIGINT NOT NULL)
            """,
        ],
        [
            // One row per player and UTC day with anything from the player: daily actives and retention read it, not the reports.
            """
            CREATE TABLE IF NOT EXISTS player_days (
                game_id BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                PRIMARY KEY (game_id, player_id, day))
            """,
            "CREATE INDEX IF NOT EXISTS player_days_by_day ON player_days (game_id, day)",
            """
            INSERT INTO player_days (game_id, player_id, day)
            SELECT game_id, player_id, day FROM (
                SELECT game_id, player_id, created_at / 86400000 AS day FROM players
                UNION SELECT game_id, player_id, last_seen_at / 86400000 FROM players
                UNION SELECT game_id, player_id, received_at / 86400000 FROM sessions
                UNION SELECT game_id, player_id, received_at / 86400000 FROM legacy_sessions
                UNION SELECT game_id, player_id, received_at / 86400000 FROM progress) seen
            WHERE true ON CONFLICT DO NOTHING
            """,
            // Per UTC day: new and active players, play seconds and session records whose impressions cannot be read.
            """
            CREATE TABLE IF NOT EXISTS day_counts (
                game_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                new_players BIGINT NOT NULL DEFAULT 0,
                active_players BIGINT NOT NULL DEFAULT 0,
                play_seconds BIGINT NOT NULL DEFAULT 0,
                unreadable_records BIGINT NOT NULL DEFAULT 0,
                PRIMARY KEY (game_id, day))
            """,
            """
            INSERT INTO day_counts (game_id, day, active_players)
            SELECT game_id, day, COUNT(*) FROM player_days WHERE true GROUP BY game_id, day
            ON CONFLICT DO NOTHING
            """,
            """
            UPDATE day_counts SET new_players = (
                SELECT COUNT(*) FROM players p WHERE p.game_id = day_counts.game_id AND p.created_at / 86400000 = day_counts.day)
            """,
            """
            UPDATE day_counts SET play_seconds = (
                SELECT COALESCE(SUM(duration), 0) FROM sessions s WHERE s.game_id = day_counts.game_id AND s.received_at / 86400000 = day_counts.day)
                + (SELECT COALESCE(SUM(duration), 0) FROM legacy_sessions l WHERE l.game_id = day_counts.game_id AND l.received_at / 86400000 = day_counts.day)
            """,
            // Impressions and revenue (in the client's unit) per UTC day, format and network, summed as records arrive.
            """
            CREATE TABLE IF NOT EXISTS ad_days (
                game_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                ad_format TEXT NOT NULL,
                network TEXT NOT NULL,
                impressions BIGINT NOT NULL,
                revenue {real} NOT NULL,
                PRIMARY KEY (game_id, day, ad_format, network))
            """,
            // When a player was first served a test and which group: the A/B page compares only what followed.
            """
            CREATE TABLE IF NOT EXISTS ab_exposures (
                game_id BIGINT NOT NULL,
                test_id INTEGER NOT NULL,
                player_id BIGINT NOT NULL,
                test_group INTEGER NOT NULL,
                served_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, test_id, player_id))
            """,
            "CREATE INDEX IF NOT EXISTS players_by_device ON players (game_id, device_model, device_os)",
            "CREATE INDEX IF NOT EXISTS players_by_seen ON players (game_id, last_seen_at)",
            "CREATE INDEX IF NOT EXISTS sessions_by_player ON sessions (game_id, player_id, received_at)",
            "CREATE INDEX IF NOT EXISTS progress_by_player ON progress (game_id, player_id, received_at)",
        ],
    ];

    /// <summary>The schema version whose session records are summed into ad_days by code, not SQL, when it is first applied.</summary>
    private const int AdDaysVersion = 3;

    /// <summary>
    /// The update list leaves out created_at and the two ab_test columns, so registering again
    /// keeps the first creation time and the reported test. COALESCE keeps a known advertiser id
    /// when the new registration has none: stored "x" and incoming null stays "x", while incoming
    /// "y" replaces it.
    /// </summary>
    protected const string UpsertPlayerSql = """
        INSERT INTO players (game_id, device_id, created_at, last_seen_at, platform, user_age, lang, device_model, device_os, client_version, advertiser_id)
        VALUES (@g, @d, @t, @t, @platform, @age, @lang, @model, @os, @version, @ad)
        ON CONFLICT (game_id, device_id) DO UPDATE SET
            last_seen_at = excluded.last_seen_at, platform = excluded.platform, user_age = excluded.user_age,
            lang = excluded.lang, device_model = excluded.device_model, device_os = excluded.device_os,
            client_version = excluded.client_version,
            advertiser_id = COALESCE(excluded.advertiser_id, players.advertiser_id)
        """;

    /// <summary>
    /// The highest id is the row inserted last for this model and system, whichever player's device
    /// sent it. A device without samples yields no row. The performance_by_device index ends in id
    /// to serve this lookup.
    /// </summary>
    protected const string LastQualitySql = """
        SELECT quality_setting FROM performance WHERE game_id = @g AND device_model = @model AND device_os = @os ORDER BY id DESC LIMIT 1
        """;

    /// <summary>
    /// The affected row count of this statement carries meaning: MarkDayAsync takes a count above
    /// zero as the player's first mark of the day, so the conflict must be ignored and not turned
    /// into an update.
    /// </summary>
    private const string MarkDaySql = """
        INSERT INTO player_days (game_id, player_id, day) VALUES (@g, @p, @day) ON CONFLICT DO NOTHING
        """;

    /// <summary>Adds a new and an active player to the day, for the day marks of a registration.</summary>
    protected const string CountRegistrationConflictSql = """
        ON CONFLICT (game_id, day) DO UPDATE SET
            new_players = day_counts.new_players + excluded.new_players,
            active_players = day_counts.active_players + excluded.active_players
        """;

    /// <summary>
    /// The inserted values are amounts to add, not totals: a missing day starts with them, an
    /// existing day grows by them. Running it twice counts twice, so callers must first make sure
    /// that the data is new.
    /// </summary>
    private const string CountDaySql = """
        INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records) VALUES (@g, @day, @new, @active, @seconds, @unreadable)
        ON CONFLICT (game_id, day) DO UPDATE SET
            new_players = day_counts.new_players + excluded.new_players,
            active_players = day_counts.active_players + excluded.active_players,
            play_seconds = day_counts.play_seconds + excluded.play_seconds,
            unreadable_records = day_counts.unreadable_records + excluded.unreadable_records
        """;

    /// <summary>
    /// Adds to the row of the same game, day, format and network. A row holding 10 impressions that
    /// receives 3 ends at 13, and its revenue grows the same way, so this too must run once per
    /// stored record.
    /// </summary>
    private const string AddAdDaySql = """
        INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue) VALUES (@g, @day, @f, @n, @c, @r)
        ON CONFLICT (game_id, day, ad_format, network) DO UPDATE SET
            impressions = ad_days.impressions + excluded.impressions, revenue = ad_days.revenue + excluded.revenue
        """;

    /// <summary>
    /// Names the store in the exceptions thrown below, so it ends up in logs and error output.
    /// </summary>
    public abstract string Description { get; }

    /// <summary>The column type of a generated 64-bit primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>The column type of a double.</summary>
    protected abstract string RealColumn { get; }

    /// <summary>
    /// Upserts the player by device, notes the day and counts a new or newly active player, and reads back
    /// the player row with the device's last quality level: one command, so one round trip where the database allows.
    /// Parameters: @g @d @t @day @platform @age @lang @model @os @version @ad, and the served test's @test and @groups
    /// (null without one). Columns: player id, reported test and group, quality level, and the served group when the
    /// statement chose it and recorded its exposure itself (else null, and both are done after it).
    /// </summary>
    protected abstract string RegisterPlayerSql { get; }

    /// <summary>Whether <see cref="RegisterPlayerSql"/> is several statements, which are one commit only inside a transaction.</summary>
    protected abstract bool ScriptsAreSeveralStatements { get; }

    /// <summary>
    /// Returns a connection that is not yet open. OpenAsync opens it and hands it to a caller that
    /// disposes it, so each call must give a connection no one else is using.
    /// </summary>
    protected abstract DbConnection CreateConnection();

    /// <summary>Takes the lock that keeps concurrent servers from migrating at once, inside the migration transaction.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>
    /// A lock every write takes first, for a database that allows one writer at a time: writers then queue
    /// here instead of failing on the file lock and retrying.
    /// </summary>
    protected virtual SemaphoreSlim? WriteGate => null;

    /// <summary>Runs on the migration's connection before its transaction begins.</summary>
    protected virtual Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Brings the schema from its recorded version to the last entry of _migrations inside one
    /// transaction. A failure at any step leaves the commit unreached, so the version rows and the
    /// data changes of this run are dropped together and the next start tries again from the same
    /// version.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        // Declared first and therefore disposed last: the transaction and connection below are
        // closed before the next writer is let in. The other writes keep the same order of
        // declarations.
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await BeforeMigrationAsync(connection, ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The lock comes before the version is read. A server that had to wait here then sees the
        // version the other one committed and skips the steps already applied.
        await LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = 0;
        // Each applied version adds its own row, so the maximum is the current one. On a new
        // database the table is empty, MAX gives a database null, and current stays 0, which makes
        // the loop start at version 1.
        await using (var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version"))
        {
            if (await read.ExecuteScalarAsync(ct) is { } value and not DBNull)
            {
                current = Convert.ToInt32(value);
            }
        }

        // An older server must not write to a schema it does not know. Equal versions pass and the
        // loop below then has nothing to do.
        if (current > _migrations.Length)
        {
            throw new InvalidOperationException(
                $"{Description}: the schema is at version {current}, newer than this server knows ({_migrations.Length}); run a newer server");
        }

        // Versions count from 1 and the array from 0, hence the index version - 1. With current at
        // 1 and three entries, the loop applies entries 1 and 2 of the array and records versions
        // 2 and 3.
        for (var version = current + 1; version <= _migrations.Length; version++)
        {
            foreach (var statement in _migrations[version - 1])
            {
                // The migration texts are plain strings, not interpolated ones, so {id} and {real}
                // reach this point literally and are swapped for the column types of the database
                // in use. A new placeholder would need its own Replace here.
                await ExecuteAsync(connection, transaction, statement.Replace("{id}", IdentityColumn).Replace("{real}", RealColumn), ct);
            }

            if (version == AdDaysVersion)
            {
                // Runs after all statements of the version, since it writes to ad_days and
                // day_counts, which those statements create, and before the version is recorded,
                // so that it happens once per database.
                await BackfillAdDaysAsync(connection, transaction, ct);
            }

            // Recorded in the same transaction as the version's changes, so a version row cannot
            // exist without the schema it stands for.
            await using var mark = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)");
            Add(mark, "@v", version);
            await mark.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Creates or refreshes the player of a device and returns its id, the test group to serve and
    /// the device's last quality level. The subclass's RegisterPlayerSql does the main work; the
    /// group is chosen here only when a test is given and that statement left the choice open.
    /// </summary>
    public async Task<PlayerRecord> RegisterPlayerAsync(long gameId, PlayerProfile profile, ServedTest? test, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        // A script of several statements needs a transaction to be one commit. With a single
        // statement the transaction is null, the statement commits by itself, and a later exposure
        // insert is then a commit of its own.
        await using var transaction = ScriptsAreSeveralStatements ? await connection.BeginTransactionAsync(ct) : null;
        await using var command = Command(connection, transaction, RegisterPlayerSql);
        // Without a test the value is null and gives the provider no hint of its type, so the type
        // is named here and for the next parameter.
        Add(command, "@test", test?.Id).DbType = System.Data.DbType.Int32;
        Add(command, "@groups", test?.Groups).DbType = System.Data.DbType.Int32;
        Add(command, "@g", gameId);
        Add(command, "@d", profile.DeviceId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        // Integer division turns milliseconds into a day number counted from the Unix epoch:
        // 1,700,000,000,000 / 86,400,000 gives 19675. DayMilliseconds has to agree with the
        // 86400000 written in the migration SQL, or old and new rows would fall on different days.
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayMilliseconds);
        Add(command, "@platform", profile.Platform);
        Add(command, "@age", profile.UserAge);
        Add(command, "@lang", profile.Language);
        Add(command, "@model", profile.DeviceModel);
        Add(command, "@os", profile.DeviceOs);
        Add(command, "@version", profile.ClientVersion);
        Add(command, "@ad", profile.AdvertiserId);
        long playerId;
        int? reportedTest, reportedGroup, quality, served;
        // The reader is confined to this block so that it is closed before the exposure insert and
        // the commit use the same connection.
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                throw new InvalidOperationException($"{Description}: registering device of game {gameId} returned no player row");
            }

            // The columns are read by position, so each subclass's RegisterPlayerSql must return
            // them in this order. Only the player id may not be null.
            playerId = reader.GetInt64(0);
            reportedTest = reader.IsDBNull(1) ? null : reader.GetInt32(1);
            reportedGroup = reader.IsDBNull(2) ? null : reader.GetInt32(2);
            quality = reader.IsDBNull(3) ? null : reader.GetInt32(3);
            served = reader.IsDBNull(4) ? null : reader.GetInt32(4);
        }

        if (test is not null && served is null)
        {
            // The statement did not choose the group (and so recorded no exposure): both happen here, in the same transaction.
            served = AbGroups.Serve(gameId, test, playerId, reportedTest, reportedGroup);
            // Recorded before the commit, so where there is a transaction a player row and its
            // first exposure appear together.
            await RecordExposureAsync(connection, transaction, gameId, playerId, test.Id, served.Value, now, ct);
        }

        if (transaction is not null)
        {
            await transaction.CommitAsync(ct);
        }

        // Without a test the group is null whatever the statement returned in that column.
        return new PlayerRecord(playerId, test is null ? null : served, quality);
    }

    /// <summary>
    /// Public entry for an exposure recorded apart from a registration. It takes the gate and a
    /// connection of its own; RegisterPlayerAsync already holds both and so calls the private
    /// overload instead.
    /// </summary>
    public async Task RecordExposureAsync(long gameId, long playerId, int testId, int group, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await RecordExposureAsync(connection, null, gameId, playerId, testId, group, now, ct);
    }

    /// <summary>
    /// Keeps only the first exposure of a player to a test. If group 1 was recorded and group 2 is
    /// passed later, the row still says group 1 with its first time. It does not enter the gate, so
    /// the caller must hold it.
    /// </summary>
    private static async Task RecordExposureAsync(
        DbConnection connection, DbTransaction? transaction, long gameId, long playerId, int testId, int group, DateTimeOffset now, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, """
            INSERT INTO ab_exposures (game_id, test_id, player_id, test_group, served_at) VALUES (@g, @test, @p, @group, @t)
            ON CONFLICT (game_id, test_id, player_id) DO NOTHING
            """);
        Add(command, "@g", gameId);
        Add(command, "@test", testId);
        Add(command, "@p", playerId);
        Add(command, "@group", group);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The id must belong to the given game: a player id that exists under another game gives
    /// false.
    /// </summary>
    public async Task<bool> PlayerExistsAsync(long gameId, long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT 1 FROM players WHERE player_id = @p AND game_id = @g");
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        return await command.ExecuteScalarAsync(ct) is not null and not DBNull;
    }

    /// <summary>
    /// Stores session records and adds only the newly stored ones to the day's sums. Null means the
    /// player is unknown in this game and nothing was written; 0 means each record was already
    /// there or the list was empty. Of three records with one resent, the result is 2.
    /// </summary>
    public virtual async Task<int?> AddSessionsAsync(long gameId, long playerId, IReadOnlyList<SessionRecord> sessions, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Checked inside the transaction and before any insert, because the sessions table
        // declares no foreign key that would reject an unknown player.
        await using (var exists = Command(connection, transaction, "SELECT 1 FROM players WHERE player_id = @p AND game_id = @g"))
        {
            Add(exists, "@p", playerId);
            Add(exists, "@g", gameId);
            if (await exists.ExecuteScalarAsync(ct) is null or DBNull)
            {
                // Leaves without a commit; disposing the transaction ends it, and nothing has been
                // written by then.
                return null;
            }
        }

        await using var command = Command(connection, transaction, """
            INSERT INTO sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at)
            VALUES (@g, @k, @p, @d, @h, @i, @t) ON CONFLICT (game_id, session_key, record_digest) DO NOTHING
            """);
        Add(command, "@g", gameId);
        Add(command, "@p", playerId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        // The command is built once and these four parameters get new values for each record,
        // while game, player and time stay the same for the whole batch. The starting values only
        // give each parameter a type.
        var key = Add(command, "@k", "");
        var duration = Add(command, "@d", 0);
        var impressions = Add(command, "@i", "");
        var digest = Add(command, "@h", "");
        var stored = 0;
        long seconds = 0;
        var unreadable = 0;
        // Shared by all records of the batch and not cleared between them, so that the impressions
        // are handed to AddAdDaysAsync in one call after the loop.
        var entries = new List<ImpressionEntry>();
        foreach (var session in sessions)
        {
            key.Value = session.Key;
            duration.Value = session.Duration;
            impressions.Value = session.ImpressionData;
            digest.Value = session.Digest();
            // No affected row means that game, key and digest are already stored. The same key
            // with different content has another digest and is stored as a further record.
            if (await command.ExecuteNonQueryAsync(ct) == 0)
            {
                continue;
            }

            // Only a record stored now is summed: a resend adds nothing.
            stored++;
            seconds += session.Duration;
            // Text that cannot be read does not reject the record: the row stays stored, its
            // duration counts, and the day's unreadable_records goes up by one.
            if (!ImpressionText.TryRead(session.ImpressionData, entries))
            {
                unreadable++;
            }
        }

        // The impressions belong to the day the server received them, the same day that
        // received_at falls on, and that is also how BackfillAdDaysAsync assigns older records.
        await AddAdDaysAsync(connection, transaction, gameId, now.ToUnixTimeMilliseconds() / DayMilliseconds, entries, ct);
        // Runs even when all records were resends, since hearing from the player is enough to
        // count as active that day.
        await MarkDayAsync(connection, transaction, gameId, playerId, now, ct);
        // Skips the statement when there is nothing to add, as with a batch made up of resends.
        // The active player is no reason to run it, because MarkDayAsync has counted that already.
        if (seconds > 0 || unreadable > 0)
        {
            await CountDayAsync(connection, transaction, gameId, now, playSeconds: seconds, unreadable: unreadable, ct: ct);
        }

        await transaction.CommitAsync(ct);
        return stored;
    }

    /// <summary>
    /// Returns how many keys were newly acknowledged, and keeps the first acknowledgement time of a
    /// key. The keys a, b, a give 2, and sending them again gives 0. The keys are not compared with
    /// the sessions table.
    /// </summary>
    public async Task<int> AcknowledgeSessionsAsync(long gameId, IReadOnlyList<string> keys, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using var command = Command(connection, transaction, """
            INSERT INTO session_acks (game_id, session_key, acked_at) VALUES (@g, @k, @t)
            ON CONFLICT (game_id, session_key) DO NOTHING
            """);
        Add(command, "@g", gameId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        var key = Add(command, "@k", "");
        var stored = 0;
        foreach (var each in keys)
        {
            key.Value = each;
            // A statement affects one row for a new key and none for a known one, so the sum is
            // the number of new rows.
            stored += await command.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return stored;
    }

    /// <summary>
    /// Stores a session that carries only watch counts per ad format, then adds it to the same day
    /// sums as the newer session records. The table has no unique key besides its generated id, so
    /// each call adds a row and raises the sums.
    /// </summary>
    public async Task AddLegacySessionAsync(long gameId, LegacySession session, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            INSERT INTO legacy_sessions (game_id, player_id, duration, rewarded_watched, interstitial_watched, banner_watched, received_at)
            VALUES (@g, @p, @d, @r, @i, @b, @t)
            """);
        Add(command, "@g", gameId);
        Add(command, "@p", session.PlayerId);
        Add(command, "@d", session.Duration);
        Add(command, "@r", session.RewardedWatched);
        Add(command, "@i", session.InterstitialWatched);
        Add(command, "@b", session.BannerWatched);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        // The command was created before the transaction, so it is attached by hand on the next
        // line. Without that the insert would not be tied to the sums that must commit with it.
        await using var transaction = await connection.BeginTransactionAsync(ct);
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync(ct);
        // A legacy session names neither network nor revenue, so its counts go under
        // CountOnlyNetwork with revenue 0. The format names must match those in
        // BackfillAdDaysAsync, or one format would be split over two sets of rows.
        List<ImpressionEntry> counted =
        [
            new("rewarded_video", ImpressionText.CountOnlyNetwork, session.RewardedWatched, 0),
            new("interstitial", ImpressionText.CountOnlyNetwork, session.InterstitialWatched, 0),
            new("banner", ImpressionText.CountOnlyNetwork, session.BannerWatched, 0),
        ];
        // Formats without impressions make no ad_days row. Counts of 2, 0 and 5 leave two entries,
        // and three zeros leave an empty list that AddAdDaysAsync ignores.
        counted.RemoveAll(entry => entry.Count <= 0);
        await AddAdDaysAsync(connection, transaction, gameId, now.ToUnixTimeMilliseconds() / DayMilliseconds, counted, ct);
        await MarkDayAsync(connection, transaction, gameId, session.PlayerId, now, ct);
        // Separate from the count inside MarkDayAsync: the play time is added for each session,
        // the active player only for the first mark of the day.
        await CountDayAsync(connection, transaction, gameId, now, playSeconds: session.Duration, ct: ct);
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Stores the steps of a progress batch and returns how many rows were new. With a batch id,
    /// the same step name and status of the same player is stored once, so resending a batch of
    /// four distinct steps returns 0.
    /// </summary>
    public async Task<int> AddProgressAsync(long gameId, long playerId, string? batchId, IReadOnlyList<ProgressStep> steps, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using var command = Command(connection, transaction, """
            INSERT INTO progress (game_id, player_id, batch_id, step_name, status, step_count, step_duration, received_at)
            VALUES (@g, @p, @batch, @name, @status, @count, @duration, @t) ON CONFLICT DO NOTHING
            """);
        Add(command, "@g", gameId);
        Add(command, "@p", playerId);
        // A null batch id is stored as a database null. The unique index covers only rows that
        // have a batch id, so steps without one are inserted each time.
        Add(command, "@batch", batchId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        // One command serves all steps; only these four values change between executions.
        var name = Add(command, "@name", "");
        var status = Add(command, "@status", 0);
        var count = Add(command, "@count", 0);
        var duration = Add(command, "@duration", 0);
        var stored = 0;
        foreach (var step in steps)
        {
            name.Value = step.StepName;
            status.Value = step.Status;
            count.Value = step.StepCount;
            duration.Value = step.StepDuration;
            stored += await command.ExecuteNonQueryAsync(ct);
        }

        // Marks the day even if no step was new or the list was empty, as the call itself shows
        // activity.
        await MarkDayAsync(connection, transaction, gameId, playerId, now, ct);
        await transaction.CommitAsync(ct);
        return stored;
    }

    /// <summary>
    /// Adds one sample for a device type. It belongs to no player, so it marks no day, and being a
    /// single statement it needs no transaction. The newest row is what LastQualitySql finds for
    /// this model and system.
    /// </summary>
    public async Task AddPerformanceAsync(long gameId, PerformanceSample sample, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            INSERT INTO performance (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES (@g, @model, @os, @q, @i, @f, @t)
            """);
        Add(command, "@g", gameId);
        Add(command, "@model", sample.DeviceModel);
        Add(command, "@os", sample.DeviceOs);
        Add(command, "@q", sample.QualitySetting);
        Add(command, "@i", sample.InitialFps);
        Add(command, "@f", sample.FinalFps);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Keeps one conversion text per player, replaced by each call. The player's last_seen_at and
    /// active days are left alone.
    /// </summary>
    public Task SetAttributionAsync(long gameId, long playerId, string conversionData, DateTimeOffset now, CancellationToken ct) =>
        UpsertAttributeAsync("player_attribution", "conversion_data", gameId, playerId, conversionData, now, ct);

    /// <summary>
    /// Keeps one push token per player in the same way, so a new token takes the place of the
    /// former one.
    /// </summary>
    public Task SetPushTokenAsync(long gameId, long playerId, string pushToken, DateTimeOffset now, CancellationToken ct) =>
        UpsertAttributeAsync("player_push", "push_token", gameId, playerId, pushToken, now, ct);

    /// <summary>
    /// Saves the test and group on the player row, replacing earlier ones, and moves last_seen_at
    /// forward to the call's time. It writes no exposure and marks no active day. An unknown player
    /// matches no row, and the caller is not told.
    /// </summary>
    public async Task SetAbTestAsync(long gameId, long playerId, int abTestId, int abTestGroup, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            UPDATE players SET ab_test_id = @a, ab_test_group = @b, last_seen_at = @t WHERE player_id = @p AND game_id = @g
            """);
        Add(command, "@a", abTestId);
        Add(command, "@b", abTestGroup);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Replaces the advertiser id outright, unlike registration, which keeps the old one when none
    /// is sent. As above, an unknown player changes nothing and raises no error.
    /// </summary>
    public async Task SetAdvertiserIdAsync(long gameId, long playerId, string advertiserId, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            UPDATE players SET advertiser_id = @a, last_seen_at = @t WHERE player_id = @p AND game_id = @g
            """);
        Add(command, "@a", advertiserId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Loads all session records of the game into memory. Records stored by one AddSessionsAsync
    /// call share their received_at, so session_key settles the order among them. The reader takes
    /// columns by position, so the select and the constructor call must change together.
    /// </summary>
    public async Task<IReadOnlyList<StoredSession>> ReadSessionsAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT player_id, session_key, duration, impression_data, received_at FROM sessions
            WHERE game_id = @g ORDER BY received_at, session_key
            """);
        Add(command, "@g", gameId);
        var list = new List<StoredSession>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new StoredSession(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), Time(reader.GetInt64(4))));
        }

        return list;
    }

    /// <summary>
    /// Returns the acknowledgements of the game, earliest first. Keys acknowledged in one call
    /// share the same time and are ordered by key.
    /// </summary>
    public async Task<IReadOnlyList<StoredSessionAck>> ReadSessionAcksAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT session_key, acked_at FROM session_acks WHERE game_id = @g ORDER BY acked_at, session_key");
        Add(command, "@g", gameId);
        var list = new List<StoredSessionAck>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new StoredSessionAck(reader.GetString(0), Time(reader.GetInt64(1))));
        }

        return list;
    }

    /// <summary>
    /// Hands over to the overload that takes a range of days, passing DayRange.All.
    /// </summary>
    public Task<IReadOnlyList<StoredLegacySession>> ReadLegacySessionsAsync(long gameId, CancellationToken ct) =>
        ReadLegacySessionsAsync(gameId, DayRange.All, ct);

    /// <summary>
    /// Ordering by the generated id gives the steps in the order they were inserted, which
    /// received_at could not do, since all steps of one call have the same time.
    /// </summary>
    public async Task<IReadOnlyList<StoredProgress>> ReadProgressAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT player_id, batch_id, step_name, step_count, step_duration, status, received_at FROM progress
            WHERE game_id = @g ORDER BY id
            """);
        Add(command, "@g", gameId);
        var list = new List<StoredProgress>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The order here is count, duration, status, as in the select, while the table lists
            // status before the other two. They are all integers, so a swap would compile and mix
            // up the values.
            var step = new ProgressStep(reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5));
            list.Add(new StoredProgress(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1), step, Time(reader.GetInt64(6))));
        }

        return list;
    }

    /// <summary>
    /// Returns the performance samples of the game in insertion order, for all device models.
    /// </summary>
    public async Task<IReadOnlyList<StoredPerformance>> ReadPerformanceAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT device_model, device_os, quality_setting, initial_fps, final_fps, received_at FROM performance
            WHERE game_id = @g ORDER BY id
            """);
        Add(command, "@g", gameId);
        var list = new List<StoredPerformance>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var sample = new PerformanceSample(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4));
            list.Add(new StoredPerformance(sample, Time(reader.GetInt64(5))));
        }

        return list;
    }

    /// <summary>
    /// Starts from the player row and joins the attribution and push rows loosely, so a player that
    /// never sent either is still found. Both tables are keyed by game and player, so the joins
    /// give at most one row.
    /// </summary>
    public async Task<PlayerAttributes?> ReadAttributesAsync(long gameId, long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT a.conversion_data, u.push_token, p.advertiser_id, p.ab_test_id, p.ab_test_group FROM players p
            LEFT JOIN player_attribution a ON a.game_id = p.game_id AND a.player_id = p.player_id
            LEFT JOIN player_push u ON u.game_id = p.game_id AND u.player_id = p.player_id
            WHERE p.player_id = @p AND p.game_id = @g
            """);
        Add(command, "@p", playerId);
        Add(command, "@g", gameId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Null means there is no such player in this game. A known player with nothing set gives
        // an object whose fields are null.
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        return new PlayerAttributes(
            reader.IsDBNull(0) ? null : reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.IsDBNull(3) ? null : reader.GetInt32(3),
            reader.IsDBNull(4) ? null : reader.GetInt32(4));
    }

    public async Task<long> CountPlayersAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM players WHERE game_id = @g");
        Add(command, "@g", gameId);
        // COUNT always returns a row, so a game without players gives 0. Convert accepts whatever
        // integer type the provider returns.
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// Writes one value per player into a table keyed by game and player. A second call replaces
    /// both the value and its received_at, so the time is that of the current value and not of the
    /// first.
    /// </summary>
    private async Task UpsertAttributeAsync(string table, string column, long gameId, long playerId, string value, DateTimeOffset now, CancellationToken ct)
    {
        // Table and column names come from the two fixed callers above, never from a request.
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        // A SQL parameter can stand for a value but not for a table or column name, which is why
        // these two are put into the text while all values remain parameters.
        await using var command = Command(connection, null, $"""
            INSERT INTO {table} (game_id, player_id, {column}, received_at) VALUES (@g, @p, @v, @t)
            ON CONFLICT (game_id, player_id) DO UPDATE SET {column} = excluded.{column}, received_at = excluded.received_at
            """);
        Add(command, "@g", gameId);
        Add(command, "@p", playerId);
        Add(command, "@v", value);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Notes that the player was active on this UTC day; the first note of the day counts one more active player.</summary>
    private static async Task MarkDayAsync(DbConnection connection, DbTransaction? transaction, long gameId, long playerId, DateTimeOffset now, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, MarkDaySql);
        Add(command, "@g", gameId);
        Add(command, "@p", playerId);
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayMilliseconds);
        // One affected row means the day was new for this player, 0 that it was noted before.
        // Three calls for a player on one day thus raise active_players by 1. The mark and the
        // count need the same transaction to stay in step.
        if (await command.ExecuteNonQueryAsync(ct) > 0)
        {
            await CountDayAsync(connection, transaction, gameId, now, activePlayers: 1, ct: ct);
        }
    }

    /// <summary>
    /// Adds the given amounts to the day's row and creates the row if needed. Callers name only
    /// what they have; the rest adds 0. With 41 active players stored, activePlayers: 1 gives 42
    /// and leaves the other columns as they were. The day comes from the time passed in, not from
    /// the clock.
    /// </summary>
    private static async Task CountDayAsync(
        DbConnection connection, DbTransaction? transaction, long gameId, DateTimeOffset now,
        long newPlayers = 0, long activePlayers = 0, long playSeconds = 0, long unreadable = 0, CancellationToken ct = default)
    {
        await using var command = Command(connection, transaction, CountDaySql);
        Add(command, "@g", gameId);
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayMilliseconds);
        Add(command, "@new", newPlayers);
        Add(command, "@active", activePlayers);
        Add(command, "@seconds", playSeconds);
        Add(command, "@unreadable", unreadable);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Adds impression entries to the day's sums by format and network.</summary>
    private static async Task AddAdDaysAsync(DbConnection connection, DbTransaction transaction, long gameId, long day, List<ImpressionEntry> entries, CancellationToken ct)
    {
        // Spares building a command when a session had no impressions, or only resends came in.
        if (entries.Count == 0)
        {
            return;
        }

        // Entries need not be merged beforehand: two for the same format and network with counts 3
        // and 2 run as two upserts and add 5.
        await using var command = Command(connection, transaction, AddAdDaySql);
        Add(command, "@g", gameId);
        Add(command, "@day", day);
        var format = Add(command, "@f", "");
        var network = Add(command, "@n", "");
        // The L here and the decimal point in the next line make the parameters a 64-bit integer
        // and a double from the start, as the impressions and revenue columns are.
        var count = Add(command, "@c", 0L);
        var revenue = Add(command, "@r", 0.0);
        foreach (var entry in entries)
        {
            format.Value = entry.Format;
            network.Value = entry.Network;
            count.Value = entry.Count;
            revenue.Value = entry.Revenue;
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>Sums the session records stored before ad_days existed into it (their text is read here, not in SQL).</summary>
    private static async Task BackfillAdDaysAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        // Everything is summed in memory first, so each game, day, format and network is written
        // once however many sessions it had. The revenue and count of a key that is not there yet
        // start at zero.
        var sums = new Dictionary<(long Game, long Day, string Format, string Network), (long Count, double Revenue)>();
        var unreadable = new Dictionary<(long Game, long Day), long>();
        var entries = new List<ImpressionEntry>();
        // Both reads are finished and their readers closed before the first write, as the writes
        // use the same connection.
        await using (var read = Command(connection, transaction, "SELECT game_id, received_at, impression_data FROM sessions"))
        {
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var game = reader.GetInt64(0);
                var day = reader.GetInt64(1) / DayMilliseconds;
                // Cleared for each row because each session may fall on another game or day, so
                // its entries must be summed under its own key.
                entries.Clear();
                // A failed read raises the unreadable count for the day; entries that are in the
                // list by then are still summed below, as AddSessionsAsync does with new records.
                if (!ImpressionText.TryRead(reader.GetString(2), entries))
                {
                    unreadable[(game, day)] = unreadable.GetValueOrDefault((game, day)) + 1;
                }

                foreach (var entry in entries)
                {
                    // A missing key gives a tuple of zeros, so the first entry needs no case of
                    // its own.
                    var known = sums.GetValueOrDefault((game, day, entry.Format, entry.Network));
                    sums[(game, day, entry.Format, entry.Network)] = (known.Count + entry.Count, known.Revenue + entry.Revenue);
                }
            }
        }

        // The database can sum these itself, since the counts are plain columns. The grouping uses
        // the same day division as the session rows above, so both land on the same keys.
        await using (var legacy = Command(connection, transaction, """
            SELECT game_id, received_at / 86400000, SUM(rewarded_watched), SUM(interstitial_watched), SUM(banner_watched)
            FROM legacy_sessions GROUP BY game_id, received_at / 86400000
            """))
        {
            await using var reader = await legacy.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var game = reader.GetInt64(0);
                // Converted from the raw value, as the integer type of a computed column can
                // differ between databases. The sums below are read the same way.
                var day = Convert.ToInt64(reader.GetValue(1));
                // The order follows columns 2 to 4 of the select: index 1, "interstitial", is read
                // from column 3. A span cannot live across an await, so the loop over it must stay
                // free of asynchronous calls.
                var formats = (ReadOnlySpan<string>)["rewarded_video", "interstitial", "banner"];
                for (var i = 0; i < formats.Length; i++)
                {
                    // Added to what the session records of the day already counted for the format.
                    var key = (game, day, formats[i], ImpressionText.CountOnlyNetwork);
                    var known = sums.GetValueOrDefault(key);
                    // Only the count grows; the revenue is carried over unchanged because legacy
                    // sessions have none.
                    sums[key] = (known.Count + Convert.ToInt64(reader.GetValue(2 + i)), known.Revenue);
                }
            }
        }

        foreach (var ((game, day, format, network), (count, revenue)) in sums)
        {
            // Days on which a legacy format was never watched produced sums of zero above, and
            // those get no row.
            if (count > 0 || revenue > 0)
            {
                await AddAdDaysAsync(connection, transaction, game, day, [new ImpressionEntry(format, network, count, revenue)], ct);
            }
        }

        foreach (var ((game, day), count) in unreadable)
        {
            // CountDayAsync takes a time, so the day number is turned back into the first
            // millisecond of that day: 19675 becomes 1,699,920,000,000, which the same division
            // maps to 19675 again.
            await CountDayAsync(connection, transaction, game, DateTimeOffset.FromUnixTimeMilliseconds(day * DayMilliseconds), unreadable: count, ct: ct);
        }
    }

    /// <summary>
    /// Waits for the write gate if the subclass has one, and returns a lease whose disposal frees
    /// it. A SemaphoreSlim does not recognise its holder, so with a gate for one writer, a method
    /// that holds a lease must not call another method that enters: it would wait for itself.
    /// Shared work therefore sits in helpers that take a connection.
    /// </summary>
    protected async Task<WriteLease> EnterWriteAsync(CancellationToken ct)
    {
        if (WriteGate is { } gate)
        {
            // If the wait is cancelled this throws before a lease exists, so nothing is released
            // that was not taken.
            await gate.WaitAsync(ct);
        }

        // WriteGate is read a second time here, so a subclass must return the same semaphore each
        // time; otherwise one would be waited on and another released.
        return new WriteLease(WriteGate);
    }

    /// <summary>
    /// Gives the caller an open connection, which the caller has to dispose.
    /// </summary>
    protected async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = CreateConnection();
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            // If opening fails or is cancelled, the caller never receives the connection, so it is
            // disposed here before the exception goes on.
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Builds a command that the caller fills and disposes. A null transaction means that each
    /// execution commits by itself. Within a transaction, pass it along so that the statement
    /// belongs to it.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Runs a statement that has no parameters and whose row count is of no interest, such as the
    /// schema changes.
    /// </summary>
    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Adds a named parameter and returns it, so a loop can set a new Value and run the same
    /// command again.
    /// </summary>
    protected static DbParameter Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET expects DBNull for a database null. This conversion happens only here: code that
        // later assigns Value directly must not assign null where a database null is meant.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>
    /// The reverse of the ToUnixTimeMilliseconds used by the writes. The result has offset zero,
    /// whatever offset the stored time came with, and anything finer than a millisecond is gone.
    /// </summary>
    private static DateTimeOffset Time(long unixMilliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds);

    /// <summary>
    /// Represents one entry through the write gate. Each Dispose releases once, and a copy of the
    /// struct would release again, so a lease should be held in one using declaration. With no
    /// gate, disposing does nothing.
    /// </summary>
    protected readonly struct WriteLease(SemaphoreSlim? gate) : IDisposable
    {
        public void Dispose() => gate?.Release();
    }
}
