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
        _session = new DashboardSession(password.SessionKey, store);
        _throttle = new LoginThrottle(log);
        _games = games;
        _settings = settings;
        _store = store;
        _log = log;
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/login", ShowLoginAsync);
        app.MapPost("/login", LogInAsync);
        app.MapPost("/logout", LogOutAsync);
        foreach (var (path, _) in DashboardPage.Pages)
        {
            app.MapGet(path, PageAsync);
        }
    }

    private async Task ShowLoginAsync(HttpContext context)
    {
        if (await _session.IsValidAsync(context.Request, DateTimeOffset.UtcNow, context.RequestAborted))
        {
            await Redirect(context, NextOf(context.Request.Query["next"]));
            return;
        }

        await Html(context, StatusCodes.Status200OK, DashboardPage.Login(null, NextOf(context.Request.Query["next"])));
    }

    private async Task LogInAsync(HttpContext context)
    {
        if (!SameOrigin(context.Request))
        {
            await Html(context, StatusCodes.Status403Forbidden, DashboardPage.Message("Refused", "A login from another site is refused."));
            return;
        }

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
        var address = context.Connection.RemoteIpAddress ?? System.Net.IPAddress.None;
        if (_throttle.Begin(address, DateTimeOffset.UtcNow) is { } wait)
        {
            await TooManyAsync(context, wait, "Too many tries from this address", next);
            return;
        }

        bool? matches;
        try
        {
            matches = await _password.MatchesAsync(password, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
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

        _throttle.Succeeded(address);
        _session.Issue(context.Response, DateTimeOffset.UtcNow);
        await Redirect(context, next);
    }

    private static Task TooManyAsync(HttpContext context, TimeSpan wait, string why, string next)
    {
        var seconds = (int)Math.Ceiling(wait.TotalSeconds);
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Html(context, StatusCodes.Status429TooManyRequests, DashboardPage.Login($"{why}; try again in {seconds} s.", next));
    }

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

    private async Task PageAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (!await _session.IsValidAsync(context.Request, DateTimeOffset.UtcNow, context.RequestAborted))
        {
            await Redirect(context, "/login?next=" + Uri.EscapeDataString(path + context.Request.QueryString));
            return;
        }

        var gameText = context.Request.Query["game"];
        var gameId = DataFolder.DefaultGameId;
        if (gameText.Count > 0 && (gameText.Count > 1 || !long.TryParse(gameText[0], NumberStyles.None, CultureInfo.InvariantCulture, out gameId)))
        {
            await Html(context, StatusCodes.Status400BadRequest,
                DashboardPage.Message("Unknown game", $"\"game={gameText}\" is not one game id (a whole number, for example game=1)."));
            return;
        }

        var game = _games.Find(gameId, out var problem);
        if (game is null)
        {
            // The file's own fault may quote a secret key, so it stays in the log.
            var status = problem is null ? StatusCodes.Status404NotFound : StatusCodes.Status503ServiceUnavailable;
            await Html(context, status, DashboardPage.Message("Unknown game", problem is null
                ? $"There is no game {gameId} in the games file."
                : "The games file cannot be read; the server's log names the problem."));
            return;
        }

        string body;
        try
        {
            body = await BodyAsync(path, gameId, context.RequestAborted);
        }
        catch (System.Data.Common.DbException e)
        {
            _log.Error("Dashboard", $"the {path} page of game {gameId} cannot be read from {_store.Description}: {BackendLog.Escape(e.Message)}");
            await Html(context, StatusCodes.Status503ServiceUnavailable,
                DashboardPage.Message("Storage unavailable", "The reports cannot be read from storage right now; the server's log names the problem."));
            return;
        }

        var title = TitleOf(path);
        await Html(context, StatusCodes.Status200OK, DashboardPage.Shell($"{title} · {game.Name}", game.Name, gameId, path, body));
    }

    /// <summary>The sections of one page; the overview has them all, and reads each table once.</summary>
    private async Task<string> BodyAsync(string path, long gameId, CancellationToken ct)
    {
        var all = path == "/";
        var html = new StringBuilder(32 * 1024);
        if (all || path == "/players")
        {
            var players = await _store.CountPlayersAsync(gameId, ct);
            DashboardPage.Players(html, await _store.ReadDailyPlayersAsync(gameId, ct), players);
            DashboardPage.Sources(html, InstallSources.Build(await _store.ReadConversionDataAsync(gameId, ct), players));
        }

        if (all || path == "/funnel")
        {
            DashboardPage.Funnel(html, LevelFunnel.Build(await _store.ReadStepTotalsAsync(gameId, ct)));
        }

        if (all || path is "/sessions" or "/ads")
        {
            var sessions = await _store.ReadSessionsAsync(gameId, ct);
            var legacy = await _store.ReadLegacySessionsAsync(gameId, ct);
            if (path != "/ads")
            {
                DashboardPage.Sessions(html, SessionLengths.Build(sessions, legacy));
            }

            if (path != "/sessions")
            {
                DashboardPage.Ads(html, AdImpressions.Build(sessions, legacy));
            }
        }

        if (all || path == "/performance")
        {
            DashboardPage.Performance(html, await _store.ReadDevicePerformanceAsync(gameId, ct));
        }

        if (all || path == "/abtest")
        {
            var test = _settings.Find(gameId, out _)?.AbTest;
            DashboardPage.AbTest(html, test is null ? null : AbTestGroups.Build(gameId, test, await _store.ReadPlayerTotalsAsync(gameId, ct)));
        }

        return html.ToString();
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
        if (request.Headers["Sec-Fetch-Site"] is { Count: > 0 } site)
        {
            return site[0] is "same-origin" or "none";
        }

        var origin = request.Headers.Origin;
        if (origin.Count == 0)
        {
            return true;
        }

        return Uri.TryCreate(origin[0], UriKind.Absolute, out var uri)
            && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    private static Task Redirect(HttpContext context, string location)
    {
        Protect(context.Response);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
        return Task.CompletedTask;
    }

    private static Task Html(HttpContext context, int status, string html)
    {
        Protect(context.Response);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(html, context.RequestAborted);
    }

    /// <summary>No scripts, no framing, no caching of figures, no referrer to other sites (same-origin still names its origin, which the login checks).</summary>
    private static void Protect(HttpResponse response)
    {
        var headers = response.Headers;
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "same-origin";
    }
}
