/*
 * Runs a session against a real BackendServer on this machine and compares three records of it:
 * the server's store, the popup's state and the log file of each service. InitializeAsync
 * redirects the data folder, writes the campaign file and starts the server before the test body
 * runs. The test then plays three wins, flushes the services and reads their files through Calls
 * and InOrder. Pace handles the waiting that depends on the server's real-time answers.
 */
using System.Diagnostics;
using System.Text.Json;
using Game.Scripts.Views;
using Game.Scripts.Views.Popups;
using QorvexAnalytics;
using QorvexBackend;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;
using DataFolder = Platform.App.DataFolder;

namespace Game.Tests.Session;

/// <summary>
/// A first session of three won levels against the reference server, the install coming from a campaign: what
/// each outside service's file holds, the campaign on the player's record at the server, and the rate-us popup.
/// </summary>
public sealed class ServiceSessionTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-services-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which the test framework awaits before the test method, so the
    /// test can use it without a null check.
    /// </summary>
    private SessionScene _session = null!;
    private BackendServer? _server;

    private string GameFolder => Path.Combine(_folder, "game");

    public async Task InitializeAsync()
    {
        // The folder is redirected before the session is created, so the game's files and the
        // campaign belong to this test alone. Forgetting the cached device id prevents one from an
        // earlier test being reused.
        DataFolder.Override(GameFolder);
        Directory.CreateDirectory(GameFolder);
        File.WriteAllText(
            Path.Combine(GameFolder, AttributionCampaign.FileName),
            "{\"mediaSource\":\"video_network\",\"campaign\":\"spring_launch\",\"adGroup\":\"teens\",\"creative\":\"blade_30s\"}");
        DeviceUtility.ForgetCachedId();
        _session = new SessionScene();
        // Port 0 lets the operating system pick a free port, so the address is known only after
        // the start and the tracker URL has to be set afterwards.
        _server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = Path.Combine(_folder, "server"), TestMode = true });
        QorGm.QorGmTrackerUrl = _server.TrackerUrl.ToString();
    }

    public async Task DisposeAsync()
    {
        // The session ends while its server is still running, then the static settings are
        // cleared. The server is stopped before the folder is deleted because its data lies
        // inside.
        _session.Dispose();
        QorGm.QorGmTrackerUrl = string.Empty;
        DataFolder.Override(null);
        DeviceUtility.ForgetCachedId();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task ThreeWonLevels_LeaveEachServicesEventsInOrder_TheCampaignOnTheServer_AndAskForARatingAtTheSecondGameOver()
    {
        // The ping answers at once with 5, so being online does not depend on an outside network.
        InternetConnectionController.UsePing((_, _) => Task.FromResult(5L));
        _session.Seed(1);
        _session.Start();
        Assert.True(Pace(() => QorGm.IsInitialized && QorGm.Config!.IsAttributionUpdated), "the attribution never reached the server");
        var popup = (RateUsPopup)Nav.Popup!.GetPopupView(GameContentTypes.RateUsPopup)!;

        _session.WinThroughDone();
        Assert.False(popup.gameObject.activeSelf, "the first game-over asked for a rating");
        var level = _session.Level;
        // The second win is played step by step because the rating popup has to be seen and
        // dismissed before the game-over panel can be declined.
        _session.Scene.InGamePanel.OnDoneButtonClicked();
        Assert.True(_session.Host.StepUntil(() => popup.gameObject.activeSelf && popup.IsFlowOpen, 300), "the second game-over asked for no rating");
        _session.Host.StepSeconds(0.5f);
        popup.OnNotNowClicked();
        Assert.True(_session.Host.StepUntil(() => !popup.gameObject.activeSelf, 120));
        _session.DeclineTheReward();
        _session.WaitForLevel(level);
        _session.WinThroughDone();
        // Still one after the third win, so that game-over did not ask again.
        Assert.Equal(1, QorRateUsController.RateUsTotalTryCount);
        Assert.True(QorRateUsController.RateUsShown);

        var attributes = await _server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default);
        using (var conversion = JsonDocument.Parse(attributes!.ConversionData!))
        {
            var root = conversion.RootElement;
            Assert.Equal(("video_network", "spring_launch", "teens", "blade_30s"), (root.GetProperty("media_source").GetString(), root.GetProperty("campaign").GetString(),
                root.GetProperty("adgroup").GetString(), root.GetProperty("af_ad").GetString()));
            // The campaign file gave no install time, so none may appear in the conversion data.
            Assert.False(root.TryGetProperty("install_time", out _));
        }

        Assert.Equal("video_network", QorGm.Config!.GetNonEmptyRefSource());
        var sources = InstallSources.Build(await _server.Store.ReadConversionDataAsync(1, default), await _server.Store.CountPlayersAsync(1, default));
        Assert.Equal(new InstallSource("video_network", "spring_launch", 1), Assert.Single(sources.Sources));

        // The services' logs are flushed before their files are read, or late events could be
        // missing from the checks below.
        QorAnalyticsController.Instance!.FlushServiceLogs();
        QorFacebookController.Flush();
        QorFirebaseController.Flush();
        QorGMAppsFlyerController.FlushServiceLog();
        InOrder("facebook", "setAdvertiserTrackingEnabled", "activateApp", "logAppEvent:level_reached_2", "logAppEvent:level_reached_3");
        InOrder("firebase", "logEvent:reached_level_2", "logEvent:reached_level_3");
        // FirstOpen is asked for in the same answer of the backend that starts the service, just before it.
        InOrder("gameanalytics", "designEvent:FirstOpen", "configureUserId", "initialize", "designEvent:FirstLevelCompleted");
        InOrder("engine-analytics", "customEvent:FirstOpen", "customEvent:FirstLevelCompleted");
        InOrder("attribution", "setCustomerUserId", "start", "conversionData", "inAppEvent:level_reached_2", "inAppEvent:level_reached_3");
        // Checked on its own because only its place before level_reached_2 matters here, not its
        // position relative to the start or the conversion data.
        InOrder("attribution", "inAppEvent:FirstSession", "inAppEvent:level_reached_2");
        // InOrder tolerates repeats, so this separate check is what rules out a second
        // FirstLevelCompleted.
        Assert.Single(Calls("engine-analytics"), c => c == "customEvent:FirstLevelCompleted");
    }

    /// <summary>The service's calls as "call:event", in the order written.</summary>
    private List<string> Calls(string service)
    {
        var calls = new List<string>();
        // Each line is a JSON object of its own. A call "logEvent" with event "reached_level_2"
        // becomes "logEvent:reached_level_2", and a call without an event, such as "initialize",
        // stays bare.
        foreach (var line in File.ReadAllLines(Path.Combine(GameFolder, ServiceEventLog.FolderName, service + ".jsonl")))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            calls.Add(root.GetProperty("call").GetString() + (root.TryGetProperty("event", out var name) ? ":" + name.GetString() : string.Empty));
        }

        return calls;
    }

    /// <summary>Fails unless the service's file holds <paramref name="expected"/> in this order (other calls may lie between).</summary>
    private void InOrder(string service, params string[] expected)
    {
        var calls = Calls(service);
        // Index of the next expected call, moved on only by a match. For the calls a, x, b and the
        // expected a, b it goes 0, 1, 1, 2 and the check passes; if it stops early, it points at
        // the call the message names.
        var at = 0;
        foreach (var call in calls)
        {
            if (at < expected.Length && call == expected[at])
            {
                at++;
            }
        }

        Assert.True(at == expected.Length, $"{service} lacks {(at < expected.Length ? expected[at] : string.Empty)} in order; it holds: {string.Join(", ", calls)}");
    }

    /// <summary>
    /// Steps the host until the condition holds, giving up after 20 seconds of wall-clock time.
    /// Counting frames would not do, because the server answers in real time; the short sleep gives
    /// it that time between frames. A false result lets the caller fail with its own message.
    /// </summary>
    private bool Pace(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > 20)
            {
                return false;
            }

            Thread.Sleep(1);
            _session.Host.Step();
        }

        return true;
    }
}
