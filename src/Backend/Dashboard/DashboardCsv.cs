/*
 * Turns figures that are already computed into CSV text, with one public method for each report. A
 * report method creates its own Csv from the column names, which writes the header line at once,
 * then appends rows and returns the accumulated text, so calls share no state. Cells pass as
 * objects: Row checks how many there are and Cell decides how each is written, numbers and text
 * differently. An empty string marks a figure that does not apply or could not be measured, which
 * keeps it apart from a real zero.
 */
using System.Globalization;
using System.Text;

namespace QorvexBackend;

/// <summary>
/// Each page's figures as CSV: the first line names the columns, every later line is one row of the page's
/// tables, with a first column saying which table where a page has several. Numbers are written plainly
/// (invariant culture, money in dollars); text that a spreadsheet would run as a formula is quoted with a
/// leading apostrophe, since device models and campaigns come from the clients.
/// </summary>
public static class DashboardCsv
{
    public static string Players(PlayerFigures players)
    {
        var csv = new Csv("table", "name", "campaign", "new_players", "daily_active", "play_seconds", "players");
        // Here daily_active holds player-days, so someone who played on three days adds three,
        // while the players column holds the separate ActivePlayers figure. The two are not
        // interchangeable.
        csv.Row("total", "all days", "", players.NewPlayers, players.ActivePlayerDays, Sum(players.Days), players.ActivePlayers);
        csv.Row("total", "playing in the last hour", "", "", "", "", players.LiveLastHour);
        csv.Row("total", "sessions", "", "", "", "", players.Sessions);
        foreach (var day in players.Days)
        {
            csv.Row("day", Day(day.Day), "", day.NewPlayers, day.ActivePlayers, day.PlaySeconds, "");
        }

        foreach (var source in players.Sources.Sources)
        {
            csv.Row("source", source.Source, source.Campaign, "", "", "", source.Players);
        }

        // Written even when the count is zero, unlike the unreadable row below, which appears only
        // when there is something to report.
        csv.Row("source", InstallSources.NotAttributedYet, "", "", "", "", players.Sources.NotAttributed);
        if (players.Sources.Unreadable > 0)
        {
            csv.Row("source", InstallSources.UnreadableData, "", "", "", "", players.Sources.Unreadable);
        }

        return csv.ToString();
    }

    public static string Retention(Retention retention)
    {
        var csv = new Csv("table", "name", "campaign", "players", "d1_eligible", "d1_returned", "d1_rate", "d7_eligible", "d7_returned", "d7_rate", "d30_eligible", "d30_returned", "d30_rate");
        // Each rate divides by the players eligible for that day, not by all players in the row:
        // 40 returned of 160 eligible gives 0.25 even if the row has 200 players.
        void Add(string table, RetentionRow row) => csv.Row(table, row.Name, row.Campaign, row.Players,
            row.D1Eligible, row.D1, Rate(row.D1, row.D1Eligible), row.D7Eligible, row.D7, Rate(row.D7, row.D7Eligible),
            row.D30Eligible, row.D30, Rate(row.D30, row.D30Eligible));
        Add("total", retention.Total);
        foreach (var row in retention.ByInstallDay)
        {
            Add("install_day", row);
        }

        foreach (var row in retention.BySource)
        {
            Add("source", row);
        }

        return csv.ToString();
    }

    public static string Funnel(LevelFunnel funnel)
    {
        var csv = new Csv("level", "players", "won_by", "failed_by", "plays", "wins", "win_rate", "median_seconds", "stopped_here");
        foreach (var level in funnel.Levels)
        {
            csv.Row(level.Level, level.Started, level.Won, level.Failed, level.Plays, level.Wins, Round(level.WinRate), level.MedianSeconds, level.StoppedHere);
        }

        return csv.ToString();
    }

    public static string Sessions(SessionLengths sessions)
    {
        var csv = new Csv("length", "sessions");
        foreach (var bucket in sessions.Buckets)
        {
            csv.Row(bucket.Label, bucket.Sessions);
        }

        // The last three rows reuse the sessions column for a count and two durations in seconds,
        // so the column can't be summed as it stands.
        csv.Row("all", sessions.Sessions);
        csv.Row("median seconds", sessions.MedianSeconds);
        csv.Row("total seconds", sessions.TotalSeconds);
        return csv.ToString();
    }

