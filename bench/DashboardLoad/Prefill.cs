/*
 * Fills the players, sessions and player_days tables and the day_counts and ad_days rollups with
 * made-up rows for game 1. A player's data follows by arithmetic from its index, so the SQLite and
 * PostgreSQL paths write matching rows, and RollupsAsync can count the totals again from the
 * indexes without reading the tables. SqliteAsync inserts through BatchesAsync, PostgresAsync
 * through binary COPY, and both finish with RollupsAsync. The tables must exist beforehand.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace DashboardLoad;

/// <summary>
/// Writes a game's history straight into a migrated store, tables and rollups alike, as the tracker would
/// have left them: players spread over the days, one session record each (every third with a shown
/// interstitial and its revenue), a third of the players back the next day.
/// </summary>
public sealed class Prefill
{
    /// <summary>
    /// The two entries must agree with the two ad_days inserts in RollupsAsync: a session carrying
    /// this text counts one impression for each network, with revenue 0 for the first and 100 for
    /// the second.
    /// </summary>
    public const string Impression = """{"impressionDataList":[{"g":"","n":"NaN","f":"interstitial","c":1,"r":0},{"g":"","n":"SimNetadvancedbidding","f":"interstitial","c":1,"r":100}]}""";

    private readonly int _players;
    private readonly int _days;
    private readonly long _startMs;

    public Prefill(int players, int days, DateTimeOffset today)
    {
        _players = players;
        _days = days;
        // Midnight UTC of the first day, with today as the last: for 30 days that is 29 days back.
        // Starting on a day boundary keeps the divisions by 86,400,000 (the milliseconds in a day)
        // exact.
        _startMs = new DateTimeOffset(today.UtcDateTime.Date, TimeSpan.Zero).AddDays(-days + 1).ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// Days since the Unix epoch, dealt out in turn, so the number of days must be at least 1. With
    /// 30 days, players 0 and 30 land on the first day and player 31 on the second.
    /// </summary>
    private long DayOf(int player) => _startMs / 86_400_000 + player % _days;

    /// <summary>
    /// One hour into the player's day plus its index in milliseconds, wrapped at ten hours, so the
    /// time stays between 01:00 and 11:00 UTC and inside the day that DayOf gives.
    /// </summary>
    private long CreatedAt(int player) => (_startMs / 86_400_000 + player % _days) * 86_400_000 + 3_600_000 + player % 36_000_000;

    /// <summary>
    /// Same modulus as SawAd with another remainder, so a returning player has no ad. As 3 divides
    /// 30, a 30-day history has ads only on day indexes 0, 3, up to 27, and returns only from 1, 4,
    /// up to 28.
    /// </summary>
    private static bool Returns(int player) => player % 3 == 1;

    private static bool SawAd(int player) => player % 3 == 0;

    public async Task SqliteAsync(string path)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        await connection.OpenAsync();
        await BatchesAsync(connection, "INSERT INTO players (player_id, game_id, device_id, created_at, last_seen_at, platform, user_age, lang, device_model, device_os, client_version) VALUES (@p, 1, @d, @t, @t, 2, 0, 'English', @m, 'Android 14', 1.0)",
            (command, i) => Set(command, ("@p", i + 1L), ("@d", "bench-" + i.ToString(CultureInfo.InvariantCulture)), ("@t", CreatedAt(i)), ("@m", Model(i))));
        await BatchesAsync(connection, "INSERT INTO sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at) VALUES (1, @k, @p, 60, 'd', @i, @t)",
            (command, i) => Set(command, ("@k", $"{i + 1}_{CreatedAt(i) / 1000}"), ("@p", i + 1L), ("@i", SawAd(i) ? Impression : "{}"), ("@t", CreatedAt(i) + 60_000)));
        await BatchesAsync(connection, "INSERT INTO player_days (game_id, player_id, day) VALUES (1, @p, @day)",
            (command, i) => Set(command, ("@p", i + 1L), ("@day", DayOf(i))));
        // Second pass, for the return visits: player 1 gets the day after its first, while player
        // 0 repeats its own row, which ON CONFLICT DO NOTHING drops. So one statement can run for
        // every index.
        await BatchesAsync(connection, "INSERT INTO player_days (game_id, player_id, day) VALUES (1, @p, @day) ON CONFLICT DO NOTHING",
            (command, i) => Set(command, ("@p", i + 1L), ("@day", Returns(i) ? DayOf(i) + 1 : DayOf(i))));
        await RollupsAsync(connection);
    }

    public async Task PostgresAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // Binary COPY converts no types, so the order and .NET type of the writes must fit the
        // column list: 1L goes out as bigint, 2 as integer, 1.0 as double precision.
        await using (var players = await connection.BeginBinaryImportAsync(
            "COPY players (player_id, game_id, device_id, created_at, last_seen_at, platform, user_age, lang, device_model, device_os, client_version) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < _players; i++)
            {
                await players.StartRowAsync();
                await players.WriteAsync(i + 1L);
                await players.WriteAsync(1L);
                await players.WriteAsync("bench-" + i.ToString(CultureInfo.InvariantCulture));
                await players.WriteAsync(CreatedAt(i));
                await players.WriteAsync(CreatedAt(i));
                await players.WriteAsync(2);
                await players.WriteAsync(0);
                await players.WriteAsync("English");
                await players.WriteAsync(Model(i));
                await players.WriteAsync("Android 14");
                await players.WriteAsync(1.0);
            }

            // Disposing the importer without this call cancels the COPY and leaves no rows.
            await players.CompleteAsync();
        }

        await using (var sessions = await connection.BeginBinaryImportAsync(
            "COPY sessions (game_id, session_key, player_id, duration, record_digest, impression_data, received_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < _players; i++)
            {
                await sessions.StartRowAsync();
                await sessions.WriteAsync(1L);
                await sessions.WriteAsync($"{i + 1}_{CreatedAt(i) / 1000}");
                await sessions.WriteAsync(i + 1L);
                await sessions.WriteAsync(60);
                await sessions.WriteAsync("d");
                await sessions.WriteAsync(SawAd(i) ? Impression : "{}");
                await sessions.WriteAsync(CreatedAt(i) + 60_000);
            }

            await sessions.CompleteAsync();
        }

        await using (var days = await connection.BeginBinaryImportAsync("COPY player_days (game_id, player_id, day) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < _players; i++)
            {
                for (var back = 0; back < (Returns(i) ? 2 : 1); back++)
                {
                    await days.StartRowAsync();
                    await days.WriteAsync(1L);
                    await days.WriteAsync(i + 1L);
                    await days.WriteAsync(DayOf(i) + back);
                }
            }

            await days.CompleteAsync();
        }

        await RollupsAsync(connection);
        // Refreshes the planner's statistics after the bulk load, so queries are planned for the
        // filled tables.
        await using var analyze = new NpgsqlCommand("ANALYZE", connection);
        await analyze.ExecuteNonQueryAsync();
    }

    private static string Model(int player) => (player % 7) switch
    {
        0 => "Pixel 7",
        1 => "Galaxy A14",
        _ => "Desktop",
    };

    /// <summary>The day rollups from what was just written, as the tracker keeps them one report at a time.</summary>
    private async Task RollupsAsync(DbConnection connection)
    {
        // One slot more than there are days, because a player of the last day may return the day
        // after: with 31 days, player 61 starts at index 30 and returns at index 31.
        var perDay = new long[_days + 1];
        var active = new long[_days + 1];
        var ads = new long[_days + 1];
        for (var i = 0; i < _players; i++)
        {
            var day = i % _days;
            perDay[day]++;
            active[day]++;
            if (Returns(i))
            {
                active[day + 1]++;
            }

            if (SawAd(i))
            {
                ads[day]++;
            }
        }

        var first = _startMs / 86_400_000;
        await using var transaction = await connection.BeginTransactionAsync();
        for (var day = 0; day <= _days; day++)
        {
            // Play time is 60 seconds per new player, the duration of its one session; a return
            // adds an active player but no time. A day without players still gets a row of zeros.
            await ExecuteAsync(connection, transaction, "INSERT INTO day_counts (game_id, day, new_players, active_players, play_seconds, unreadable_records) VALUES (1, @day, @n, @a, @s, 0)",
                ("@day", first + day), ("@n", perDay[day]), ("@a", active[day]), ("@s", perDay[day] * 60));
            if (ads[day] > 0)
            {
                await ExecuteAsync(connection, transaction, "INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue) VALUES (1, @day, 'interstitial', 'NaN', @c, 0)",
                    ("@day", first + day), ("@c", ads[day]));
                await ExecuteAsync(connection, transaction, "INSERT INTO ad_days (game_id, day, ad_format, network, impressions, revenue) VALUES (1, @day, 'interstitial', 'SimNetadvancedbidding', @c, @r)",
                    ("@day", first + day), ("@c", ads[day]), ("@r", ads[day] * 100.0));
            }
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// Runs the statement once per player index and commits every 50,000 rows, since a commit per
    /// row would be far slower. For 120,000 players the batches start at 0, 50,000 and 100,000, the
    /// last one short. A failure rolls back only the batch it happens in.
    /// </summary>
    private async Task BatchesAsync(SqliteConnection connection, string sql, Action<SqliteCommand, int> fill)
    {
        const int batch = 50_000;
        for (var start = 0; start < _players; start += batch)
        {
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            for (var i = start; i < Math.Min(_players, start + batch); i++)
            {
                // The command is reused and fill adds its parameters anew, so those of the
                // previous row must go first.
                command.Parameters.Clear();
                fill(command, i);
                await command.ExecuteNonQueryAsync();
            }

            await transaction.CommitAsync();
        }
    }

    private static void Set(SqliteCommand command, params (string Name, object Value)[] values)
    {
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object Value)[] values)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        await command.ExecuteNonQueryAsync();
    }
}
