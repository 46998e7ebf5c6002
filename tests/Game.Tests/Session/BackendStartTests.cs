/*
 * Starts the game against a loopback server and checks which settings and level it ends up with,
 * both when the server answers and when it is down. InitializeAsync moves the data folder into a
 * temporary one, creates the session and starts the server, but leaves starting the game to the
 * test, so that a test can edit the settings or stop the server first. PaceUntil ties game frames
 * to real time while requests are out. DisposeAsync undoes the static overrides, which would
 * otherwise reach later tests.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.Composition;
using Game.Scripts.Data;
using Game.Scripts.Views.Panels;
using Platform.Logging;
using QorvexBackend;
using QorvexGM;
using QorvexUtils;
using DataFolder = Platform.App.DataFolder;

namespace Game.Tests.Session;

/// <summary>The game's start against the reference server on loopback: it waits on the loading panel, then plays on what the backend sent.</summary>
public sealed class BackendStartTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-backend-").FullName;
    private SessionScene _session = null!;
    private BackendServer? _server;

    public async Task InitializeAsync()
    {
        // The folder is redirected and the cached device ID dropped before the session is created,
        // so that nothing in it picks up state from an earlier test.
        DataFolder.Override(Path.Combine(_folder, "game"));
        DeviceUtility.ForgetCachedId();
        _session = new SessionScene();
        _server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = Path.Combine(_folder, "server"), TestMode = true });
        QorGm.QorGmTrackerUrl = _server.TrackerUrl.ToString();
    }

    public async Task DisposeAsync()
    {
        _session.Dispose();
        QorGm.QorGmTrackerUrl = string.Empty;
        DataFolder.Override(null);
        DeviceUtility.ForgetCachedId();
        // A test that stops the server sets this field to null, and if it fails before starting a
        // new one there is nothing left to stop.
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    [Fact]
    public void ATunableEditedOnTheServer_IsWhatTheGamePlaysWith_AfterTheLoadingPanel()
    {
        var path = _server!.GameSettingsPath(GameBackend.GameId);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The file is edited before the game is built, so the game's first request already gets
        // these values.
        root["remoteSettings"]!["oneStarPercent"] = 80;
        root["remoteSettings"]!["levelList"] = "2-easy,1-easy";
        File.WriteAllText(path, root.ToJsonString());
        _session.Seed(1);
        _session.Build();
        // A single frame is enough to show the loading panel but not to receive an answer, which
        // is why the panel can be checked here.
        _session.Host.Step();

        Assert.IsType<LoadingPanel>(_session.Scene.Panels.ActiveView);
        Assert.True(PaceUntil(() => _session.Scene.GameController.IsInitialized));

        Assert.Equal(80, (int)GameConfig.Instance.OneStarPercent);
        Assert.Equal("2-easy,1-easy", GameConfig.Instance.LevelList.ToString());
        Assert.True(QorGm.IsInitialized);
        Assert.True(_session.Log.Contains(LogSeverity.Warning, "Initialization to GM server completed! PlayerId: "));
        _session.WaitForLevel(null);
        // Level 1 plays the first entry of the list. The edited list starts with "2-easy", where
        // the default start gives "1-easy", so this entry can only come from the server.
        Assert.Equal("2-easy", _session.LevelEntry);
    }

    [Fact]
    public async Task WithTheServerDown_TheGamePlaysOnItsDefaults_AndKeepsRetrying_UntilTheServerAnswers()
    {
        await _server!.DisposeAsync();
        _server = null;
        _session.Seed(1);
        _session.Start();

        // The failed start must still let play begin, with the built-in 50 percent and the default
        // level.
        Assert.Equal(InitializationStatus.Failed, QorGm.Status);
        Assert.Equal(50, (int)GameConfig.Instance.OneStarPercent);
        Assert.Equal("1-easy", _session.LevelEntry);

        // One second beyond the interval makes sure that a retry has come due; the wait after it
        // lets that retry end in failure as well.
        _session.Host.StepSeconds(QorGm.RetryIntervalInSeconds + 1);
        Assert.True(PaceUntil(() => QorGm.Status == InitializationStatus.Failed));
        Assert.Equal("1-easy", _session.LevelEntry);

        _server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = Path.Combine(_folder, "server"), TestMode = true });
        // Port 0 lets the system choose a free port, so the new server may listen elsewhere and
        // the address has to be set again before the next retry.
        QorGm.QorGmTrackerUrl = _server.TrackerUrl.ToString();
        _session.Host.StepSeconds(QorGm.RetryIntervalInSeconds + 1);
        Assert.True(PaceUntil(() => QorGm.IsInitialized));
        // A late connection must not replace the level already being played.
        Assert.Equal("1-easy", _session.LevelEntry);
    }

    // Frames follow the wall clock while a request is out, so its time-out counts as it would in the game.
    private bool PaceUntil(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }

            Thread.Sleep(1);
            var now = wall.Elapsed.TotalSeconds;
            // Each frame is as long as the real time since the last one, but at most 0.05 seconds:
            // after a stall of 0.2 the game moves on by only 0.05, so one slow moment cannot use
            // up a request's time-out.
            _session.Host.Step(1, (float)Math.Min(now - last, 0.05));
            last = now;
        }

        return true;
    }
}