    public static string Ads(AdImpressions ads)
    {
        var csv = new Csv("table", "name", "impressions", "revenue_usd", "ecpm_usd", "daily_active", "arpdau_usd", "players", "revenue_per_player_usd", "unreadable_records");
        csv.Row("total", "all", ads.Impressions, Money(ads.RevenueUsd), Money(ads.EcpmUsd), "", Money(ads.ArpdauUsd), ads.Players, Money(ads.RevenuePerPlayerUsd), ads.UnreadableRecords);
        // Format and network rows carry 0 for active players and ARPDAU because Build does not
        // work them out there; blanks keep those zeros from being read as results.
        foreach (var row in ads.ByFormat)
        {
            csv.Row("format", row.Name, row.Impressions, Money(row.RevenueUsd), Money(row.EcpmUsd), "", "", "", "", "");
        }

        // Network impressions come from the revenue records, whereas format and day rows count the
        // count-only records, so the tables need not add up to the same number.
        foreach (var row in ads.ByNetwork)
        {
            csv.Row("network", row.Name, row.Impressions, Money(row.RevenueUsd), Money(row.EcpmUsd), "", "", "", "", "");
        }

        foreach (var row in ads.ByDay)
        {
            csv.Row("day", row.Name, row.Impressions, Money(row.RevenueUsd), Money(row.EcpmUsd), row.ActivePlayers, Money(row.ArpdauUsd), "", "", "");
        }

        return csv.ToString();
    }

    public static string Performance(IReadOnlyList<DevicePerformance> devices)
    {
        var csv = new Csv("device_model", "device_os", "players", "never_needed_tuning", "tuning_reports", "initial_fps", "final_fps", "min_quality", "max_quality");
        foreach (var device in devices)
        {
            var tuned = device.Samples > 0;
            // The subtraction is held at zero: 10 players with 3 samples give 7, and 3 players
            // with 5 samples give 0. Without samples the tuning columns stay blank.
            csv.Row(device.DeviceModel, device.DeviceOs, device.Players, Math.Max(0, device.Players - device.Samples), device.Samples,
                tuned ? Round(device.InitialFps) : "", tuned ? Round(device.FinalFps) : "", tuned ? device.MinQuality : "", tuned ? device.MaxQuality : "");
        }

        return csv.ToString();
    }

    public static string AbTest(AbTestGroups? test)
    {
        var csv = new Csv("test_id", "group", "group_name", "measure", "players", "value", "low_95", "high_95", "p_value_vs_group_1", "too_young");
        // With no test the result is the header line alone, so a reader still finds the columns.
        if (test is null)
        {
            return csv.ToString();
        }

        foreach (var group in test.Groups)
        {
            foreach (var (measure, estimate) in (ReadOnlySpan<(string, Estimate)>)[
                ("d1_retention", group.D1), ("d7_retention", group.D7), ("sessions", group.Sessions), ("play_minutes", group.PlayMinutes),
                ("ad_revenue_usd", group.RevenueUsd), ("levels_won", group.LevelsWon)])
            {
                // The players cell is the measure's own sample size, so d7_retention can show
                // fewer than sessions while some players were served too recently. The p-value is
                // blank for group 1 and where either sample has under two players.
                csv.Row(test.TestId, group.Group, group.Name, measure, estimate.Players, Round(estimate.Value), Round(estimate.Low), Round(estimate.High),
                    estimate.PValue is { } p ? Round(p) : "", test.TooYoung is null ? 0 : 1);
            }
        }

        return csv.ToString();
    }

    private static long Sum(IReadOnlyList<DayTotals> days)
    {
        long sum = 0;
        foreach (var day in days)
        {
            sum += day.PlaySeconds;
        }

        return sum;
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns object so that an empty group gives a blank cell instead of a division by zero; 1 of
    /// 3 gives 0.333333.
    /// </summary>
    private static object Rate(long part, long whole) => whole == 0 ? "" : Round((double)part / whole);

    private static double Money(double dollars) => Math.Round(dollars, 6);

    private static double Round(double value) => Math.Round(value, 6);

    /// <summary>Rows of cells, escaped as RFC 4180 asks.</summary>
    private sealed class Csv
    {
        private readonly StringBuilder _text = new();
        private readonly int _columns;

        public Csv(params string[] columns)
        {
            _columns = columns.Length;
            // A string array converts to object[], so each name becomes its own cell and the
            // header gets the same escaping as the rows.
            Row(columns);
        }

        /// <summary>
        /// Cells match columns by position. The check catches a wrong count before anything is
        /// appended, but not two swapped cells, so change a header and its rows together.
        /// </summary>
        public void Row(params object[] cells)
        {
            if (cells.Length != _columns)
            {
                throw new ArgumentException($"a row of {cells.Length} cells under {_columns} columns");
            }

            for (var i = 0; i < cells.Length; i++)
            {
                if (i > 0)
                {
                    _text.Append(',');
                }

                _text.Append(Cell(cells[i]));
            }

            _text.Append("\r\n");
        }

        public override string ToString() => _text.ToString();

        private static string Cell(object value)
        {
            // Numbers skip the apostrophe, so a negative low_95 such as -0.5 stays a number; the
            // same value passed as a string would become '-0.5.
            if (value is not string text)
            {
                return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            }

            // The apostrophe goes in before quoting, so it ends up inside the quotes: =A1,"x"
            // becomes "'=A1,""x""".
            if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
            {
                text = "'" + text;
            }

            return text.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
        }
    }
}
