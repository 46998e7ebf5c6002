/*
 * Answers the dashboard's questions about one game with grouped SQL queries and turns the rows
 * into small records. Each method opens its own connection through the helpers of the class's main
 * part, binds the game id, and reads the result into a list that is complete before the connection
 * closes. These are reads, so they don't take the write gate. Aggregates go through Convert rather
 * than typed getters, because databases differ in the type they return for a sum, count or
 * average.
 */
namespace QorvexBackend;

/// <summary>The dashboard's read queries: summed in the database where both dialects agree, per player where the page needs medians.</summary>
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// The length of a UTC day. The queries below repeat it as a literal to turn timestamps into
    /// day numbers, so the two must stay equal.
    /// </summary>
    private const long DayMilliseconds = 86_400_000;

    public async Task<IReadOnlyList<DailyPlayers>> ReadDailyPlayersAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Keyed by the number of days since the Unix epoch; the sorted order of the keys gives the
        // result its oldest-first order.
        var days = new SortedDictionary<long, (long New, long Active)>();
        // Integer division drops the time of day: 86,399,999 falls on day 0 and 86,400,000 on day
        // 1. The block disposes the reader and command before the second query uses the same
        // connection.
        await using (var created = Command(connection, null, """
            SELECT created_at / 86400000, COUNT(*) FROM players WHERE game_id = @g GROUP BY created_at / 86400000
            """))
        {
            Add(created, "@g", gameId);
            await using var reader = await created.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // The active count stays 0 until the second query fills it in.
                days[Convert.ToInt64(reader.GetValue(0))] = (Convert.ToInt64(reader.GetValue(1)), 0);
            }
        }

        // Active: registered, or anything reported, that day.
        await using (var active = Command(connection, null, """
            SELECT d, COUNT(DISTINCT player_id) FROM (
                SELECT created_at / 86400000 AS d, player_id FROM players WHERE game_id = @g
                UNION SELECT last_seen_at / 86400000, player_id FROM players WHERE game_id = @g
                UNION SELECT received_at / 86400000, player_id FROM sessions WHERE game_id = @g
                UNION SELECT received_at / 86400000, player_id FROM legacy_sessions WHERE game_id = @g
                UNION SELECT received_at / 86400000, player_id FROM progress WHERE game_id = @g) seen
            GROUP BY d
            """))
        {
            // UNION removes repeated pairs of day and player before counting. The players table
            // holds just the first and the latest contact, so days in between count only through
            // stored sessions, legacy sessions or progress. Performance rows carry no player and
            // can't count.
            Add(active, "@g", gameId);
            await using var reader = await active.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var day = Convert.ToInt64(reader.GetValue(0));
                // Keeps the new-player count from the first query: a day with (3, 0) and 10 active
                // players becomes (3, 10), and a day without registrations gets (0, 10).
                days[day] = (days.TryGetValue(day, out var known) ? known.New : 0, Convert.ToInt64(reader.GetValue(1)));
            }
        }

        var list = new List<DailyPlayers>(days.Count);
        foreach (var (day, counts) in days)
        {
            // Multiplying the day number back gives midnight UTC of that day. Days without any
            // activity have no entry, so the list can have gaps.
            list.Add(new DailyPlayers(DateOnly.FromDateTime(Time(day * DayMilliseconds).UtcDateTime), counts.New, counts.Active));
        }

        return list;
    }

    /// <summary>
    /// Sums the reports in the database, so a player with three reports of the same step and status
    /// comes back as one row. Rows are sorted by step name first, which keeps the players of one
    /// step together.
    /// </summary>
    public async Task<IReadOnlyList<PlayerStepTotal>> ReadStepTotalsAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT player_id, step_name, status, SUM(step_count), SUM(step_duration) FROM progress
            WHERE game_id = @g GROUP BY player_id, step_name, status ORDER BY step_name, player_id, status
            """);
        Add(command, "@g", gameId);
        var list = new List<PlayerStepTotal>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new PlayerStepTotal(
                reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4))));
        }

        return list;
    }

    /// <summary>
    /// Returns one row per pair of model and OS; equal counts are ordered by name so that the
    /// result is stable. The casts make the averages floating-point before the database computes
    /// them.
    /// </summary>
    public async Task<IReadOnlyList<DevicePerformance>> ReadDevicePerformanceAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT device_model, device_os, COUNT(*), AVG(CAST(initial_fps AS DOUBLE PRECISION)), AVG(CAST(final_fps AS DOUBLE PRECISION)),
                MIN(quality_setting), MAX(quality_setting)
            FROM performance WHERE game_id = @g
            GROUP BY device_model, device_os ORDER BY COUNT(*) DESC, device_model, device_os
            """);
        Add(command, "@g", gameId);
        var list = new List<DevicePerformance>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // No null checks are needed: a group has at least one row, and the columns behind the
            // aggregates are NOT NULL.
            list.Add(new DevicePerformance(
                reader.GetString(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2)),
                Convert.ToDouble(reader.GetValue(3)), Convert.ToDouble(reader.GetValue(4)),
                Convert.ToInt32(reader.GetValue(5)), Convert.ToInt32(reader.GetValue(6))));
        }

        return list;
    }

    /// <summary>
    /// Each subquery is summed to one row per player before it is joined. Joining the raw tables
    /// would multiply rows: 3 sessions and 4 progress rows would make 12, and the seconds would
    /// count four times. The left joins and COALESCE keep players without reports, with totals of
    /// 0.
    /// </summary>
    public async Task<IReadOnlyList<PlayerTotals>> ReadPlayerTotalsAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT p.player_id, p.ab_test_id, p.ab_test_group,
                COALESCE(s.seconds, 0) + COALESCE(l.seconds, 0), COALESCE(g.played, 0), COALESCE(g.won, 0)
            FROM players p
            LEFT JOIN (SELECT player_id, SUM(duration) AS seconds FROM sessions WHERE game_id = @g GROUP BY player_id) s
                ON s.player_id = p.player_id
            LEFT JOIN (SELECT player_id, SUM(duration) AS seconds FROM legacy_sessions WHERE game_id = @g GROUP BY player_id) l
                ON l.player_id = p.player_id
            LEFT JOIN (
                SELECT player_id, SUM(step_count) AS played, SUM(CASE WHEN status = 1 THEN step_count ELSE 0 END) AS won
                FROM progress WHERE game_id = @g AND step_name <> @start GROUP BY player_id) g
                ON g.player_id = p.player_id
            WHERE p.game_id = @g ORDER BY p.player_id
            """);
        Add(command, "@g", gameId);
        // This step is left out of both the played and the won count, so they cover the other
        // steps. A play counts as won when its status is 1.
        Add(command, "@start", "GameStart");
        var list = new List<PlayerTotals>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new PlayerTotals(
                reader.GetInt64(0),
                reader.IsDBNull(1) ? null : reader.GetInt32(1),
                reader.IsDBNull(2) ? null : reader.GetInt32(2),
                Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)), Convert.ToInt64(reader.GetValue(5))));
        }

        return list;
    }

    /// <summary>
    /// Players without attribution have no row in this table and are absent from the list; its
    /// primary key allows one row per player. The texts come back as stored, without being parsed.
    /// </summary>
    public async Task<IReadOnlyList<string>> ReadConversionDataAsync(long gameId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT conversion_data FROM player_attribution WHERE game_id = @g ORDER BY player_id");
        Add(command, "@g", gameId);
        var list = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(reader.GetString(0));
        }

        return list;
    }
}
