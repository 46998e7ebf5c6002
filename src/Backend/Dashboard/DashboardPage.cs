/*
 * Writes the dashboard's HTML as text. Shell, Login and Message return complete pages that all
 * begin with Head, while the section methods append to a builder the caller owns, and the result
 * is handed to Shell as its body. A section starts with Open and must be closed exactly once,
 * either by Empty when there is nothing to show or by the method's own last append. Text from
 * outside goes through Encode, numbers through SvgChart.Number or invariant formatting, and
 * SvgChart draws the charts.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace QorvexBackend;

/// <summary>The dashboard's HTML: one page shell with the navigation, the login form and one section per report.</summary>
public static class DashboardPage
{
    /// <summary>
    /// Series colours for the charts. Blue repeats the --accent value in Style, so change both
    /// together to keep bars and navigation alike; Green marks levels won in both the funnel and
    /// the A/B charts.
    /// </summary>
    public const string Blue = "#2f6fde";
    public const string Amber = "#e8a13a";
    public const string Green = "#2a9d6f";

    /// <summary>The pages, by path: the overview holds every section, each other page one.</summary>
    public static readonly IReadOnlyList<(string Path, string Title)> Pages =
    [
        ("/", "Overview"), ("/players", "Players"), ("/funnel", "Level funnel"), ("/sessions", "Sessions"),
        ("/ads", "Ad impressions"), ("/performance", "Performance"), ("/abtest", "A/B test"),
    ];

    /// <summary>
    /// Head copies this into every page, so no stylesheet is requested. Class names such as
    /// figures, figure, note, empty, warn, here and login are written by the methods below; rename
    /// them in both places.
    /// </summary>
    private const string Style = """
        :root { color-scheme: light; --ink: #1f2933; --muted: #66727f; --line: #e3e7ec; --card: #fff; --page: #f3f5f8; --accent: #2f6fde; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 "DejaVu Sans", system-ui, sans-serif; color: var(--ink); background: var(--page); }
        header { background: #18212b; color: #fff; padding: 0 28px; display: flex; align-items: center; gap: 28px; height: 56px; }
        header h1 { font-size: 17px; margin: 0; font-weight: 600; white-space: nowrap; }
        header h1 span { color: #9fb3c8; font-weight: 400; }
        nav { display: flex; gap: 4px; flex: 1; flex-wrap: wrap; }
        nav a { color: #c9d6e3; text-decoration: none; padding: 6px 11px; border-radius: 6px; font-size: 14px; }
        nav a:hover { background: #263241; color: #fff; }
        nav a.here { background: var(--accent); color: #fff; }
        header form button { background: none; border: 1px solid #3b4a5a; color: #c9d6e3; border-radius: 6px; padding: 5px 12px; cursor: pointer; }
        main { max-width: 1080px; margin: 24px auto; padding: 0 20px; }
        section { background: var(--card); border: 1px solid var(--line); border-radius: 10px; padding: 20px 24px; margin-bottom: 22px; }
        h2 { font-size: 18px; margin: 0 0 4px; }
        p.note { color: var(--muted); margin: 0 0 14px; font-size: 13px; }
        .figures { display: flex; gap: 14px; flex-wrap: wrap; margin: 6px 0 16px; }
        .figure { background: var(--page); border-radius: 8px; padding: 10px 16px; min-width: 150px; }
        .figure b { display: block; font-size: 22px; }
        .figure span { color: var(--muted); font-size: 13px; }
        table { border-collapse: collapse; width: 100%; margin-top: 12px; font-size: 14px; }
        th, td { text-align: right; padding: 6px 10px; border-bottom: 1px solid var(--line); }
        th:first-child, td:first-child { text-align: left; }
        th { color: var(--muted); font-weight: 600; font-size: 13px; }
        tbody tr:nth-child(even) { background: #fafbfc; }
        .empty { color: var(--muted); font-style: italic; padding: 18px 0; }
        .warn { color: #a3501b; }
        svg.chart { width: 100%; height: auto; display: block; }
        svg text { font-family: "DejaVu Sans", system-ui, sans-serif; fill: var(--ink); }
        svg text.axis { font-size: 11px; fill: var(--muted); }
        svg text.label { font-size: 12px; }
        svg text.value { font-size: 11px; fill: var(--muted); }
        svg text.legend { font-size: 12px; }
        svg line.grid { stroke: var(--line); }
        svg line.base { stroke: #b8c1cc; }
        .login { max-width: 360px; margin: 12vh auto; }
        .login h1 { font-size: 20px; margin: 0 0 16px; }
        .login label { display: block; font-size: 13px; color: var(--muted); margin-bottom: 6px; }
        .login input { width: 100%; padding: 9px 11px; font-size: 15px; border: 1px solid #c7ced6; border-radius: 6px; }
        .login button { margin-top: 14px; width: 100%; padding: 10px; font-size: 15px; border: 0; border-radius: 6px; background: var(--accent); color: #fff; cursor: pointer; }
        .login .error { color: #b3261e; margin: 0 0 12px; }
        """;

    /// <summary>A whole page around <paramref name="body"/>, with the navigation for the game.</summary>
    public static string Shell(string title, string gameName, long gameId, string here, string body)
    {
        // The title and game name are encoded on the way in, but the body is appended as it is, so
        // whoever builds it must have encoded its text already.
        var html = Head(title);
        html.Append("<header><h1>").Append(Encode(gameName)).Append(" <span>dashboard</span></h1><nav>");
        foreach (var (path, name) in Pages)
        {
            // The default game keeps the bare path, since a request without the parameter means
            // that game. Any other id is carried along, for example /ads?game=7, so moving between
            // pages stays on the same game.
            var link = gameId == DataFolder.DefaultGameId ? path : string.Create(CultureInfo.InvariantCulture, $"{path}?game={gameId}");
            html.Append("<a href=\"").Append(Encode(link)).Append('"').Append(path == here ? " class=\"here\"" : "").Append('>')
                .Append(Encode(name)).Append("</a>");
        }

        // Logging out is a form and not a link because the route accepts only POST.
        html.Append("</nav><form method=\"post\" action=\"/logout\"><button type=\"submit\">Log out</button></form></header>\n<main>\n")
            .Append(body).Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// The error is null on the first visit and a sentence after a failed try. The next page
    /// travels in a hidden field, because the form posts to plain /login and would otherwise lose
    /// it.
    /// </summary>
    public static string Login(string? error, string next)
    {
        var html = Head("Dashboard login");
        html.Append("<main><section class=\"login\"><h1>Dashboard login</h1>");
        if (error is not null)
        {
            html.Append("<p class=\"error\" role=\"alert\">").Append(Encode(error)).Append("</p>");
        }

        html.Append("<form method=\"post\" action=\"/login\"><label for=\"password\">Password</label>")
            .Append("<input id=\"password\" name=\"password\" type=\"password\" autocomplete=\"current-password\" autofocus required>")
            .Append("<input type=\"hidden\" name=\"next\" value=\"").Append(Encode(next)).Append("\">")
            .Append("<button type=\"submit\">Log in</button></form></section></main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>A page with only a message, for a game or storage that cannot be shown.</summary>
    public static string Message(string title, string message)
    {
        // Encoding the message matters here: the unknown-game message repeats the game parameter
        // exactly as the request sent it.
        var html = Head(title);
        html.Append("<main><section><h2>").Append(Encode(title)).Append("</h2><p>").Append(Encode(message)).Append("</p></section></main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Expects the days in ascending order, because the first and last entries are taken as the
    /// ends of the chart. The player count is passed separately, since adding up active players
    /// would count a returning player once per day.
    /// </summary>
    public static void Players(StringBuilder html, IReadOnlyList<DailyPlayers> days, long players)
    {
        Open(html, "players", "Players per day", "New players by the day of their first start; active players by any start or report that day (UTC).");
        Figures(html, ("players", players), ("days with players", days.Count));
        if (days.Count == 0)
        {
            Empty(html, "No players yet.");
            return;
        }

        // Every day from the first to the last, so quiet days show as gaps; at most the last 60.
        var last = days[^1].Day;
        // Going back 59 days gives 60 columns with both ends included: if the last day is August
        // 31, the chart starts no earlier than July 3. A shorter history starts at its own first
        // day.
        var first = days[0].Day < last.AddDays(-59) ? last.AddDays(-59) : days[0].Day;
        var byDay = new Dictionary<DateOnly, DailyPlayers>();
        foreach (var day in days)
        {
            // Assigning through the indexer lets a repeated day replace the earlier one, where Add
            // would throw.
            byDay[day.Day] = day;
        }

        var labels = new List<string>();
        var added = new List<double>();
        var active = new List<double>();
        for (var day = first; day <= last; day = day.AddDays(1))
        {
            labels.Add(day.ToString("MMM d", CultureInfo.InvariantCulture));
            // A day without a row gives null and adds 0 to both series, so each series keeps
            // exactly one value per label.
            var known = byDay.GetValueOrDefault(day);
            added.Add(known?.NewPlayers ?? 0);
            active.Add(known?.ActivePlayers ?? 0);
        }

        SvgChart.Columns(html, "Players per day", labels, [new ChartSeries("new", Blue, added), new ChartSeries("active", Amber, active)]);
        html.Append("</section>\n");
    }

    /// <summary>
    /// Needs sources that are already grouped and ordered: the rows are shown in the order given.
    /// </summary>
    public static void Sources(StringBuilder html, InstallSources sources)
    {
        Open(html, "sources", "Where players came from",
            "Players per source and campaign, as the attribution service reported their install; players without a report yet are counted apart.");
        // The first figure adds up the rows of the table below, so it leaves out the players
        // counted as not attributed. Both figures appear even when the table is empty.
        Figures(html, ("attributed players", sources.Sources.Sum(s => s.Players)), ("not attributed yet", sources.NotAttributed));
        if (sources.Sources.Count == 0)
        {
            Empty(html, "No attribution reported yet.");
            return;
        }

        html.Append("<table><thead><tr><th>Source</th><th>Campaign</th><th>Players</th></tr></thead><tbody>");
        foreach (var source in sources.Sources)
        {
            html.Append("<tr><td>").Append(Encode(source.Source)).Append("</td><td>").Append(Encode(source.Campaign)).Append("</td>");
            Cells(html, source.Players);
            html.Append("</tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Charts and tabulates the levels in the order they arrive. Started feeds both the "played"
    /// series and the Players column, which the section's note describes as players who finished a
    /// play.
    /// </summary>
    public static void Funnel(StringBuilder html, LevelFunnel funnel)
    {
        Open(html, "funnel", "Level funnel",
            "Per level: players who finished a play of it, players who won it, the median seconds a player spent on it (every play summed), and players for whom it is the furthest level so far.");
        // Written before the empty check, so a game without progress shows its zeros above the
        // message.
        Figures(html, ("players with levels", funnel.Players), ("levels reached", funnel.Levels.Count),
            ("median seconds to the first level", funnel.MedianSecondsToFirstLevel));
        if (funnel.Levels.Count == 0)
        {
            Empty(html, "No level progress reported yet.");
            return;
        }

        var labels = new List<string>();
        var started = new List<double>();
        var won = new List<double>();
        foreach (var level in funnel.Levels)
        {
            labels.Add(LevelName(level));
            started.Add(level.Started);
            won.Add(level.Won);
        }

        // The chart compares players with players; plays and wins, which can count one player
        // several times, appear only in the table.
        SvgChart.Rows(html, "Players who played and won each level", labels, [new ChartSeries("played", Blue, started), new ChartSeries("won", Green, won)]);
        html.Append("<table><thead><tr><th>Level</th><th>Players</th><th>Won by</th><th>Plays</th><th>Wins</th><th>Median seconds</th><th>Got no further</th><th>Drop-out</th></tr></thead><tbody>");
        foreach (var level in funnel.Levels)
        {
            html.Append("<tr><td>").Append(Encode(LevelName(level))).Append("</td>");
            Cells(html, level.Started, level.Won, level.Plays, level.Wins, level.MedianSeconds, level.StoppedHere);
            // Drop-out is the share of a level's players who got no further: 30 stopped out of 120
            // gives 25%.
            html.Append("<td>").Append(Percent(level.StoppedHere, level.Started)).Append("</td></tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// The gap quoted in the note is read from SessionLengths, so the text follows when that limit
    /// changes.
    /// </summary>
    public static void Sessions(StringBuilder html, SessionLengths sessions)
    {
        Open(html, "sessions", "Session length",
            $"A session is one player's play with no break over {SessionLengths.SessionGap.TotalMinutes:0} minutes between reports; a plain-counter report is one session.");
        // Stored values are in seconds and are converted only for display: 5400 seconds in total
        // show as 1.5 hours.
        Figures(html, ("sessions", sessions.Sessions), ("median minutes", sessions.MedianSeconds / 60), ("hours played", sessions.TotalSeconds / 3600.0));
        if (sessions.Sessions == 0)
        {
            Empty(html, "No sessions reported yet.");
            return;
        }

        var labels = new List<string>();
        var counts = new List<double>();
        // Buckets become columns in the order they are given, so that order must already run from
        // short to long.
        foreach (var bucket in sessions.Buckets)
        {
            labels.Add(bucket.Label);
            counts.Add(bucket.Sessions);
        }

        SvgChart.Columns(html, "Sessions by length", labels, [new ChartSeries("sessions", Blue, counts)]);
        html.Append("</section>\n");
    }

    public static void Ads(StringBuilder html, AdImpressions ads)
    {
        Open(html, "ads", "Ad impressions", "By ad format and network, from the session reports; revenue in the unit the client reports.");
        // Comes before the empty check, so that when no record could be read the page still says
        // why it has no rows.
        if (ads.UnreadableRecords > 0)
        {
            html.Append("<p class=\"warn\">").Append(ads.UnreadableRecords.ToString(CultureInfo.InvariantCulture))
                .Append(" session record(s) hold impression text that is not an impression list; they are left out here and kept in storage.</p>");
        }

        if (ads.Rows.Count == 0)
        {
            Empty(html, "No ad impressions reported yet.");
            return;
        }

        var labels = new List<string>();
        var counts = new List<double>();
        long total = 0;
        // One pass fills the chart's labels and values and adds up the total, which is why the
        // figures follow this loop here instead of standing right under the heading.
        foreach (var row in ads.Rows)
        {
            // The chart has one label per row, so format and network are joined; the table keeps
            // them in separate columns.
            labels.Add($"{row.Format} · {row.Network}");
            counts.Add(row.Impressions);
            total += row.Impressions;
        }

        Figures(html, ("impressions", total), ("format and network pairs", ads.Rows.Count));
        SvgChart.Rows(html, "Impressions by format and network", labels, [new ChartSeries("impressions", Amber, counts)]);
        html.Append("<table><thead><tr><th>Format</th><th>Network</th><th>Impressions</th><th>Revenue</th></tr></thead><tbody>");
        foreach (var row in ads.Rows)
        {
            html.Append("<tr><td>").Append(Encode(row.Format)).Append("</td><td>").Append(Encode(row.Network)).Append("</td>");
            Cells(html, row.Impressions, row.Revenue);
            html.Append("</tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Takes one entry per device model and OS and shows them in the order given, first as a chart
    /// of both frame rates and then as a table that adds the sample count and quality.
    /// </summary>
    public static void Performance(StringBuilder html, IReadOnlyList<DevicePerformance> devices)
    {
        Open(html, "performance", "Performance by device", "Frame rates before and after live tuning, and the quality levels chosen, per device model and OS.");
        if (devices.Count == 0)
        {
            Empty(html, "No performance reports yet.");
            return;
        }

        var labels = new List<string>();
        var initial = new List<double>();
        var final = new List<double>();
        foreach (var device in devices)
        {
            labels.Add($"{device.DeviceModel} · {device.DeviceOs}");
            // Rounded to one decimal for the chart, so 59.94 becomes 59.9; the table below passes
            // the unrounded value to SvgChart.Number.
            initial.Add(Math.Round(device.InitialFps, 1));
            final.Add(Math.Round(device.FinalFps, 1));
        }

        SvgChart.Rows(html, "Average frame rate per device", labels, [new ChartSeries("initial fps", Amber, initial), new ChartSeries("final fps", Blue, final)]);
        html.Append("<table><thead><tr><th>Device</th><th>OS</th><th>Samples</th><th>Initial fps</th><th>Final fps</th><th>Quality</th></tr></thead><tbody>");
        foreach (var device in devices)
        {
            html.Append("<tr><td>").Append(Encode(device.DeviceModel)).Append("</td><td>").Append(Encode(device.DeviceOs)).Append("</td>");
            Cells(html, device.Samples, device.InitialFps, device.FinalFps);
            // A device that always ran at one level shows a single number such as 3, otherwise the
            // range, such as 1–3. The text is made of numbers and a dash, so it is appended
            // without encoding.
            var quality = device.MinQuality == device.MaxQuality
                ? device.MinQuality.ToString(CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{device.MinQuality}–{device.MaxQuality}");
            html.Append("<td>").Append(quality).Append("</td></tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// A null test means that none is running and gives just the message. Otherwise the groups are
    /// columns and the measures are rows, so that each measure can be compared along one line.
    /// </summary>
    public static void AbTest(StringBuilder html, AbTestGroups? test)
    {
        Open(html, "abtest", "A/B test", "The test the game's settings file runs now, with every group's players side by side.");
        if (test is null)
        {
            Empty(html, "No A/B test is running (the game's settings file has \"abTest\": null).");
            return;
        }

        // A test without a name is shown by its id alone.
        var name = test.Name.Length > 0 ? $"“{test.Name}” (id {test.TestId})" : $"id {test.TestId}";
        html.Append("<p>Test ").Append(Encode(name)).Append(", ").Append(test.Groups.Count.ToString(CultureInfo.InvariantCulture)).Append(" groups.</p>");
        var labels = new List<string>();
        var minutes = new List<double>();
        var won = new List<double>();
        foreach (var group in test.Groups)
        {
            labels.Add(GroupName(group));
            // Rounding applies to the chart only; the table rows below start again from the
            // group's full values.
            minutes.Add(Math.Round(group.PlayMinutesPerPlayer, 1));
            won.Add(Math.Round(group.LevelsWonPerPlayer, 1));
        }

        // One chart per measure: minutes and levels on one scale would compare nothing.
        SvgChart.Rows(html, "Minutes played per player, by group", labels, [new ChartSeries("minutes played per player", Blue, minutes)]);
        SvgChart.Rows(html, "Levels won per player, by group", labels, [new ChartSeries("levels won per player", Green, won)]);
        html.Append("<table><thead><tr><th>Per group</th>");
        // The header and each Row walk the same group list in the same order, which keeps every
        // figure under its own group.
        foreach (var group in test.Groups)
        {
            html.Append("<th>").Append(Encode(GroupName(group))).Append("</th>");
        }

        html.Append("</tr></thead><tbody>");
        Row(html, test, "Players", g => SvgChart.Number(g.Players));
        Row(html, test, "Minutes played per player", g => SvgChart.Number(g.PlayMinutesPerPlayer));
        Row(html, test, "Level plays per player", g => SvgChart.Number(g.LevelsPlayedPerPlayer));
        Row(html, test, "Levels won per player", g => SvgChart.Number(g.LevelsWonPerPlayer));
        // The rate is a fraction of plays won, so 9 wins in 20 plays is 0.45 and shows as 45%. A
        // group without plays has a rate of 0 and shows 0%.
        Row(html, test, "Win rate", g => string.Create(CultureInfo.InvariantCulture, $"{g.WinRate * 100:0}%"));
        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Starts a new builder for each page and leaves the body element open, so every caller has to
    /// append the closing body and html tags itself.
    /// </summary>
    private static StringBuilder Head(string title) => new StringBuilder(16 * 1024)
        .Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n<title>")
        .Append(Encode(title)).Append("</title>\n<style>\n").Append(Style).Append("\n</style>\n</head>\n<body>\n");

    /// <summary>
    /// Leaves the section element open for the content that follows. The title and note are encoded
    /// but the id is not, so pass a fixed word that is valid in an attribute.
    /// </summary>
    private static void Open(StringBuilder html, string id, string title, string note) =>
        html.Append("<section id=\"").Append(id).Append("\"><h2>").Append(Encode(title)).Append("</h2><p class=\"note\">").Append(Encode(note)).Append("</p>");

    /// <summary>
    /// Also closes the section, so callers return right after it; appending their own closing tag
    /// as well would end an element that is no longer open.
    /// </summary>
    private static void Empty(StringBuilder html, string text) =>
        html.Append("<p class=\"empty\">").Append(Encode(text)).Append("</p></section>\n");

    /// <summary>
    /// Counts and averages share one double parameter, so whole numbers are converted on the way in
    /// and SvgChart.Number decides how each is shown.
    /// </summary>
    private static void Figures(StringBuilder html, params (string Name, double Value)[] figures)
    {
        html.Append("<div class=\"figures\">");
        foreach (var (name, value) in figures)
        {
            html.Append("<div class=\"figure\"><b>").Append(SvgChart.Number(value)).Append("</b><span>").Append(Encode(name)).Append("</span></div>");
        }

        html.Append("</div>");
    }

    /// <summary>
    /// Appends one cell per value and neither opens nor closes the row, so a caller can put text
    /// cells before it and further cells after it.
    /// </summary>
    private static void Cells(StringBuilder html, params double[] values)
    {
        foreach (var value in values)
        {
            html.Append("<td>").Append(SvgChart.Number(value)).Append("</td>");
        }
    }

    /// <summary>
    /// Writes one whole table row: the measure's name, then the cell function's result for each
    /// group. The result is encoded here, so the functions return plain text.
    /// </summary>
    private static void Row(StringBuilder html, AbTestGroups test, string name, Func<AbGroupFigures, string> cell)
    {
        html.Append("<tr><td>").Append(Encode(name)).Append("</td>");
        foreach (var group in test.Groups)
        {
            html.Append("<td>").Append(Encode(cell(group))).Append("</td>");
        }

        html.Append("</tr>");
    }

    private static string LevelName(FunnelLevel level) => string.Create(CultureInfo.InvariantCulture, $"Level {level.Level}");

    /// <summary>
    /// The number stays visible beside a name, as in "Fast (group 2)", so groups that share a name
    /// can still be told apart. Without a name it is just "Group 2".
    /// </summary>
    private static string GroupName(AbGroupFigures group) =>
        group.Name.Length > 0 ? $"{group.Name} (group {group.Group})" : string.Create(CultureInfo.InvariantCulture, $"Group {group.Group}");

    /// <summary>
    /// With nothing to divide by, a dash is shown, since 0 of 0 is no percentage. Multiplying by
    /// 100.0 keeps the division fractional until the format rounds it: 1 of 3 gives 33%.
    /// </summary>
    private static string Percent(long part, long whole) =>
        whole == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{part * 100.0 / whole:0}%");

    /// <summary>
    /// Device models, campaigns, networks and group names are text this class does not control.
    /// Encoding turns angle brackets, ampersands and quotes into entities, which works both between
    /// tags and inside the quoted attributes used here.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
