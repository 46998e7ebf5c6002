/*
 * Answers the login, the logout, the report pages and their CSV downloads. Map ties the routes to
 * this one instance, so what outlasts a request lives in the session, throttle, catalogs and store
 * it holds. A login passes the origin and form checks, then CheckPasswordAsync asks the throttle
 * before it checks the password, and a match issues the session. PageAsync checks the session
 * first, then the game and the days, reads the figures through BodyAsync or CsvAsync, which share
 * the same loaders, and writes the answer last. Html, Redirect and the CSV branch all call Protect
 * before they answer.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace QorvexBackend;

/// <summary>
/// The dashboard at "/": server-written HTML pages over the same storage the tracker writes, behind the
/// dashboard password. Only figures are shown; secret keys, advertising ids and push tokens never are.
/// </summary>
public sealed class DashboardHandler
{
    private readonly DashboardPassword _password;
    private readonly DashboardSession _session;
    private readonly LoginThrottle _throttle;
    private readonly GameCatalog _games;
    private readonly GameSettingsCatalog _settings;
    private readonly IBackendStore _store;
    private readonly BackendLog _log;

    public DashboardHandler(DashboardPassword password, GameCatalog games, GameSettingsCatalog settings, IBackendStore store, BackendLog log)
    {
        _password = password;
        // The session and the throttle are made here, not passed in, so all requests to this
        // handler share one set of throttle counts; a second handler would count its tries apart.
        _session = new DashboardSession(password.SessionKey, store);
        _throttle = new LoginThrottle(log);
        _games = games;
        _settings = settings;
        _store = store;
        _log = log;
    }

    /// <summary>
    /// Login and logout are mapped by hand because they have no entry in DashboardPage.Pages, while
    /// the report routes come from that list. Logout is mapped for POST alone, so following a plain
    /// link does not log anyone out.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/login", ShowLoginAsync);
        app.MapPost("/login", LogInAsync);
        app.MapPost("/logout", LogOutAsync);
        MapPages(app);
    }

    private async Task ShowLoginAsync(HttpContext context)
    {
        // A visitor whose session still holds skips the form and goes straight to the page asked
        // for. NextOf filters the target here as well as in the form, since "next" arrives in the
        // query and can hold any text.
        if (await _session.IsValidAsync(context.Request, DateTimeOffset.UtcNow, context.RequestAborted))
        {
            await Redirect(context, NextOf(context.Request.Query["next"]));
            return;
        }

        await Html(context, StatusCodes.Status200OK, DashboardPage.Login(null, NextOf(context.Request.Query["next"])));
    }

    /// <summary>
    /// The cheap checks come first: origin, content type, a readable form, then one password of
    /// allowed length. Whatever fails there is answered without touching the throttle or the
    /// password check, so it does not count as a failed try.
    /// </summary>
    private async Task LogInAsync(HttpContext context)
    {
        if (!SameOrigin(context.Request))
        {
            await Html(context, StatusCodes.Status403Forbidden, DashboardPage.Message("Refused", "A login from another site is refused."));
            return;
        }

        // ReadFormAsync throws InvalidOperationException for a body that is not a form, which the
        // catch below does not list, so this test has to come before it.
        if (!context.Request.HasFormContentType)
        {
            await Html(context, StatusCodes.Status400BadRequest, DashboardPage.Login("The login form was not sent as a form.", "/"));
            return;
        }

        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            await Html(context, StatusCodes.Status400BadRequest, DashboardPage.Login("The login form cannot be read.", "/"));
            return;
        }

        var next = NextOf(form["next"]);
        var password = form["password"];
        // Exactly one password field is accepted: a missing one has Count 0 and a repeated one
        // Count 2, and both get the 400. The length limit keeps an overlong text from reaching
        // MatchesAsync.
        if (password.Count != 1 || string.IsNullOrEmpty(password[0]) || password[0]!.Length > DashboardPassword.MaxLength)
        {
            await Html(context, StatusCodes.Status400BadRequest, DashboardPage.Login("Enter the dashboard password.", next));
            return;
        }

        await CheckPasswordAsync(context, password[0]!, next);
    }

    /// <summary>Checks a login's password under the throttle of its address and answers it.</summary>
    private async Task CheckPasswordAsync(HttpContext context, string password, string next)
    {
        // Connections without a remote address all fall under IPAddress.None and so share one
        // throttle entry.
        var address = context.Connection.RemoteIpAddress ?? System.Net.IPAddress.None;
        // Begin returns a wait when the try is refused and null when it may go on. A try that goes
        // on is reported back by its outcome below: Abandoned when no verdict came, Failed on a
        // wrong password, Succeeded on a match.
        if (_throttle.Begin(address, DateTimeOffset.UtcNow) is { } wait)
        {
            await TooManyAsync(context, wait, "Too many tries from this address", next);
            return;
        }

        // Three outcomes: true is a match, false is a wrong password, and null means no verdict
        // was reached, which is answered as an overloaded server and not as a failed try.
        bool? matches;
        try
        {
            matches = await _password.MatchesAsync(password, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client left before a verdict, so the try is handed back as abandoned and the
            // cancellation travels on; there is nobody left to answer.
            _throttle.Abandoned(address);
            throw;
        }

        if (matches is null)
        {
            _throttle.Abandoned(address);
            await TooManyAsync(context, TimeSpan.FromSeconds(1), "The server is checking too many logins", next);
            return;
        }

        if (matches is false)
        {
            _throttle.Failed(address, DateTimeOffset.UtcNow);
            await Html(context, StatusCodes.Status401Unauthorized, DashboardPage.Login("That password is not the dashboard password.", next));
            return;
        }

        // The session is issued before the redirect, because the next page request is checked by
        // IsValidAsync and would otherwise be sent back to the login.
        _throttle.Succeeded(address);
        _session.Issue(context.Response, DateTimeOffset.UtcNow);
        await Redirect(context, next);
    }

    // A refused login is held this long before its answer: a flood then sends a few tries a second per
    // connection instead of tens of thousands, and the tracker beside it keeps its latency. The wait holds no thread.
    private static readonly TimeSpan _refusalHold = TimeSpan.FromSeconds(0.2);

    /// <summary>
    /// Used both for a throttled address and for a server busy with other logins; "why" is the
    /// first half of the message. If the client leaves during the hold, the method returns without
    /// writing an answer.
    /// </summary>
    private static async Task TooManyAsync(HttpContext context, TimeSpan wait, string why, string next)
    {
        try
        {
            await Task.Delay(_refusalHold, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // Rounded up so that a client obeying Retry-After does not come back too early: a wait of
        // 12.2 s is sent as 13, and 0.3 s as 1 rather than 0.
        var seconds = (int)Math.Ceiling(wait.TotalSeconds);
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await Html(context, StatusCodes.Status429TooManyRequests, DashboardPage.Login($"{why}; try again in {seconds} s.", next));
    }

    /// <summary>
    /// The same origin check as for the login keeps another site's form from ending a visitor's
    /// session. No valid session is asked for first, so a logout with an expired one still ends at
    /// the login page.
    /// </summary>
    private async Task LogOutAsync(HttpContext context)
    {
        if (!SameOrigin(context.Request))
        {
            await Html(context, StatusCodes.Status403Forbidden, DashboardPage.Message("Refused", "A logout from another site is refused."));
            return;
        }

        await _session.RevokeAsync(context.Request, context.Response, DateTimeOffset.UtcNow, context.RequestAborted);
        await Redirect(context, "/login");
    }

    /// <summary>Every page at its path and its figures as CSV at the same path with ".csv" (the overview has no CSV of its own).</summary>
    private void MapPages(IEndpointRouteBuilder app)
    {
        foreach (var (path, _) in DashboardPage.Pages)
        {
            // Page and CSV go to the same handler, which tells them apart by the ending of the
            // path. The overview is skipped below because its CSV path would read "/.csv".
            app.MapGet(path, PageAsync);
            if (path != "/")
            {
                app.MapGet(path + ".csv", PageAsync);
            }
        }
    }

    /// <summary>
    /// The whole body is built as a string before anything is written, so a storage fault halfway
    /// through the reads can still be answered with a 503 instead of a broken page.
    /// </summary>
    private async Task PageAsync(HttpContext context)
    {
        var requested = context.Request.Path.Value ?? "/";
        if (!await _session.IsValidAsync(context.Request, DateTimeOffset.UtcNow, context.RequestAborted))
        {
            // The path and query are escaped as one value. Unescaped, the "&" in
            // "/ads?game=2&from=A" would end "next" early and make "from" a parameter of the login
            // page.
            await Redirect(context, "/login?next=" + Uri.EscapeDataString(requested + context.Request.QueryString));
            return;
        }

        // "/ads.csv" becomes "/ads" with csv set, so both forms use the same path names in the
        // switches below.
        var csv = requested.EndsWith(".csv", StringComparison.Ordinal);
        var path = csv ? requested[..^".csv".Length] : requested;
        var gameText = context.Request.Query["game"];
        var gameId = DataFolder.DefaultGameId;
        // Without "game" the default id stays. NumberStyles.None takes digits alone, so "-1",
        // "+1", " 1" and an empty "game=" get the 400, as does a repeated parameter or a number
        // too large for a long.
        if (gameText.Count > 0 && (gameText.Count > 1 || !long.TryParse(gameText[0], NumberStyles.None, CultureInfo.InvariantCulture, out gameId)))
        {
            await Html(context, StatusCodes.Status400BadRequest,
                DashboardPage.Message("Unknown game", $"\"game={gameText}\" is not one game id (a whole number, for example game=1)."));
            return;
        }

        var from = context.Request.Query["from"];
        var to = context.Request.Query["to"];
        // Preset for the case where a parameter is repeated: Parse is then skipped, parsed stays
        // null and this text is shown. Otherwise Parse replaces it.
        string? rangeProblem = "Give \"from\" and \"to\" once each.";
        DayRange? parsed = null;
        if (from.Count <= 1 && to.Count <= 1)
        {
            // ToString turns a missing parameter into "", the same text an empty date field of the
            // range form sends, so Parse sees no difference between the two.
            parsed = DayRange.Parse(from.ToString(), to.ToString(), out rangeProblem);
        }

        if (parsed is not { } range)
        {
            await Html(context, StatusCodes.Status400BadRequest, DashboardPage.Message("Unknown days", rangeProblem!));
            return;
        }

        // Find gives null in two cases, told apart by gamesProblem: null means the file was read
        // and lacks this id (404), a text means the file itself cannot be read (503).
        var game = _games.Find(gameId, out var gamesProblem);
        if (game is null)
        {
            // The file's own fault may quote a secret key, so it stays in the log.
            var status = gamesProblem is null ? StatusCodes.Status404NotFound : StatusCodes.Status503ServiceUnavailable;
            await Html(context, status, DashboardPage.Message("Unknown game", gamesProblem is null
                ? $"There is no game {gameId} in the games file."
                : "The games file cannot be read; the server's log names the problem."));
            return;
        }

        string body;
        try
        {
            // DbException alone is turned into the 503 below; a cancelled request or another fault
            // passes through to the server.
            body = csv ? await CsvAsync(path, gameId, range, context.RequestAborted) : await BodyAsync(path, gameId, range, context.RequestAborted);
        }
        catch (System.Data.Common.DbException e)
        {
            _log.Error("Dashboard", $"the {requested} page of game {gameId} cannot be read from {_store.Description}: {BackendLog.Escape(e.Message)}");
            await Html(context, StatusCodes.Status503ServiceUnavailable,
                DashboardPage.Message("Storage unavailable", "The reports cannot be read from storage right now; the server's log names the problem."));
            return;
        }

        if (csv)
        {
            Protect(context.Response);
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "text/csv; charset=utf-8";
            // The day range becomes part of the file name, with "&" and "=" replaced: for "/ads"
            // and the query "from=A&to=B" the name is "ads_from-A_to-B.csv". Without a range it is
            // "ads.csv".
            var file = path.TrimStart('/') + (range.Query() is { Length: > 0 } days ? "_" + days.Replace("&", "_").Replace("=", "-") : "") + ".csv";
            context.Response.Headers.ContentDisposition = $"attachment; filename=\"{file}\"";
            await context.Response.WriteAsync(body, context.RequestAborted);
            return;
        }

        var title = TitleOf(path);
        // ProblemOf supplies the banner text, so a broken settings file is announced on whichever
        // report is open, while the figures are still shown.
        await Html(context, StatusCodes.Status200OK,
            DashboardPage.Shell($"{title} · {game.Name}", game.Name, gameId, path, range, _settings.ProblemOf(gameId), body));
    }

    /// <summary>The sections of one page, each read from the store for the day range.</summary>
    private async Task<string> BodyAsync(string path, long gameId, DayRange range, CancellationToken ct)
    {
        // Every case appends complete sections to this one builder, and Shell later wraps the
        // result. A page added to DashboardPage.Pages needs its own case here and in CsvAsync, or
        // it shows the A/B test.
        var html = new StringBuilder(32 * 1024);
        switch (path)
        {
            case "/":
                DashboardPage.Overview(html, await OverviewAsync(gameId, range, ct));
                break;
            case "/players":
                var players = await PlayersAsync(gameId, range, ct);
                DashboardPage.Players(html, players.Days, players.NewPlayers, players.ActivePlayers, players.LiveLastHour, players.Sessions);
                DashboardPage.Sources(html, players.Sources);
                break;
            case "/retention":
                DashboardPage.Retention(html, await RetentionAsync(gameId, range, ct));
                break;
            case "/funnel":
                DashboardPage.Funnel(html, LevelFunnel.Build(await _store.ReadStepTotalsAsync(gameId, range, ct)));
                break;
            case "/sessions":
                DashboardPage.Sessions(html, await SessionsAsync(gameId, range, ct));
                break;
            case "/ads":
                DashboardPage.Ads(html, await AdsAsync(gameId, range, ct));
                break;
            case "/performance":
                DashboardPage.Performance(html, await _store.ReadDevicePerformanceAsync(gameId, range, ct));
                break;
            default:
                DashboardPage.AbTest(html, await AbTestAsync(gameId, range, ct));
                break;
        }

        return html.ToString();
    }

    /// <summary>A page's figures as CSV, one row per line of its tables.</summary>
    private async Task<string> CsvAsync(string path, long gameId, DayRange range, CancellationToken ct) => path switch
    {
        "/players" => DashboardCsv.Players(await PlayersAsync(gameId, range, ct)),
        "/retention" => DashboardCsv.Retention(await RetentionAsync(gameId, range, ct)),
        "/funnel" => DashboardCsv.Funnel(LevelFunnel.Build(await _store.ReadStepTotalsAsync(gameId, range, ct))),
        "/sessions" => DashboardCsv.Sessions(await SessionsAsync(gameId, range, ct)),
        "/ads" => DashboardCsv.Ads(await AdsAsync(gameId, range, ct)),
        "/performance" => DashboardCsv.Performance(await _store.ReadDevicePerformanceAsync(gameId, range, ct)),
        _ => DashboardCsv.AbTest(await AbTestAsync(gameId, range, ct)),
    };

    /// <summary>
    /// Two of the figures ignore the chosen days: CountPlayersAsync takes no range, and the live
    /// count looks at the last hour up to now.
    /// </summary>
    private async Task<OverviewFigures> OverviewAsync(long gameId, DayRange range, CancellationToken ct)
    {
        var days = await _store.ReadDayTotalsAsync(gameId, range, ct);
        var ads = AdImpressions.Build(await _store.ReadAdDaysAsync(gameId, range, ct), days, await _store.CountActivePlayersAsync(gameId, range, ct));
        var live = await _store.CountLivePlayersAsync(gameId, DateTimeOffset.UtcNow.AddHours(-1), ct);
        return OverviewFigures.Build(days, ads, await _store.CountPlayersAsync(gameId, ct), live);
    }

    private async Task<PlayerFigures> PlayersAsync(long gameId, DayRange range, CancellationToken ct)
    {
        var days = await _store.ReadDayTotalsAsync(gameId, range, ct);
        var texts = new List<(string, long)>();
        long newPlayers = 0;
        foreach (var (text, players) in await _store.ReadConversionTextsAsync(gameId, range, ct))
        {
            // Players without a conversion text count as new players but add no text. With rows
            // (null, 30), ("a", 50) and ("b", 20), newPlayers is 100 while the texts cover 70, and
            // Build gets both numbers.
            newPlayers += players;
            if (text is not null)
            {
                texts.Add((text, players));
            }
        }

        var sessions = await SessionsAsync(gameId, range, ct);
        return new PlayerFigures(days, newPlayers, await _store.CountActivePlayersAsync(gameId, range, ct),
            await _store.CountLivePlayersAsync(gameId, DateTimeOffset.UtcNow.AddHours(-1), ct), sessions.Sessions,
            InstallSources.Build(texts, newPlayers));
    }

    /// <summary>
    /// Today is taken in UTC to match the UTC days of the cohorts; a local date could judge a
    /// cohort's day over too early or too late.
    /// </summary>
    private async Task<Retention> RetentionAsync(long gameId, DayRange range, CancellationToken ct) =>
        Retention.Build(await _store.ReadCohortsAsync(gameId, range, ct), DateOnly.FromDateTime(DateTime.UtcNow));

    /// <summary>Session lengths streamed from the records, one session in hand at a time, then the plain-counter reports.</summary>
    private async Task<SessionLengths> SessionsAsync(long gameId, DayRange range, CancellationToken ct)
    {
        var lengths = new List<long>();
        // The splitter passes each finished session length to lengths.Add, so the list fills while
        // the records stream by and the records themselves are not collected.
        var splitter = new SessionLengths.Splitter(lengths.Add);
        await _store.ReadSessionTimesAsync(gameId, range, (player, key, duration, receivedAt) =>
            splitter.Add(player, SessionLengths.MadeAt(key, receivedAt), duration), ct);
        // The last session is still in hand when the stream ends, since no later record closed it.
        // Without this call it would be missing from the lengths.
        splitter.Flush();
        foreach (var report in await _store.ReadLegacySessionsAsync(gameId, range, ct))
        {
            // A legacy report is one whole session, so its duration is added as it is, without
            // passing through the splitter.
            lengths.Add(report.Session.Duration);
        }

        return SessionLengths.Of(lengths);
    }

    private async Task<AdImpressions> AdsAsync(long gameId, DayRange range, CancellationToken ct) =>
        AdImpressions.Build(await _store.ReadAdDaysAsync(gameId, range, ct), await _store.ReadDayTotalsAsync(gameId, range, ct),
            await _store.CountActivePlayersAsync(gameId, range, ct));

    /// <summary>The test the settings file runs now (its last good contents when the file is broken), or null.</summary>
    private async Task<AbTestGroups?> AbTestAsync(long gameId, DayRange range, CancellationToken ct)
    {
        // The problem text is dropped here because PageAsync gets it from ProblemOf for the
        // banner. A null result is a normal answer, meaning no test to show.
        if (_settings.Find(gameId, out _)?.AbTest is not { } test)
        {
            return null;
        }

        return AbTestGroups.Build(test, await _store.ReadExposuresAsync(gameId, test.Id, range, ct), await _store.ReadExposedSessionsAsync(gameId, test.Id, range, ct), DateTimeOffset.UtcNow);
    }

    private static string TitleOf(string path)
    {
        foreach (var (page, title) in DashboardPage.Pages)
        {
            if (page == path)
            {
                return title;
            }
        }

        return "Dashboard";
    }

    /// <summary>Where to go after login: only one of the dashboard's own pages (with its query), never another site.</summary>
    private static string NextOf(Microsoft.Extensions.Primitives.StringValues value)
    {
        // A missing or repeated value becomes "", which matches no page and so gives "/". The path
        // is compared whole: "/ads?game=2" is returned unchanged, while "//other/ads" and
        // "/ads.csv" both give "/".
        var next = value.Count == 1 ? value[0] ?? "" : "";
        var question = next.IndexOf('?');
        var path = question < 0 ? next : next[..question];
        foreach (var (page, _) in DashboardPage.Pages)
        {
            if (page == path)
            {
                return next;
            }
        }

        return "/";
    }

    /// <summary>
    /// A browser says where a form came from (Sec-Fetch-Site, else Origin); one posted from another site is
    /// refused (login forgery). Clients that say neither, such as scripts, are let through.
    /// </summary>
    private static bool SameOrigin(HttpRequest request)
    {
        // When this header is present it decides alone and Origin is not looked at. "same-site" is
        // refused too, so a form on a sibling subdomain does not pass.
        if (request.Headers["Sec-Fetch-Site"] is { Count: > 0 } site)
        {
            return site[0] is "same-origin" or "none";
        }

        var origin = request.Headers.Origin;
        if (origin.Count == 0)
        {
            return true;
        }

        // Authority is the host with any non-default port, the form the Host header uses. An
        // Origin of "null", which browsers send for opaque origins, is not an absolute URI and is
        // refused.
        return Uri.TryCreate(origin[0], UriKind.Absolute, out var uri)
            && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// 303 makes the browser fetch the target with GET even after a POST, so reloading the page
    /// after a login does not send the password again.
    /// </summary>
    private static Task Redirect(HttpContext context, string location)
    {
        Protect(context.Response);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
        return Task.CompletedTask;
    }

    private static Task Html(HttpContext context, int status, string html)
    {
        // Headers and status have to be set before WriteAsync, which starts the response; after
        // that they can no longer change.
        Protect(context.Response);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(html, context.RequestAborted);
    }

    /// <summary>No scripts, no framing, no caching of figures, no referrer to other sites (same-origin still names its origin, which the login checks).</summary>
    private static void Protect(HttpResponse response)
    {
        var headers = response.Headers;
        // Inline styles must stay allowed because Head puts the stylesheet inside each page.
        // form-action is named because default-src does not cover forms: without 'self' there, the
        // login, logout and day range forms would be blocked.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "same-origin";
    }
}
