/*
 * Drives the debug options that start ads and send analytics events, using a full session with a
 * simulated ad network. The constructor prepares the stored flags, the save and the connection
 * state before it starts the session, and each test then triggers options and steps frames until
 * the services respond. Results are observed through the controllers' static events and the
 * session's log.
 */
using Game.Scripts.Views.Debugging;
using Game.Tests.Session;
using Platform.Storage;
using QorvexAd;
using QorvexAnalytics;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Debugging;

/// <summary>The debug options that reach the services: ads on the simulated network, analytics test events.</summary>
public sealed class DebugOptionsServiceTests : IDisposable
{
    private readonly SessionScene _session = new();

    public DebugOptionsServiceTests()
    {
        // Everything the services may look at during startup is in place before Start, including a
        // reachability answer that does not depend on the machine's own connection.
        PlayerPrefs.SetInt(QorAd.UserConsentKey, 1);
        PlayerPrefs.SetInt(QorAdController.IsFirstTimeKey, 0);
        _session.Seed(3, StarInfo.Two, StarInfo.Two);
        InternetConnectionController.UseReachability(() => InternetConnectionController.ReachableViaLocalAreaNetwork);
        _session.Start();
    }

    private static DebugOptions Options => DebugOptions.Instance;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void StartRewarded_ShowsAVideoForTheDebugOptions_AndLogsHowItFinishedOnce()
    {
        Assert.True(_session.Host.StepUntil(() => QorAdController.IsRewardedVideoReady, 1200), "no rewarded video loaded");
        var reasons = new List<string>();
        QorAdController.RewardedVideoFinished += (reason, _) => reasons.Add(reason);

        // Writing to an action option runs it; the text is not used as a value.
        Options[nameof(DebugOptions.StartRewarded)].Write(string.Empty);
        var screen = QorAd.Instance!.Sdk.Screen;
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, screen.Showing);
        // Steps 0.2 seconds beyond the video's configured length, so that the close button is
        // pressed after the end and the result is "Watched".
        _session.Host.StepSeconds(QorAd.Instance.Sdk.Settings.RewardedVideoSeconds + 0.2f);
        screen._closeButton!.OnPointerClick(new Platform.UI.PointerEventData());
        Assert.True(_session.Host.StepUntil(() => _session.LogCount("Rewarded finished with: ") > 0, 600), "the rewarded result was not logged");

        Assert.Equal(new[] { DebugOptions.RewardedReason }, reasons);
        Assert.Equal(1, _session.LogCount("Rewarded finished with: Watched"));

        // Unsubscribed: a later video's end is not logged by the debug options.
        Assert.True(_session.Host.StepUntil(() => QorAdController.IsRewardedVideoReady, 1200), "no second rewarded video loaded");
        QorAdController.StartRewarded("elsewhere");
        _session.Host.StepSeconds(QorAd.Instance.Sdk.Settings.RewardedVideoSeconds + 0.2f);
        screen._closeButton!.OnPointerClick(new Platform.UI.PointerEventData());
        // The absence of a log line cannot be waited for, so a second of frames gives a wrong one
        // time to appear before the count is checked.
        _session.Host.StepSeconds(1f);
        Assert.Equal(1, _session.LogCount("Rewarded finished with: "));
    }

    [Fact]
    public void StartInterstitialAndBanner_AskTheAdController()
    {
        var bannerShown = false;
        // Once set, the flag stays true, so a banner that is shown and then hidden within the
        // three seconds still counts.
        QorAdController.BannerVisibilityStateChanged += visible => bannerShown |= visible;

        Options.StartInterstitial();
        Options.StartBanner();
        _session.Host.StepSeconds(3f);

        var result = QorAdController.Instance!.LastStartInterstitialResult;
        // The outcome of the request is left open; it only has to be non-empty and to match the
        // text that the option logged.
        Assert.NotEmpty(result);
        Assert.Equal(1, _session.LogCount("Interstitial asked for: " + result));
        Assert.True(bannerShown || QorAdController.Instance!.IsBannerVisible, "the banner was not shown");
    }

    [Fact]
    public void TestEvents_ReportTheirNamesAndParameters()
    {
        var sent = new List<(string Name, Dictionary<string, object>? Parameters)>();
        QorAnalyticsController.ReportSent += (name, _, parameters) => sent.Add((name, parameters));

        // No frame is stepped before the asserts, so both reports have to be raised within these
        // calls and in this order.
        Options.SendStringAndIntParameter();
        Options.SendOnlyStringParameter();

        Assert.Equal(new[] { "Test Event 1", "Test Event 2" }, sent.Select(s => s.Name));
        // The number has to arrive as an int; the text "33" would not be equal.
        Assert.Equal(new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 }, sent[0].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" }, sent[1].Parameters);
    }
}
