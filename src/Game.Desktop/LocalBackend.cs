using Platform.App;
using Platform.Logging;
using QorvexBackend;
using QorvexGM;
using DataFolder = Platform.App.DataFolder;

namespace Game.Desktop;

/// <summary>
/// The reference server in this process for "--backend local": started on a background task on a free loopback
/// port (so the first frame never waits for it), its SQLite file and settings under the data folder's "backend".
/// The backend client waits for its address; a server that cannot start is reported and the game plays offline.
/// </summary>
internal sealed class LocalBackend : IAsyncDisposable
{
    public const string FolderName = "backend";

    private readonly Task<BackendServer> _server;

    private LocalBackend(Task<BackendServer> server)
    {
        _server = server;
    }

    public static LocalBackend Start(string secretKey)
    {
        var folder = Path.Combine(DataFolder.Path, FolderName);
        var server = Task.Run(() => BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataFolder = folder,
            DefaultSecret = secretKey,
            Log = Write,
        }));
        QorGm.UseLocalTrackerUrl(server.ContinueWith(
            started => started.Result.TrackerUrl.ToString(),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
        return new LocalBackend(server);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // A start still under way at quit is waited for briefly, so its files are closed cleanly.
            var server = await _server.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            await server.DisposeAsync().ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.Warning("BladePop: the local backend was still starting at quit and is left to the process end");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or System.Data.Common.DbException)
        {
            Log.Error($"BladePop: the local backend could not start: {e.Message}");
        }
    }

    private static void Write(BackendLogLevel level, string line)
    {
        switch (level)
        {
            case BackendLogLevel.Error:
                Log.Error(line);
                break;
            case BackendLogLevel.Warning:
                Log.Warning(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }
}
