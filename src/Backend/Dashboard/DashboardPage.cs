/*
 * Builds the dashboard's HTML as strings and does no reading or writing of its own. Shell, Login
 * and Message start from Head, which leaves the body element open, and each adds the closing tags
 * itself. The section methods append to a caller's StringBuilder, whose text is then handed to
 * Shell as the body. A section begins with Open and has to be closed once, either by Empty just
 * before an early return or by the method's last line. Names and messages are passed in as plain
 * text and encoded when appended, but Shell inserts its body as ready markup. Nothing is kept
 * between calls; the shared Pages list also drives the handler's routes, titles and login targets.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace QorvexBackend;

/// <summary>The dashboard's HTML: one page shell with the navigation, the login form and one section per report.</summary>
public static class DashboardPage
{
    /// <summary>
    /// The same value as --accent in Style. Charts get their colours from these constants and not
    /// from the stylesheet, so a change of the accent has to be made in both places.
    /// </summary>
    public const string Blue = "#2f6fde";
    public const string Amber = "#e8a13a";
    public const string Green = "#2a9d6f";

    /// <summary>The pages, by path: the overview holds every section, each other page one.</summary>
    public static readonly IReadOnlyList<(string Path, string Title)> Pages =
    [
        ("/", "Overview"), ("/players", "Players"), ("/retention", "Retention"), ("/funnel", "Level funnel"), ("/sessions", "Sessions"),
        ("/ads", "Ads"), ("/performance", "Performance"), ("/abtest", "A/B test"),
    ];

    /// <summary>
    /// Written into each page by Head, because the content policy sent with the pages allows inline
    /// styles but no stylesheet file. The class names are shared with the markup strings below:
    /// "t", for example, aligns a text column left where numbers are aligned right.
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
        th:first-child, td:first-child, th.t, td.t { text-align: left; }
        th { color: var(--muted); font-weight: 600; font-size: 13px; }
        tbody tr:nth-child(even) { background: #fafbfc; }
        .empty { color: var(--muted); font-style: italic; padding: 18px 0; }
        .warn { color: #a3501b; }
        .banner { background: #fdecea; border: 1px solid #f5b7b1; color: #8a1c12; border-radius: 8px; padding: 12px 16px; margin-bottom: 18px; }
        .banner b { display: block; margin-bottom: 2px; }
        form.range { display: flex; gap: 10px; align-items: center; flex-wrap: wrap; margin: 0 0 18px; font-size: 14px; color: var(--muted); }
        form.range input { font: inherit; padding: 4px 8px; border: 1px solid #c7ced6; border-radius: 6px; color: var(--ink); }
        form.range button { font: inherit; padding: 5px 12px; border: 0; border-radius: 6px; background: var(--accent); color: #fff; cursor: pointer; }
        form.range a { color: var(--accent); }
        h3 { font-size: 15px; margin: 18px 0 0; }
        td.sub { color: var(--muted); }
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

    /// <summary>A whole page around <paramref name="body"/>: the navigation for the game, a banner when its settings file is broken, and the day range with the page's CSV.</summary>
    public static string Shell(string title, string gameName, long gameId, string here, DayRange range, string? settingsProblem, string body)
    {
        // "here" is the page's path without ".csv" and must equal an entry of Pages, or no
        // navigation link is marked. "body" is appended unencoded, so it has to be finished
        // markup.
        var html = Head(title);
        html.Append("<header><h1>").Append(Encode(gameName)).Append(" <span>dashboard</span></h1><nav>");
        foreach (var (path, name) in Pages)
        {
            // The link carries the current game and days, so moving between pages keeps the
            // selection. It is encoded as an attribute value, which turns the "&" between
            // parameters into "&amp;".
            html.Append("<a href=\"").Append(Encode(Link(path, gameId, range))).Append('"').Append(path == here ? " class=\"here\"" : "").Append('>')
                .Append(Encode(name)).Append("</a>");
        }

        // Logging out is a form and not a link because the route answers POST alone.
        html.Append("</nav><form method=\"post\" action=\"/logout\"><button type=\"submit\">Log out</button></form></header>\n<main>\n");
        if (settingsProblem is not null)
        {
            html.Append("<div class=\"banner\" role=\"alert\"><b>The game's settings file is broken. Until it is fixed the server serves its last good contents (or refuses initialize calls, if it never read the file well).</b>")
                .Append(Encode(settingsProblem)).Append("</div>\n");
        }

        html.Append("<form class=\"range\" method=\"get\" action=\"").Append(Encode(here)).Append("\">");
        // Submitting a GET form replaces the whole query with the form's own fields. Without this
        // hidden field, "Show" on another game's page would jump to the default game.
        if (gameId != DataFolder.DefaultGameId)
        {
            html.Append(CultureInfo.InvariantCulture, $"<input type=\"hidden\" name=\"game\" value=\"{gameId}\">");
        }

        // A date input accepts yyyy-MM-dd whatever the browser displays, hence the fixed format.
        // An open end of the range gives an empty field.
        html.Append("<label>From <input type=\"date\" name=\"from\" value=\"").Append(range.From?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "")
            .Append("\"></label><label>to <input type=\"date\" name=\"to\" value=\"").Append(range.To?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "")
            .Append("\"></label><span>(UTC days)</span><button type=\"submit\">Show</button>");
        // The overview has no CSV route, so it gets no download link.
        if (here != "/")
        {
            html.Append("<a href=\"").Append(Encode(Link(here + ".csv", gameId, range))).Append("\">Download as CSV</a>");
        }

        html.Append("</form>\n").Append(body).Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>A dashboard path with the game (unless it is the default one) and the day range.</summary>
    public static string Link(string path, long gameId, DayRange range)
    {
        // Parts are collected first so that "?" and "&" appear only where needed: "/ads" for
        // another game 7 with the days "from=A&to=B" gives "/ads?game=7&from=A&to=B", and the
        // default game without days gives plain "/ads". The result is not HTML-encoded; Shell does
        // that.
        var query = new List<string>(3);
        if (gameId != DataFolder.DefaultGameId)
        {
            query.Add(string.Create(CultureInfo.InvariantCulture, $"game={gameId}"));
        }

        if (range.Query() is { Length: > 0 } days)
        {
            query.Add(days);
        }

        return query.Count == 0 ? path : path + "?" + string.Join("&", query);
    }

    /// <summary>
    /// "next" travels in a hidden field, so it survives failed tries until a login succeeds.
    /// "error" is null on the first visit, which leaves out the alert line.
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
        // There is no navigation here, since links need a game and a day range and this page is
        // shown when one of them may be unusable.
        var html = Head(title);
        html.Append("<main><section><h2>").Append(Encode(title)).Append("</h2><p>").Append(Encode(message)).Append("</p></section></main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>The overview: the headline figures of every page, from the day rollups only.</summary>
    public static void Overview(StringBuilder html, OverviewFigures figures)
    {
        Open(html, "overview", "At a glance", "Players, play and ad revenue in the chosen days (all days when none are chosen); each page has the detail.");
        // Dividing by 3600.0 keeps the fraction: 5400 seconds show as 1.5 hours, where
        // whole-number division would give 1.
        Figures(html, ("players", figures.Players), ("new players", figures.NewPlayers), ("average daily active", figures.AverageDailyActive),
            ("playing in the last hour", figures.LiveLastHour), ("hours played", figures.PlaySeconds / 3600.0));
        html.Append("<div class=\"figures\">");
        // Money amounts go through Figure as finished text, because Figures formats its values as
        // plain numbers.
        Figure(html, Money(figures.Ads.RevenueUsd), "ad revenue");
        Figure(html, Money(figures.Ads.ArpdauUsd), "ARPDAU");
        Figure(html, Money(figures.Ads.RevenuePerPlayerUsd), "revenue per player");
        Figure(html, Money(figures.Ads.EcpmUsd), "eCPM");
        Figure(html, SvgChart.Number(figures.Ads.Impressions), "ad impressions");
        html.Append("</div>");
        Unreadable(html, figures.Ads.UnreadableRecords);
        // With no days this adds nothing, so the section needs no early return and is closed once
        // below.
        DailyChart(html, figures.Days);
        html.Append("</section>\n");
    }

    /// <summary>
    /// "days" must run from oldest to newest: the table walks it backwards and DailyChart takes its
    /// first and last entries as the bounds.
    /// </summary>
    public static void Players(StringBuilder html, IReadOnlyList<DayTotals> days, long newPlayers, long activePlayers, long liveLastHour, long sessions)
    {
        Open(html, "players", "Players per day",
            "New players by the day of their first start; daily active players by any start or report that day (UTC). Sessions as on the Sessions page.");
        long activeDays = 0;
        foreach (var day in days)
        {
            // Sums the daily counts, so a player active on three days adds 3. This is the divisor
            // for sessions per player per day, while activePlayers is passed in separately.
            activeDays += day.ActivePlayers;
        }

        // With daily actives of 10, 20 and 30, activeDays is 60: the average is 60 / 3 = 20, and
        // 90 sessions make 1.5 per player per day. Both divisions are guarded, since a double
        // division by zero would show no usable number.
        Figures(html, ("new players", newPlayers), ("active players", activePlayers), ("average daily active", days.Count == 0 ? 0 : (double)activeDays / days.Count),
            ("playing in the last hour", liveLastHour), ("sessions per player per day", activeDays == 0 ? 0 : (double)sessions / activeDays));
        // Empty has already closed the section, so the method must return here; going on would add
        // a table outside it and a second closing tag.
        if (days.Count == 0)
        {
            Empty(html, "No players in these days.");
            return;
        }

        DailyChart(html, days);
        html.Append("<table><thead><tr><th>Day</th><th>New players</th><th>Daily active</th><th>Hours played</th></tr></thead><tbody>");
        // Walked from the end so the newest day is on top, while the chart above runs from left to
        // right in time.
        for (var i = days.Count - 1; i >= 0; i--)
        {
            var day = days[i];
            html.Append("<tr><td>").Append(Day(day.Day)).Append("</td>");
            Cells(html, day.NewPlayers, day.ActivePlayers, Math.Round(day.PlaySeconds / 3600.0, 1));
            html.Append("</tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Players fall into three counts: those in the listed sources, those without a report yet, and
    /// those whose data cannot be read. The last shows as a warning, and only when it is above
    /// zero.
    /// </summary>
    public static void Sources(StringBuilder html, InstallSources sources)
    {
        Open(html, "sources", "Where players came from",
            "Players first seen in these days per source and campaign, as the attribution service reported their install; players without a report yet are counted apart.");
        long attributed = 0;
        foreach (var source in sources.Sources)
        {
            attributed += source.Players;
        }

        Figures(html, ("attributed players", attributed), ("not attributed yet", sources.NotAttributed));
        if (sources.Unreadable > 0)
        {
            Warn(html, $"{sources.Unreadable} player(s) have conversion data that cannot be read; they are counted apart and kept in storage.");
        }

        // The figures above are written before this check, so the number of players not attributed
        // yet is visible even when no source is known.
        if (sources.Sources.Count == 0)
        {
            Empty(html, "No attribution reported yet.");
            return;
        }

        html.Append("<table><thead><tr><th>Source</th><th class=\"t\">Campaign</th><th>Players</th></tr></thead><tbody>");
        foreach (var source in sources.Sources)
        {
            // An empty campaign still gets its cell, so the columns stay in line with the header.
            html.Append("<tr><td>").Append(Encode(source.Source)).Append("</td><td class=\"t\">").Append(Encode(source.Campaign)).Append("</td>");
            Cells(html, source.Players);
            html.Append("</tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Takes finished counts from the Retention object and shows them three ways: the total as
    /// figures, then one table per install day and one per source and campaign.
    /// </summary>
    public static void Retention(StringBuilder html, Retention retention)
    {
        Open(html, "retention", "Retention",
            "Of the players who first started on a day, the share who came back exactly 1, 7 and 30 days later (UTC). A rate shows once that day is over for the cohort; “–” means too young.");
        html.Append("<div class=\"figures\">");
        Figure(html, SvgChart.Number(retention.Total.Players), "players");
        // The divisor is the eligible count, not all players. If 150 of 200 players are old enough
        // for D1 and 45 came back, the rate is taken of 150; using 200 would drag it down with
        // players whose day is not over.
        Figure(html, Rate(retention.Total.D1, retention.Total.D1Eligible), "D1 retention");
        Figure(html, Rate(retention.Total.D7, retention.Total.D7Eligible), "D7 retention");
        Figure(html, Rate(retention.Total.D30, retention.Total.D30Eligible), "D30 retention");
        html.Append("</div>");
        if (retention.UnreadableAttributions > 0)
        {
            Warn(html, $"{retention.UnreadableAttributions} player(s) have conversion data that cannot be read; they are listed as {InstallSources.UnreadableData}.");
        }

        // The install-day rows decide whether there is anything to show; the source table below
        // has no check of its own.
        if (retention.ByInstallDay.Count == 0)
        {
            Empty(html, "No players first started in these days.");
            return;
        }

        html.Append("<h3>By install day</h3>");
        RetentionTable(html, "Install day", retention.ByInstallDay, withCampaign: false);
        html.Append("<h3>By source and campaign</h3>");
        RetentionTable(html, "Source", retention.BySource, withCampaign: true);
        html.Append("</section>\n");
    }

    public static void Funnel(StringBuilder html, LevelFunnel funnel)
    {
        Open(html, "funnel", "Level funnel",
            "Per level, from the level results the game reported in these days: players who played, won and failed it, plays, win rate, the median seconds a player spent on it (every play summed), and players for whom it is the furthest level.");
        Figures(html, ("players with levels", funnel.Players), ("levels reached", funnel.Levels.Count),
            ("median seconds to the first level", funnel.MedianSecondsToFirstLevel));
        if (funnel.Levels.Count == 0)
        {
            Empty(html, "No level progress reported in these days.");
            return;
        }

        var labels = new List<string>();
        var started = new List<double>();
        var won = new List<double>();
        // The three lists are filled together because the chart matches them by position: entry i
        // of each series belongs to label i. Skipping a level in one list would shift the rest.
        foreach (var level in funnel.Levels)
        {
            labels.Add(LevelName(level));
            started.Add(level.Started);
            won.Add(level.Won);
        }

        SvgChart.Rows(html, "Players who played and won each level", labels, [new ChartSeries("played", Blue, started), new ChartSeries("won", Green, won)]);
        html.Append("<table><thead><tr><th>Level</th><th>Players</th><th>Won by</th><th>Failed by</th><th>Plays</th><th>Win rate</th><th>Median seconds</th><th>Stopped here</th><th>Drop-out</th></tr></thead><tbody>");
        foreach (var level in funnel.Levels)
        {
            html.Append("<tr><td>").Append(Encode(LevelName(level))).Append("</td>");
            Cells(html, level.Started, level.Won, level.Failed, level.Plays);
            // Wins and Plays count plays, while Won and Started count players. A level with 40
            // plays of which 30 were won shows 75%, however many players that was.
            html.Append("<td>").Append(Percent(level.Wins, level.Plays)).Append("</td>");
            Cells(html, level.MedianSeconds, level.StoppedHere);
            // The share of a level's own players who got no further: 12 stopped of 80 started
            // gives 15%.
            html.Append("<td>").Append(Percent(level.StoppedHere, level.Started)).Append("</td></tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    public static void Sessions(StringBuilder html, SessionLengths sessions)
    {
        // The break length in the note is read from SessionLengths.SessionGap, the same type that
        // splits the sessions, so the text follows when that value changes.
        Open(html, "sessions", "Session length",
            $"A session is one player's play with no break over {SessionLengths.SessionGap.TotalMinutes:0} minutes between reports; a plain-counter report is one session.");
        Figures(html, ("sessions", sessions.Sessions), ("median minutes", sessions.MedianSeconds / 60), ("hours played", sessions.TotalSeconds / 3600.0));
        if (sessions.Sessions == 0)
        {
            Empty(html, "No sessions reported in these days.");
            return;
        }

        var labels = new List<string>();
        var counts = new List<double>();
        // Buckets are drawn in the order they are given, so they must already be sorted by length.
        foreach (var bucket in sessions.Buckets)
        {
            labels.Add(bucket.Label);
            counts.Add(bucket.Sessions);
        }

        SvgChart.Columns(html, "Sessions by length", labels, [new ChartSeries("sessions", Blue, counts)]);
        html.Append("</section>\n");
    }

    /// <summary>
    /// Impressions and revenue come from two different counts, which is why the format table and
    /// the network table can have different totals.
    /// </summary>
    public static void Ads(StringBuilder html, AdImpressions ads)
    {
        Open(html, "ads", "Ads",
            "Every shown ad counted once: impressions from the game's count of shown ads, revenue (US dollars) from the networks' impression reports. eCPM is revenue per thousand impressions; ARPDAU is revenue per daily active player.");
        html.Append("<div class=\"figures\">");
        Figure(html, Money(ads.RevenueUsd), "ad revenue");
        Figure(html, Money(ads.ArpdauUsd), "ARPDAU");
        Figure(html, Money(ads.RevenuePerPlayerUsd), "revenue per player");
        Figure(html, Money(ads.EcpmUsd), "eCPM");
        Figure(html, SvgChart.Number(ads.Impressions), "impressions");
        Figure(html, SvgChart.Number(ads.Players), "active players");
        html.Append("</div>");
        Unreadable(html, ads.UnreadableRecords);
        // Both lists must be empty before the page counts as empty, because one kind of report can
        // arrive without the other.
        if (ads.ByFormat.Count == 0 && ads.ByNetwork.Count == 0)
        {
            Empty(html, "No ad impressions reported in these days.");
            return;
        }

        var labels = new List<string>();
        var counts = new List<double>();
        foreach (var row in ads.ByFormat)
        {
            labels.Add(row.Name);
            counts.Add(row.Impressions);
        }

        SvgChart.Rows(html, "Impressions by format", labels, [new ChartSeries("impressions", Amber, counts)]);
        var dayLabels = new List<string>();
        var dollars = new List<double>();
        // Limits the chart to the last 60 entries: with 75 days it starts at index 15 and ends at
        // 74, and with fewer than 60 it starts at 0. The table below still lists all days.
        var start = Math.Max(0, ads.ByDay.Count - 60);
        for (var i = start; i < ads.ByDay.Count; i++)
        {
            // The day rows carry their date as text in Name, so each must be exactly yyyy-MM-dd;
            // any other form throws a FormatException and the page fails.
            dayLabels.Add(DateOnly.ParseExact(ads.ByDay[i].Name, "yyyy-MM-dd", CultureInfo.InvariantCulture).ToString("MMM d", CultureInfo.InvariantCulture));
            // Rounded to cents for the chart, so a day that earned 0.004 is drawn as 0; the table
            // shows the same day with four decimals.
            dollars.Add(Math.Round(ads.ByDay[i].RevenueUsd, 2));
        }

        SvgChart.Columns(html, "Ad revenue per day (US$)", dayLabels, [new ChartSeries("revenue (US$)", Green, dollars)]);
        html.Append("<h3>By format</h3>");
        AdTable(html, "Format", ads.ByFormat, "Impressions", withDay: false);
        // The note and the column title "Paid impressions" warn that these numbers count something
        // other than the format table above.
        html.Append("<h3>By network</h3><p class=\"note\">Impressions here are those a network reported revenue for.</p>");
        AdTable(html, "Network", ads.ByNetwork, "Paid impressions", withDay: false);
        html.Append("<h3>By day</h3>");
        // Reverse works in place, so it runs on a copy. Reversing ads.ByDay itself would change
        // the caller's data, which the chart needs oldest first.
        var newestFirst = new List<AdRow>(ads.ByDay);
        newestFirst.Reverse();
        AdTable(html, "Day", newestFirst, "Impressions", withDay: true);
        html.Append("</section>\n");
    }

    /// <summary>
    /// Each row is one pair of device model and OS. Samples counts tuning reports and not players,
    /// so it can be larger than Players.
    /// </summary>
    public static void Performance(StringBuilder html, IReadOnlyList<DevicePerformance> devices)
    {
        Open(html, "performance", "Performance by device",
            "Every device model and OS of the players first seen in these days. A device reports frame rates and its quality level when live tuning had to move the level; one that runs well never reports.");
        long players = 0;
        long tuned = 0;
        long untuned = 0;
        foreach (var device in devices)
        {
            players += device.Players;
            tuned += device.Samples;
            // Cut off at zero per row, before adding. With rows of 10 players and 4 reports, then
            // 3 players and 5 reports, the sum is 6 + 0 = 6; without the cut the second row would
            // pull it down to 4.
            untuned += Math.Max(0, device.Players - device.Samples);
        }

        Figures(html, ("devices (players)", players), ("device models", devices.Count), ("tuning reports", tuned), ("never needed tuning", untuned));
        if (devices.Count == 0)
        {
            Empty(html, "No devices in these days.");
            return;
        }

        var labels = new List<string>();
        var initial = new List<double>();
        var final = new List<double>();
        foreach (var device in devices)
        {
            // Rows without a report have no frame rates to draw, so they appear in the table and
            // not in the chart. All three lists are filled inside this test to stay matched by
            // position.
            if (device.Samples > 0)
            {
                labels.Add($"{device.DeviceModel} · {device.DeviceOs}");
                initial.Add(Math.Round(device.InitialFps, 1));
                final.Add(Math.Round(device.FinalFps, 1));
            }
        }

        // Devices may be listed with none of them tuned, and then the chart would have no rows.
        if (labels.Count > 0)
        {
            SvgChart.Rows(html, "Average frame rate of the tuned devices", labels, [new ChartSeries("initial fps", Amber, initial), new ChartSeries("final fps", Blue, final)]);
        }

        html.Append("<table><thead><tr><th>Device</th><th class=\"t\">OS</th><th>Players</th><th>Never needed tuning</th><th>Tuning reports</th><th>Initial fps</th><th>Final fps</th><th>Quality</th></tr></thead><tbody>");
        foreach (var device in devices)
        {
            html.Append("<tr><td>").Append(Encode(device.DeviceModel)).Append("</td><td class=\"t\">").Append(Encode(device.DeviceOs)).Append("</td>");
            Cells(html, device.Players, Math.Max(0, device.Players - device.Samples), device.Samples);
            if (device.Samples == 0)
            {
                // The three dashes stand for the columns initial fps, final fps and quality, and
                // the row is closed here as well. A column added to that end of the header needs a
                // cell in both branches.
                html.Append("<td>–</td><td>–</td><td>–</td></tr>");
                continue;
            }

            Cells(html, device.InitialFps, device.FinalFps);
            // One level when all reports agree, otherwise the span: lowest 2 and highest 4 show as
            // "2–4".
            var quality = device.MinQuality == device.MaxQuality
                ? device.MinQuality.ToString(CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{device.MinQuality}–{device.MaxQuality}");
            html.Append("<td>").Append(quality).Append("</td></tr>");
        }

        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Takes null for "no test running". Otherwise it writes the heading line, an optional warning,
    /// the chart of minutes and one table row per measure with a column per group.
    /// </summary>
    public static void AbTest(StringBuilder html, AbTestGroups? test)
    {
        Open(html, "abtest", "A/B test",
            "The test the game's settings file runs now. Only players the server served the test are compared, and only what each did after its first serving; ± is the 95% interval, p the chance of a difference this large from the first group by luck alone.");
        if (test is null)
        {
            Empty(html, "No A/B test is running (the game's settings file has \"abTest\": null).");
            return;
        }

        var name = test.Name.Length > 0 ? $"“{test.Name}” (id {test.TestId})" : $"id {test.TestId}";
        html.Append("<p>Test ").Append(Encode(name)).Append(", ").Append(test.Groups.Count.ToString(CultureInfo.InvariantCulture)).Append(" groups");
        // The age is left out when the test is marked too young and nobody has been served,
        // because there is then no first serving to count from. A young test that already has
        // players still shows it.
        if (test.TooYoung is null || test.Groups.Sum(g => g.Players) > 0)
        {
            html.Append(CultureInfo.InvariantCulture, $", first served {test.DaysRunning} day(s) ago");
        }

        html.Append(".</p>");
        if (test.TooYoung is not null)
        {
            // A young test is shown with a warning and not hidden, so the chart and table follow
            // either way.
            Warn(html, test.TooYoung);
        }

        var labels = new List<string>();
        var minutes = new List<double>();
        foreach (var group in test.Groups)
        {
            labels.Add(GroupName(group));
            minutes.Add(Math.Round(group.PlayMinutes.Value, 1));
        }

        SvgChart.Rows(html, "Minutes played per player after exposure, by group", labels, [new ChartSeries("minutes played per player", Blue, minutes)]);
        html.Append("<table><thead><tr><th>After exposure, per player</th>");
        // The header and each AbRow loop over the same test.Groups in the same order, which keeps
        // every value under its own group.
        foreach (var group in test.Groups)
        {
            html.Append("<th>").Append(Encode(GroupName(group))).Append("</th>");
        }

        html.Append("</tr></thead><tbody>");
        AbRow(html, test, "Players served", g => SvgChart.Number(g.Players));
        // The retention rows ask for percentages because their estimates are fractions, where 0.25
        // means 25%; the other rows show values in their own unit.
        AbRow(html, test, "D1 retention", g => EstimateText(g.D1, percent: true));
        AbRow(html, test, "D7 retention", g => EstimateText(g.D7, percent: true));
        AbRow(html, test, "Sessions", g => EstimateText(g.Sessions, percent: false));
        AbRow(html, test, "Minutes played", g => EstimateText(g.PlayMinutes, percent: false));
        AbRow(html, test, "Ad revenue (US$)", g => EstimateText(g.RevenueUsd, percent: false, money: true));
        AbRow(html, test, "Levels won", g => EstimateText(g.LevelsWon, percent: false));
        html.Append("</tbody></table></section>\n");
    }

    /// <summary>
    /// Leaves body and html open, so each caller must append the closing tags. The title is
    /// encoded, while Style goes in as it is because encoding would change characters such as its
    /// quotes.
    /// </summary>
    private static StringBuilder Head(string title) => new StringBuilder(16 * 1024)
        .Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n<title>")
        .Append(Encode(title)).Append("</title>\n<style>\n").Append(Style).Append("\n</style>\n</head>\n<body>\n");

    /// <summary>
    /// Leaves the section open for the caller. The title and note are encoded, but the id is not,
    /// so it has to be a plain literal.
    /// </summary>
    private static void Open(StringBuilder html, string id, string title, string note) =>
        html.Append("<section id=\"").Append(id).Append("\"><h2>").Append(Encode(title)).Append("</h2><p class=\"note\">").Append(Encode(note)).Append("</p>");

    /// <summary>
    /// Also closes the section that Open began, so the caller has to return directly afterwards
    /// without writing its own closing tag.
    /// </summary>
    private static void Empty(StringBuilder html, string text) =>
        html.Append("<p class=\"empty\">").Append(Encode(text)).Append("</p></section>\n");

    /// <summary>
    /// For plain numbers, all formatted by SvgChart.Number; whole counts are converted to double on
    /// the way in. Values that need a unit, a currency or a dash go through Figure instead.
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
    /// Writes cells but no row tags, so a row can mix these with cells of its own. The order of the
    /// arguments must follow the table's header.
    /// </summary>
    private static void Cells(StringBuilder html, params double[] values)
    {
        foreach (var value in values)
        {
            html.Append("<td>").Append(SvgChart.Number(value)).Append("</td>");
        }
    }

    private static void Figure(StringBuilder html, string value, string name) =>
        html.Append("<div class=\"figure\"><b>").Append(Encode(value)).Append("</b><span>").Append(Encode(name)).Append("</span></div>");

    /// <summary>
    /// Unlike Empty, this leaves the section open, so more content can follow a warning.
    /// </summary>
    private static void Warn(StringBuilder html, string text) => html.Append("<p class=\"warn\">").Append(Encode(text)).Append("</p>");

    /// <summary>
    /// Shared by the overview and the Ads page; a count of zero writes nothing.
    /// </summary>
    private static void Unreadable(StringBuilder html, long records)
    {
        if (records > 0)
        {
            Warn(html, $"{records} session record(s) hold impression text that cannot be read; they are left out of the ad figures and kept in storage.");
        }
    }

    /// <summary>
    /// Expects days sorted from oldest to newest. A day missing between the first and the last is
    /// drawn with zeros, so the time axis stays even.
    /// </summary>
    private static void DailyChart(StringBuilder html, IReadOnlyList<DayTotals> days)
    {
        if (days.Count == 0)
        {
            return;
        }

        // Every day from the first to the last, so quiet days show as gaps; at most the last 60.
        var last = days[^1].Day;
        // Goes back 59 days and not 60 because both ends are drawn: if the last day is number 100
        // and the data starts at 10, the chart runs from 41 to 100, which is 60 columns.
        var first = days[0].Day < last.AddDays(-59) ? last.AddDays(-59) : days[0].Day;
        var byDay = new Dictionary<DateOnly, DayTotals>();
        foreach (var day in days)
        {
            // Assigning by key lets a repeated day replace the earlier one, where Add would throw.
            byDay[day.Day] = day;
        }

        var labels = new List<string>();
        var added = new List<double>();
        var active = new List<double>();
        for (var day = first; day <= last; day = day.AddDays(1))
        {
            labels.Add(day.ToString("MMM d", CultureInfo.InvariantCulture));
            // A day without a row gives null, which the next two lines turn into 0.
            var known = byDay.GetValueOrDefault(day);
            added.Add(known?.NewPlayers ?? 0);
            active.Add(known?.ActivePlayers ?? 0);
        }

        SvgChart.Columns(html, "Players per day", labels, [new ChartSeries("new", Blue, added), new ChartSeries("daily active", Amber, active)]);
    }

    /// <summary>
    /// Used for both retention tables. withCampaign adds the header cell here and the row cell
    /// below, and the two must stay tied to the same flag or the columns shift.
    /// </summary>
    private static void RetentionTable(StringBuilder html, string first, IReadOnlyList<RetentionRow> rows, bool withCampaign)
    {
        html.Append("<table><thead><tr><th>").Append(Encode(first)).Append("</th>").Append(withCampaign ? "<th class=\"t\">Campaign</th>" : "")
            .Append("<th>Players</th><th>D1</th><th>D7</th><th>D30</th></tr></thead><tbody>");
        foreach (var row in rows)
        {
            html.Append("<tr><td>").Append(Encode(row.Name)).Append("</td>");
            if (withCampaign)
            {
                html.Append("<td class=\"t\">").Append(Encode(row.Campaign)).Append("</td>");
            }

            Cells(html, row.Players);
            // Each rate gets its own eligible count, so within one row D1 can show a number while
            // D30 still shows a dash.
            html.Append("<td>").Append(Rate(row.D1, row.D1Eligible)).Append("</td><td>").Append(Rate(row.D7, row.D7Eligible))
                .Append("</td><td>").Append(Rate(row.D30, row.D30Eligible)).Append("</td></tr>");
        }

        html.Append("</tbody></table>");
    }

    /// <summary>
    /// withDay adds daily active players and ARPDAU to both header and rows. They make sense per
    /// day alone, so the format and network tables leave them out.
    /// </summary>
    private static void AdTable(StringBuilder html, string first, IReadOnlyList<AdRow> rows, string impressions, bool withDay)
    {
        html.Append("<table><thead><tr><th>").Append(Encode(first)).Append("</th><th>").Append(Encode(impressions)).Append("</th><th>Revenue</th><th>eCPM</th>")
            .Append(withDay ? "<th>Daily active</th><th>ARPDAU</th>" : "").Append("</tr></thead><tbody>");
        foreach (var row in rows)
        {
            html.Append("<tr><td>").Append(Encode(row.Name)).Append("</td>");
            Cells(html, row.Impressions);
            html.Append("<td>").Append(Money(row.RevenueUsd)).Append("</td><td>").Append(Money(row.EcpmUsd)).Append("</td>");
            if (withDay)
            {
                Cells(html, row.ActivePlayers);
                html.Append("<td>").Append(Money(row.ArpdauUsd)).Append("</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</tbody></table>");
    }

    /// <summary>
    /// "cell" returns plain text for one group, which is encoded here; a callback that returned
    /// markup would show its tags on the page.
    /// </summary>
    private static void AbRow(StringBuilder html, AbTestGroups test, string name, Func<AbGroupFigures, string> cell)
    {
        html.Append("<tr><td>").Append(Encode(name)).Append("</td>");
        foreach (var group in test.Groups)
        {
            html.Append("<td>").Append(Encode(cell(group))).Append("</td>");
        }

        html.Append("</tr>");
    }

    /// <summary>"12.5 ± 1.2 (n 340, p 0.04)"; a rate as a percentage; "–" without players.</summary>
    private static string EstimateText(Estimate estimate, bool percent, bool money = false)
    {
        // Without players there is no mean or interval to show, so the scaling below is skipped.
        if (estimate.Players == 0)
        {
            return "– (n 0)";
        }

        var scale = percent ? 100 : 1;
        // Half the interval is taken from its upper side, so the "±" text assumes the interval
        // lies evenly around the value. A rate of 0.25 with High 0.29 gives "25% ± 4".
        var half = (estimate.High - estimate.Value) * scale;
        var value = estimate.Value * scale;
        // The money form ignores the percent flag in its text, so the two are not meant to be set
        // together. Otherwise up to two decimals are shown, without trailing zeros.
        var text = money
            ? $"{Money(value)} ± {Money(half)}"
            : string.Create(CultureInfo.InvariantCulture, $"{value:0.##}{(percent ? "%" : "")} ± {half:0.##}");
        // The p part is dropped when there is no p-value, so the text ends after the player count,
        // as in "(n 340)".
        var p = estimate.PValue is { } pValue ? string.Create(CultureInfo.InvariantCulture, $", p {pValue:0.###}") : "";
        return string.Create(CultureInfo.InvariantCulture, $"{text} (n {estimate.Players}{p})");
    }

    /// <summary>US dollars: cents from a dollar up, four decimals below (ad revenue is often fractions of a cent).</summary>
    public static string Money(double dollars) =>
        Math.Abs(dollars) >= 1
            ? dollars.ToString("$#,0.00", CultureInfo.InvariantCulture)
            : dollars.ToString("$0.0000", CultureInfo.InvariantCulture);

    /// <summary>
    /// The namespace is spelled out because inside this class the bare name Retention in an
    /// expression means the method above, not the type.
    /// </summary>
    private static string Rate(long part, long whole) => QorvexBackend.Retention.Rate(part, whole);

    /// <summary>
    /// Fixed year-month-day text with the invariant culture, so the server's locale cannot change
    /// how days are written.
    /// </summary>
    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string LevelName(FunnelLevel level) => string.Create(CultureInfo.InvariantCulture, $"Level {level.Level}");

    /// <summary>
    /// The number is kept beside a given name, so groups with equal names can still be told apart:
    /// "B (group 2)", or "Group 2" when the name is empty.
    /// </summary>
    private static string GroupName(AbGroupFigures group) =>
        group.Name.Length > 0 ? $"{group.Name} (group {group.Group})" : string.Create(CultureInfo.InvariantCulture, $"Group {group.Group}");

    /// <summary>
    /// Multiplying by 100.0 makes the division a floating-point one: 1 of 3 gives 33%, where whole
    /// numbers would lose the fraction before rounding. A whole of 0 gives a dash instead of
    /// dividing by zero.
    /// </summary>
    private static string Percent(long part, long whole) =>
        whole == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{part * 100.0 / whole:0}%");

    /// <summary>
    /// Escapes quotes as well as angle brackets and "&amp;", so the result fits inside the
    /// double-quoted attributes used here as well as between tags. Encoding a text twice would show
    /// the entities themselves.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
