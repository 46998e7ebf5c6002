using System.Diagnostics;
using System.Text.Json.Nodes;
using Platform;
using Platform.App;
using DataFolder = Platform.App.DataFolder;
using Platform.Logging;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;
using QorvexUtils;

namespace Sdk.Tests.Gm.Backend;

/// <summary>
/// The backend client against the reference server on a free loopback port: the game's data folder and save
/// in a temporary folder, the server's in another, a headless engine, and the backend controller of the scene.
/// </summary>
internal sealed class ClientRun : IAsyncDisposable
{
    public const string Secret = "local-dev-secret";

    private readonly string _folder = Directory.CreateTempSubdirectory("gm-client-").FullName;

    private ClientRun()
    {
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        DataFolder.Override(Path.Combine(_folder, "game"));
        DeviceUtility.ForgetCachedId();
        Host = new HeadlessHost();
        PlayerPrefs.Open(SavePath);
        QorGm.UseRemoteSettings(null);
    }

    public HeadlessHost Host { get; private set; }

    public BackendServer? Server { get; private set; }

    public MemoryLogSink Log { get; }

    public List<InitializationStatus> Statuses { get; } = new();

    public string SavePath => Path.Combine(_folder, "game", PlayerPrefs.FileName);

    public string ServerFolder => Path.Combine(_folder, "server");

    /// <summary>A run with the server up (in test mode, so faults can be injected).</summary>
    public static async Task<ClientRun> StartAsync(bool withServer = true)
    {
        var run = new ClientRun();
        if (withServer)
        {
            await run.StartServerAsync();
        }
        else
        {
            run.UseClosedPort();
        }

        return run;
    }

    public async Task StartServerAsync()
    {
        Server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = ServerFolder, TestMode = true });
        QorGm.QorGmTrackerUrl = Server.TrackerUrl.ToString();
    }

    public async Task StopServerAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync();
            Server = null;
        }

        UseClosedPort();
    }

    /// <summary>Builds the backend controller as the game's scene does; it starts initialization on the next frame.</summary>
    public QorGmController StartController(int gameId = 1, string secret = Secret)
    {
        QorGm.StatusChanged += Statuses.Add;
        // Configured before its first frame, when it reads its id and key.
        var controller = new GameObject("Services").AddComponent<QorGmController>();
        controller.gameId = gameId;
        controller.secretKey = secret;
        return controller;
    }

    /// <summary>A fresh start of the game on the same save and device, the server left as it is.</summary>
    public void Restart()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        Statuses.Clear();
        DeviceUtility.ForgetCachedId();
        Host = new HeadlessHost();
        PlayerPrefs.Open(SavePath);
    }

    /// <summary>Steps frames in step with the wall clock (so time-outs run as they would) until the condition holds.</summary>
    public bool PaceUntil(Func<bool> condition, double wallSeconds = 20)
    {
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
            {
                return false;
            }

            Thread.Sleep(1);
            var now = wall.Elapsed.TotalSeconds;
            Host.Step(1, (float)Math.Min(now - last, 0.05));
            last = now;
        }

        return true;
    }

    /// <summary>Steps <paramref name="seconds"/> of engine time at once (nothing is in flight meanwhile).</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Changes game 1's settings file on the server (read again at the next request).</summary>
    public void EditSettings(Action<JsonObject> edit)
    {
        var path = Server!.GameSettingsPath(1);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public async ValueTask DisposeAsync()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        QorLog.IsDebugModeOn = false;
        Log.Dispose();
        QorGm.QorGmTrackerUrl = string.Empty;
        DataFolder.Override(null);
        DeviceUtility.ForgetCachedId();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held: the temporary folder is cleaned by the system.
        }
    }

    // A port that was just free: connections to it are refused at once.
    private void UseClosedPort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        QorGm.QorGmTrackerUrl = $"http://127.0.0.1:{port}/tracker";
    }
}
