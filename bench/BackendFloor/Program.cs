/*
 * Runs a minimal HTTP server on the loopback address with two form endpoints, one registering a
 * player and one storing a session report. Start-up parses the options, picks a store and migrates
 * it before the server listens. A request is then checked for its secret and game id, parsed,
 * passed to the shared store and answered with hand-built JSON. The store outlives the server: it
 * is disposed once RunAsync returns.
 */
using System.Globalization;
using System.Text.Json;
using BackendFloor;
using QorvexBackend;

// The least a server can do for the tracker's two busiest calls: a bare endpoint that reads the form, writes the
// same rows as the reference server (same tables, same idempotency, same day sums) in one command, and answers.
// It borrows only the reference server's schema and its record digest, so both write identical data.
// usage: BackendFloor --port N --data DIR [--postgres CONN]
var port = 5090;
var folder = "floor-data";
string? postgres = null;
// Names sit at even indexes with their values right behind them, so the bound on i + 1 keeps
// args[i + 1] in range.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--port":
            port = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--data":
            folder = args[i + 1];
            break;
        case "--postgres":
            postgres = args[i + 1];
            break;
        default:
            // An unknown name ends the process with code 2 before a folder or database is created.
            Console.Error.WriteLine($"backend-floor: unknown option \"{args[i]}\"");
            return 2;
    }
}

// SQLite creates a missing database file but not its folder, so the folder has to exist before the
// migration opens the file.
Directory.CreateDirectory(folder);
FloorStore store = postgres is null ? new SqliteFloorStore(Path.Combine(folder, "backend.db")) : new PostgresFloorStore(postgres);
await store.MigrateAsync();

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.WebHost.UseUrls($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
var app = builder.Build();

app.MapPost("/tracker/initialize", async (HttpContext context) =>
{
    var form = await context.Request.ReadFormAsync(context.RequestAborted);
    if (!Authorized(form, out var gameId))
    {
        return Results.StatusCode(StatusCodes.Status401Unauthorized);
    }

    var profile = new PlayerProfile(form["deviceId"]!, Int(form["platform"]), Int(form["userAge"]), form["lang"]!, form["deviceModel"]!,
        form["deviceOs"]!, double.Parse(form["clientVersion"]!, CultureInfo.InvariantCulture), null);
    var (playerId, quality) = await store.RegisterAsync(gameId, profile, DateTimeOffset.UtcNow, context.RequestAborted);
    // The field is left out when no quality is known. Player 7 with level 2 gets
    // {"ServerReturnCode":0,"playerId":7,"qualitySetting":2}.
    var qualityField = quality is { } level ? ",\"qualitySetting\":" + level.ToString(CultureInfo.InvariantCulture) : "";
    return Results.Text("{\"ServerReturnCode\":0,\"playerId\":" + playerId.ToString(CultureInfo.InvariantCulture) + qualityField + "}", "application/json");
});

app.MapPost("/tracker/updateSessionData", async (HttpContext context) =>
{
    var form = await context.Request.ReadFormAsync(context.RequestAborted);
    if (!Authorized(form, out var gameId))
    {
        return Results.StatusCode(StatusCodes.Status401Unauthorized);
    }

    var records = new List<SessionRecord>();
    // sessionData is a form field holding JSON text. The records copy their strings and numbers
    // out of it, so they stay valid after the document is disposed.
    using (var document = JsonDocument.Parse(form["sessionData"].ToString()))
    {
        foreach (var item in document.RootElement.GetProperty("impressionDataList").EnumerateArray())
        {
            records.Add(new SessionRecord(item.GetProperty("k").GetString()!, item.GetProperty("d").GetInt32(), item.GetProperty("i").GetString()!));
        }
    }

    // An empty list is refused here too, which makes records[0] valid below.
    if (records.Count != 1)
    {
        // The floor measures the load's one-record reports only.
        return Results.StatusCode(StatusCodes.Status400BadRequest);
    }

    var stored = await store.AddSessionAsync(gameId, long.Parse(form["playerId"]!, CultureInfo.InvariantCulture), records[0], DateTimeOffset.UtcNow, context.RequestAborted);
    // A repeated record still gets a success answer, with "stored":0; null means the player is
    // unknown for this game and becomes a 404.
    return stored is { } count
        ? Results.Text("{\"ServerReturnCode\":0,\"received\":1,\"stored\":" + count.ToString(CultureInfo.InvariantCulture) + "}", "application/json")
        : Results.StatusCode(StatusCodes.Status404NotFound);
});

Console.WriteLine($"backend-floor: {store.Description} on http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/tracker");
await app.RunAsync();
await store.DisposeAsync();
return 0;

static bool Authorized(IFormCollection form, out long gameId)
{
    // The out value must be set even when the secret doesn't match and && skips the parse.
    // NumberStyles.None accepts digits alone, so a sign or a space around the id fails the check.
    gameId = 0;
    return form["secretKey"] == "local-dev-secret" && long.TryParse(form["gameId"], NumberStyles.None, CultureInfo.InvariantCulture, out gameId);
}

static int Int(Microsoft.Extensions.Primitives.StringValues value) => int.Parse(value.ToString(), CultureInfo.InvariantCulture);
