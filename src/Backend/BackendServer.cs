/*
 * Builds and runs the HTTP server behind the tracker and the dashboard. StartAsync is the way in:
 * it checks the options, prepares the data folder, opens and migrates the store, lets Build wire
 * the handlers into an ASP.NET Core app, and returns an instance once the app is listening. The
 * tracker and dashboard handlers share one store, one game catalog and one settings catalog. The
 * caller owns the result; DisposeAsync stops the app before it closes the store.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace QorvexBackend;

/// <summary>
/// The reference game-management server, started in-process (tests, the game's local backend) or by its
/// own executable. Everything it keeps is in its store and its data folder's files.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly FaultInjector? _faults;
    private readonly DataFolder _folder;

    /// <summary>
    /// Private, because the base address needs the port really bound, which StartAsync knows only
    /// once the app runs.
    /// </summary>
    private BackendServer(WebApplication app, Uri baseAddress, IBackendStore store, FaultInjector? faults, DataFolder folder)
    {
        _app = app;
        BaseAddress = baseAddress;
        Store = store;
        _faults = faults;
        _folder = folder;
    }

    /// <summary>http://HOST:PORT/</summary>
    public Uri BaseAddress { get; }

    /// <summary>The base the client appends "/initialize" and the other paths to.</summary>
    public Uri TrackerUrl => new(BaseAddress, "tracker");

    /// <summary>The fault injector; only a server in test mode has one.</summary>
    public FaultInjector Faults => _faults ?? throw new InvalidOperationException("fault injection exists only on a server started with TestMode");

    public IBackendStore Store { get; }

    /// <summary>The editable settings file of a game (its initialize answers follow edits at once).</summary>
    public string GameSettingsPath(long gameId) => _folder.SettingsFile(gameId);

    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentException($"the port {options.Port} is not 0 (any free port) to 65535");
        }

        // Names are not looked up, so "localhost" is refused. Like the port check, this runs
        // before anything is opened or created.
        if (!IPAddress.TryParse(options.Host, out var address))
        {
            throw new ArgumentException($"the host \"{options.Host}\" is not an IP address (for example 127.0.0.1 or 0.0.0.0)");
        }

        var log = new BackendLog(options.Log);
        // A bad connection string is refused before anything is written to the folder.
        IBackendStore? store = options.PostgresConnectionString is { Length: > 0 } connection ? new PostgresBackendStore(connection) : null;
        try
        {
            var folder = DataFolder.Prepare(options.DataFolder, options.DefaultSecret, log);
            if (store is null)
            {
                // Has to come before the store opens the file: outside Windows it creates a
                // missing file and limits it to the owner, and SQLite gives the files it adds
                // beside it the same mode.
                folder.SecureSqliteFiles();
                store = new SqliteBackendStore(folder.SqliteFile);
            }
            try
            {
                await store.MigrateAsync(ct);
            }
            catch (System.Data.Common.DbException e)
            {
                // Database errors gain the store's description; others, such as a cancellation, go
                // unchanged to the outer catch, which closes the store.
                throw new InvalidOperationException($"{store.Description} cannot be used: {e.Message}", e);
            }

            var password = DashboardPassword.Prepare(folder.Root, options.DashboardPasswordFile, log);
            var faults = options.TestMode ? new FaultInjector() : null;
            var app = Build(address, options.Port, folder, store, faults, password, log);
            try
            {
                await app.StartAsync(ct);
            }
            catch (IOException e)
            {
                // No caller gets the app on this path, so it is disposed here; the exception below
                // then reaches the outer catch, which disposes the store.
                await app.DisposeAsync();
                throw new IOException($"cannot listen on {address}:{options.Port}: {e.Message}", e);
            }

            // With port 0 the system picks the port, so the real one is read back from the server,
            // whose address list is complete only after the start.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var port = new Uri(bound).Port;
            // A wildcard address can be listened on but is no target for a client, so the base
            // address names loopback instead.
            var host = address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) ? IPAddress.Loopback : address;
            var baseAddress = new UriBuilder("http", host.ToString(), port, "/").Uri;
            log.Info("Start", $"listening on {baseAddress} with {store.Description}{(options.TestMode ? ", test mode" : "")}");
            return new BackendServer(app, baseAddress, store, faults, folder);
        }
        catch
        {
            // Still null when preparing the folder failed on the SQLite path.
            if (store is not null)
            {
                await store.DisposeAsync();
            }

            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still running (a long injected delay) get a few seconds, then are cut off.
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            await _app.StopAsync(grace.Token);
        }

        // The store goes last, because requests that are still finishing use it.
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }

    private static WebApplication Build(IPAddress address, int port, DataFolder folder, IBackendStore store, FaultInjector? faults, DashboardPassword password, BackendLog log)
    {
        // The empty builder brings no server, logging or routing of its own, so Kestrel and
        // routing have to be added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder.Root });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // 8,388,608 bytes; Kestrel refuses a longer body.
            kestrel.Limits.MaxRequestBodySize = 8 * 1024 * 1024;
            kestrel.Listen(address, port);
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var games = new GameCatalog(folder.GamesFile, log);
        var settings = new GameSettingsCatalog(folder, log);
        var tracker = new TrackerHandler(games, settings, store, faults, log);
        var errors = new UnexpectedErrors(log);
        // Comes first in the pipeline, so it wraps routing and the handlers mapped below.
        app.Use(errors.InvokeAsync);
        app.UseRouting();
        app.MapPost("/tracker/{path}", tracker.HandleAsync);
        new DashboardHandler(password, games, settings, store, log).Map(app);
        // The tracker holds the same injector, so what is set through this endpoint reaches it.
        // Without test mode the two routes are not mapped at all.
        if (faults is not null)
        {
            var endpoint = new FaultEndpoint(faults);
            app.MapPost("/test/faults", endpoint.SetAsync);
            app.MapDelete("/test/faults", endpoint.ClearAsync);
        }

        return app;
    }
}
