/*
 * Answers the dashboard's questions with read-only SQL, on a connection that the running method
 * opens and disposes, so the calls share no state and need no order. RangeCommand binds the game
 * and the range for most of them: rollup tables are filtered by day number, tables with timestamps
 * by milliseconds. Both bounds are half-open, with the start included and the end excluded. Rows
 * are read by column position, so a SELECT list and the reader calls below it must change
 * together. Results are collected into lists, except in ReadSessionTimesAsync, which streams rows
 * to a callback.
 */
using System.Data.Common;

namespace QorvexBackend;

/// <summary>
/// The dashboard's read queries. Day figures come from the rollups kept as reports arrive (day_counts, ad_days,
/// player_days), so a page reads a row per day rather than every report; only pages that need per-player
/// medians or sequences read rows of one range.
/// </summary>
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// The queries below write the same number out as 86400000 inside their SQL, so the two must
    /// agree.
    /// </summary>
    private const long DayMilliseconds = DayRange.DayMilliseconds;

    /// <summary>
    /// Reads one stored row per day and computes nothing. A day without a row is missing from the
    /// list rather than zero, so a caller drawing a calendar has to fill the gaps.
    /// </summary>
    public async Task<IReadOnlyList<DayTotals>> ReadDayTotalsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = RangeCommand(connection, """
            SELECT day, new_players, active_players, play_seconds, unreadable_records FROM day_counts
            WHERE game_id = @g AND day >= @fromDay AND day < @toDay ORDER BY day
            """, gameId, range);
        var list = new List<DayTotals>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The day is stored as a count from the Unix epoch, and DayOf turns it back into a
            // date: 20823 becomes 2027-01-05.
            list.Add(new DayTotals(DayRange.DayOf(reader.GetInt64(0)), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4)));
        }

        return list;
    }

    /// <summary>
    /// The sums were added up when the session records were stored, so impression text is not
    /// parsed here. Records whose text could not be read are absent from these figures.
    /// </summary>
    public async Task<IReadOnlyList<AdDay>> ReadAdDaysAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = RangeCommand(connection, """
            SELECT day, ad_format, network, impressions, revenue FROM ad_days
            WHERE game_id = @g AND day >= @fromDay AND day < @toDay ORDER BY day, ad_format, network
            """, gameId, range);
        var list = new List<AdDay>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new AdDay(DayRange.DayOf(reader.GetInt64(0)), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetDouble(4)));
        }

        return list;
    }

    /// <summary>Players with anything from them in the range (every player, when the range is open).</summary>
    public async Task<long> CountActivePlayersAsync(long gameId, DayRange range, CancellationToken ct)
    {
        // Only a range open at both ends equals the default value and takes this path, which
        // counts registered players. With one end open the count still comes from player_days.
        if (range == DayRange.All)
        {
            return await CountPlayersAsync(gameId, ct);
        }

        await using var connection = await OpenAsync(ct);
        // A player has one row per active day, so DISTINCT is needed: someone active on three days
        // of the range has three rows but counts once.
        await using var command = RangeCommand(connection, """
            SELECT COUNT(DISTINCT player_id) FROM player_days WHERE game_id = @g AND day >= @fromDay AND day < @toDay
            """, gameId, range);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    /// <summary>Players who started or reported anything since <paramref name="since"/>.</summary>
    public async Task<long> CountLivePlayersAsync(long gameId, DateTimeOffset since, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // UNION drops duplicates between and within its branches, so a player found in several
        // tables counts once. UNION ALL would count that player several times.
        await using var command = Command(connection, null, """
            SELECT COUNT(*) FROM (
                SELECT player_id FROM players WHERE game_id = @g AND last_seen_at >= @s
                UNION SELECT player_id FROM sessions WHERE game_id = @g AND received_at >= @s
                UNION SELECT player_id FROM legacy_sessions WHERE game_id = @g AND received_at >= @s
                UNION SELECT player_id FROM progress WHERE game_id = @g AND received_at >= @s) live
            """);
        Add(command, "@g", gameId);
        Add(command, "@s", since.ToUnixTimeMilliseconds());
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// Filters on when the report arrived, not when the step was played. Status is part of the
    /// grouping, so a player who both won and lost a level gets two rows for it.
    /// </summary>
    public async Task<IReadOnlyList<PlayerStepTotal>> ReadStepTotalsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = RangeCommand(connection, """
            SELECT player_id, step_name, status, SUM(step_count), SUM(step_duration) FROM progress
            WHERE game_id = @g AND received_at >= @from AND received_at < @to
            GROUP BY player_id, step_name, status ORDER BY step_name, player_id, status
            """, gameId, range);
        var list = new List<PlayerStepTotal>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The database may widen a SUM beyond the column's own type, so the totals are read as
            // plain values and converted instead of through GetInt64.
            list.Add(new PlayerStepTotal(
                reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4))));
        }

        return list;
    }

    /// <summary>
    /// The end of the range is exclusive and rows come in the order of their ids.
    /// </summary>
    public async Task<IReadOnlyList<StoredLegacySession>> ReadLegacySessionsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = RangeCommand(connection, """
            SELECT player_id, duration, rewarded_watched, interstitial_watched, banner_watched, received_at FROM legacy_sessions
            WHERE game_id = @g AND received_at >= @from AND received_at < @to ORDER BY id
            """, gameId, range);
        var list = new List<StoredLegacySession>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var session = new LegacySession(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4));
            list.Add(new StoredLegacySession(session, Time(reader.GetInt64(5))));
        }

        return list;
    }

    /// <summary>Every device model and OS of the players who first started in the range, with the performance reports of the range.</summary>
    public async Task<IReadOnlyList<DevicePerformance>> ReadDevicePerformanceAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Joins two queries in memory by exact model and OS: the first puts in the player counts,
        // the second adds the report figures.
        var devices = new Dictionary<(string Model, string Os), DevicePerformance>();
        await using (var players = RangeCommand(connection, """
            SELECT device_model, device_os, COUNT(*) FROM players
            WHERE game_id = @g AND created_at >= @from AND created_at < @to GROUP BY device_model, device_os
            """, gameId, range))
        {
            await using var reader = await players.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var key = (reader.GetString(0), reader.GetString(1));
                // Zero samples marks a device without reports. Its zero frame rates and qualities
                // are then placeholders, not measurements.
                devices[key] = new DevicePerformance(key.Item1, key.Item2, Convert.ToInt64(reader.GetValue(2)), 0, 0, 0, 0, 0);
            }
        }

        // Frame rates are cast before averaging so that the average is computed and returned as a
        // double.
        await using (var reports = RangeCommand(connection, """
            SELECT device_model, device_os, COUNT(*), AVG(CAST(initial_fps AS DOUBLE PRECISION)), AVG(CAST(final_fps AS DOUBLE PRECISION)),
                MIN(quality_setting), MAX(quality_setting)
            FROM performance WHERE game_id = @g AND received_at >= @from AND received_at < @to
            GROUP BY device_model, device_os
            """, gameId, range))
        {
            await using var reader = await reports.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var key = (reader.GetString(0), reader.GetString(1));
                // Reports in the range can come from a device whose players all started earlier.
                // Such a device is still listed, with 0 players.
                var players = devices.TryGetValue(key, out var known) ? known.Players : 0;
                devices[key] = new DevicePerformance(key.Item1, key.Item2, players, Convert.ToInt64(reader.GetValue(2)),
                    Convert.ToDouble(reader.GetValue(3)), Convert.ToDouble(reader.GetValue(4)),
                    Convert.ToInt32(reader.GetValue(5)), Convert.ToInt32(reader.GetValue(6)));
            }
        }

        var list = new List<DevicePerformance>(devices.Values);
        // Sorts by most players, then most samples, then name. With 5 players each, a device with
        // 30 samples precedes one with 10. List.Sort is not stable, so the ordinal name comparison
        // is what keeps full ties in the same order on every load.
        list.Sort((a, b) => a.Players != b.Players ? b.Players.CompareTo(a.Players)
            : a.Samples != b.Samples ? b.Samples.CompareTo(a.Samples)
            : string.CompareOrdinal(a.DeviceModel + "\n" + a.DeviceOs, b.DeviceModel + "\n" + b.DeviceOs));
        return list;
    }

    /// <summary>The players who first started in the range, counted by install day and conversion-data text, with their returns.</summary>
    public async Task<IReadOnlyList<CohortGroup>> ReadCohortsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Integer division turns the creation time into a UTC day number. A player created on day
        // 20000 counts for D1 only with a mark on day 20001, for D7 on 20007 and for D30 on 20030.
        // Each LEFT JOIN keeps players without such a mark, and COUNT of the joined day skips
        // their NULLs, while COUNT(*) counts everyone.
        await using var command = RangeCommand(connection, """
            SELECT p.created_at / 86400000, a.conversion_data, COUNT(*), COUNT(r1.day), COUNT(r7.day), COUNT(r30.day)
            FROM players p
            LEFT JOIN player_attribution a ON a.game_id = p.game_id AND a.player_id = p.player_id
            LEFT JOIN player_days r1 ON r1.game_id = p.game_id AND r1.player_id = p.player_id AND r1.day = p.created_at / 86400000 + 1
            LEFT JOIN player_days r7 ON r7.game_id = p.game_id AND r7.player_id = p.player_id AND r7.day = p.created_at / 86400000 + 7
            LEFT JOIN player_days r30 ON r30.game_id = p.game_id AND r30.player_id = p.player_id AND r30.day = p.created_at / 86400000 + 30
            WHERE p.game_id = @g AND p.created_at >= @from AND p.created_at < @to
            GROUP BY p.created_at / 86400000, a.conversion_data
            """, gameId, range);
        var list = new List<CohortGroup>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // NULL conversion data forms a group of its own: the players whose attribution has not
            // arrived.
            list.Add(new CohortGroup(DayRange.DayOf(Convert.ToInt64(reader.GetValue(0))), reader.IsDBNull(1) ? null : reader.GetString(1),
                Convert.ToInt64(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)), Convert.ToInt64(reader.GetValue(5))));
        }

        return list;
    }

    /// <summary>The conversion-data texts of the players first seen in the range, with how many sent each (null: none arrived yet).</summary>
    public async Task<IReadOnlyList<(string? Text, long Players)>> ReadConversionTextsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // The LEFT JOIN keeps players without attribution, and GROUP BY gathers them into a single
        // NULL row. Added together, the counts equal the players first seen in the range.
        await using var command = RangeCommand(connection, """
            SELECT a.conversion_data, COUNT(*) FROM players p
            LEFT JOIN player_attribution a ON a.game_id = p.game_id AND a.player_id = p.player_id
            WHERE p.game_id = @g AND p.created_at >= @from AND p.created_at < @to
            GROUP BY a.conversion_data
            """, gameId, range);
        var list = new List<(string?, long)>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add((reader.IsDBNull(0) ? null : reader.GetString(0), Convert.ToInt64(reader.GetValue(1))));
        }

        return list;
    }

    /// <summary>
    /// Every session record of the range as (player, key, seconds, arrival), one player's after another and each
    /// player's in the order they were made, handed over one at a time so none are held.
    /// </summary>
    public async Task ReadSessionTimesAsync(long gameId, DayRange range, Action<long, string, int, DateTimeOffset> each, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Sorting by player first lets the callback notice a new player by a change of id. Within
        // one player the order is that of session_key, not of arrival.
        await using var command = RangeCommand(connection, """
            SELECT player_id, session_key, duration, received_at FROM sessions
            WHERE game_id = @g AND received_at >= @from AND received_at < @to ORDER BY player_id, session_key
            """, gameId, range);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // Runs while the reader is open, so a slow callback holds the connection, and an
            // exception from it ends the read.
            each(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), Time(reader.GetInt64(3)));
        }
    }

    /// <summary>The players first served test <paramref name="testId"/> in the range, with their return days and levels counted from their first serving.</summary>
    public async Task<IReadOnlyList<ExposedPlayer>> ReadExposuresAsync(long gameId, int testId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Return days count from the UTC day of the first serving: a player served at 23:59 on day
        // 20000 is a D1 return if active at any time on day 20001. Levels count only progress that
        // arrived at or after the serving, leaving out the game-start step, and a win is status 1.
        // COALESCE gives 0 to a player without progress.
        await using var command = RangeCommand(connection, """
            SELECT e.player_id, e.test_group, e.served_at,
                CASE WHEN EXISTS (SELECT 1 FROM player_days d WHERE d.game_id = e.game_id AND d.player_id = e.player_id AND d.day = e.served_at / 86400000 + 1) THEN 1 ELSE 0 END,
                CASE WHEN EXISTS (SELECT 1 FROM player_days d WHERE d.game_id = e.game_id AND d.player_id = e.player_id AND d.day = e.served_at / 86400000 + 7) THEN 1 ELSE 0 END,
                COALESCE((SELECT SUM(step_count) FROM progress g
                    WHERE g.game_id = e.game_id AND g.player_id = e.player_id AND g.received_at >= e.served_at AND g.step_name <> @start), 0),
                COALESCE((SELECT SUM(step_count) FROM progress g
                    WHERE g.game_id = e.game_id AND g.player_id = e.player_id AND g.received_at >= e.served_at AND g.step_name <> @start AND g.status = 1), 0)
            FROM ab_exposures e WHERE e.game_id = @g AND e.test_id = @test AND e.served_at >= @from AND e.served_at < @to ORDER BY e.player_id
            """, gameId, range);
        // RangeCommand knows only the game and the range, so the test and step name are bound
        // here.
        Add(command, "@test", testId);
        Add(command, "@start", LevelFunnel.GameStartStep);
        var list = new List<ExposedPlayer>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The two EXISTS tests come back as 1 or 0 and become booleans here.
            list.Add(new ExposedPlayer(reader.GetInt64(0), reader.GetInt32(1), Time(reader.GetInt64(2)),
                Convert.ToInt32(reader.GetValue(3)) == 1, Convert.ToInt32(reader.GetValue(4)) == 1,
                Convert.ToInt64(reader.GetValue(5)), Convert.ToInt64(reader.GetValue(6))));
        }

        return list;
    }

    /// <summary>The session records that arrived after their player was first served test <paramref name="testId"/> (in the range).</summary>
    public async Task<IReadOnlyList<StoredSession>> ReadExposedSessionsAsync(long gameId, int testId, DayRange range, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // The range limits when the player was first served, not when the session arrived. A
        // player served on the last day of the range still contributes sessions from weeks later,
        // while sessions from before the serving are left out.
        await using var command = RangeCommand(connection, """
            SELECT s.player_id, s.session_key, s.duration, s.impression_data, s.received_at
            FROM sessions s JOIN ab_exposures e ON e.game_id = s.game_id AND e.test_id = @test AND e.player_id = s.player_id
            WHERE s.game_id = @g AND s.received_at >= e.served_at
                AND s.player_id IN (SELECT player_id FROM ab_exposures WHERE game_id = @g AND test_id = @test AND served_at >= @from AND served_at < @to)
            ORDER BY s.received_at, s.session_key
            """, gameId, range);
        Add(command, "@test", testId);
        return await ReadSessionRowsAsync(command, ct);
    }

    /// <summary>
    /// Players without attribution have no row and do not appear. The texts come in player order
    /// but carry no player id.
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

    /// <summary>
    /// Expects exactly player, key, duration, impression text and arrival, in that order. The
    /// caller keeps ownership of the command and its connection.
    /// </summary>
    private static async Task<IReadOnlyList<StoredSession>> ReadSessionRowsAsync(DbCommand command, CancellationToken ct)
    {
        var list = new List<StoredSession>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            list.Add(new StoredSession(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), Time(reader.GetInt64(4))));
        }

        return list;
    }

    /// <summary>A command with the game and the range's bounds as @g, @from/@to (milliseconds) and @fromDay/@toDay (day numbers), each added only where the text uses it.</summary>
    private static DbCommand RangeCommand(DbConnection connection, string sql, long gameId, DayRange range)
    {
        // The caller disposes the returned command and may add further parameters before running
        // it.
        var command = Command(connection, null, sql);
        Add(command, "@g", gameId);
        if (sql.Contains("@fromDay", StringComparison.Ordinal))
        {
            Add(command, "@fromDay", range.FromDay);
            Add(command, "@toDay", range.ToDay);
        }

        if (sql.Replace("@fromDay", "", StringComparison.Ordinal).Contains("@from", StringComparison.Ordinal))
        {
            // An open end is a huge negative or positive number rather than NULL, so the same
            // comparisons work for open and closed ranges.
            Add(command, "@from", range.FromMs);
            Add(command, "@to", range.ToMs);
        }

        return command;
    }
}
