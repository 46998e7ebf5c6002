/*
 * Runs the QorAd wrapper against the simulated network through an AdRig and checks consent,
 * start-up, load retries, the rewarded-video wait and impression reporting. Most tests set the
 * fill rate or load delay, step the clock and then compare the rig's journal, whose lines read
 * like "finished:RewardedVideo:Watched", with what should have happened. Timings are chosen just
 * before and just after a limit, so a change to a delay in the wrapper or in the settings moves
 * these numbers too. Rewarded videos are requested through the static
 * QorAdController.StartRewarded, with a reason that comes back in the result.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Storage;
using QorvexAd;

namespace Sdk.Tests.Ads;

/// <summary>The mediation wrapper against the simulated network: consent, start-up, loads and retries, the rewarded wait, impressions.</summary>
public sealed class QorAdTests
{
    /// <summary>
    /// 1 is a stored yes and -1 a stored no. Both count as answers, so neither run journals a
    /// consent prompt and the stored value stays unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void AStoredAnswer_StartsTheNetworkWithIt_OnEveryUnit_WithoutAskingAgain(int stored, bool consent)
    {
        using var rig = new AdRig(storedConsent: stored);
        rig.StepSeconds(0.5f);

        Assert.True(rig.Wrapper.IsInitialized);
        Assert.Equal(consent, rig.Network.Consent);
        Assert.Equal("simprod-0001", rig.Network.AppKey);
        // Sorted before comparing, because the order in which the units start is not part of the
        // rule.
        Assert.Equal(new[] { "banner", "interstitial", "rewarded_video" }, rig.Network.InitializedUnits.Order(StringComparer.Ordinal));
        Assert.False(rig.Network.AdaptersDebug);
        Assert.Equal(0, rig.Count("consent"));
        Assert.Equal(stored, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
    }

    [Fact]
    public void Offline_NothingStarts_UntilTheConnectionComes()
    {
        using var rig = new AdRig(online: false);
        rig.StepSeconds(3f);
        Assert.False(rig.Wrapper.IsInitialized);

        rig.Online = true;
        // The connection is not noticed at once; 1.5 seconds leave room for the wrapper to see it
        // and start.
        rig.StepSeconds(1.5f);
        Assert.True(rig.Wrapper.IsInitialized);
    }

    [Fact]
    public void AnUnknownBundle_IsReported_AndTheNetworkStartsWithoutAKey_SoNothingFills()
    {
        using var rig = new AdRig(bundle: "not.configured");
        rig.StepSeconds(3f);

        Assert.True(rig.Log.Contains(LogSeverity.Error, "Bundle id does NOT exist in Ad Settings! Skip Initialization..."));
        Assert.True(rig.Wrapper.IsInitialized);
        Assert.Equal(string.Empty, rig.Network.AppKey);
        Assert.Equal(1, rig.Count("request:Interstitial:Fail"));
        Assert.False(QorAdController.IsRewardedVideoReady);
    }

    [Fact]
    public void ARewardedRequestWithNoFill_EndsAsNotAvailable_ExactlyOnce_AfterFiveSeconds()
    {
        // A fill rate of 0 makes the loads come back empty, so the request can end only by its
        // time-out.
        using var rig = new AdRig(AdRig.Filling(0f));
        rig.StepSeconds(0.5f);
        QorAdController.StartRewarded("skip");
        Assert.Equal(1, rig.Count("wait"));
        // 4.8 seconds are still inside the five-second wait and 5.2 are past it. The further ten
        // seconds show that no second result follows.
        rig.StepSeconds(4.8f);
        Assert.Equal(0, rig.Count("finished:RewardedVideo"));
        rig.StepSeconds(0.4f);
        rig.StepSeconds(10f);

        Assert.Equal(new[] { "finished:RewardedVideo:NotAvailable" }, rig.Journal.Where(l => l.StartsWith("finished:", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Count("rewarded:"));
    }

    [Fact]
    public void AFillWithinTheWait_ShowsTheVideo_AndItsResultCarriesTheReasonOfThatRequest()
    {
        var settings = AdRig.Filling();
        // A load of 3 seconds is longer than the 0.1 before the request but shorter than the
        // five-second wait, so the fill arrives while the player is waiting.
        settings.LoadDelaySeconds = 3f;
        using var rig = new AdRig(settings);
        rig.StepSeconds(0.1f);
        QorAdController.StartRewarded("multiplier");
        rig.StepSeconds(3.2f);
        // Banner and interstitial loads write to the same journal and are left out. The order
        // matters: the waiting display stops before the video starts.
        Assert.Equal(new[] { "wait", "request:RewardedVideo:Fill", "stop-wait", "started:RewardedVideo" }, rig.Journal.Where(l => !l.Contains("Banner") && !l.Contains("Interstitial")));
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, rig.Network.Screen.Showing);
        // The game's time scale is 0 while the video plays and must be 1 again after the close.
        Assert.Equal(0f, Platform.Time.timeScale);

        rig.StepSeconds(settings.RewardedVideoSeconds + 0.1f);
        rig.Network.Screen.Close();
        rig.StepSeconds(0.3f);

        Assert.Equal(1f, Platform.Time.timeScale);
        Assert.Equal(new[] { "finished:RewardedVideo:Watched" }, rig.Journal.Where(l => l.StartsWith("finished:Rewarded", StringComparison.Ordinal)));
        Assert.Equal(new[] { "rewarded:multiplier:Watched" }, rig.Journal.Where(l => l.StartsWith("rewarded:", StringComparison.Ordinal)));
        // Steps beyond the five-second wait, to prove that its time-out was cancelled by the fill
        // and adds no second result.
        rig.StepSeconds(6f);
        Assert.Equal(1, rig.Count("finished:RewardedVideo"));
    }

    [Fact]
    public void AVideoClosedBeforeItsEnd_IsAborted_AndPaysNothing()
    {
        using var rig = new AdRig();
        rig.StepSeconds(1.5f);
        Assert.True(QorAdController.IsRewardedVideoReady);
        QorAdController.StartRewarded("skip");
        // One second in, the video can already be closed but has not reached its end, so closing
        // it gives Aborted instead of Watched.
        rig.StepSeconds(1f);
        Assert.True(rig.Network.Screen.CanClose);
        rig.Network.Screen.Close();
        rig.StepSeconds(0.3f);

        Assert.Equal(new[] { "rewarded:skip:Aborted" }, rig.Journal.Where(l => l.StartsWith("rewarded:", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("finished:RewardedVideo:Aborted"));
    }

    /// <summary>
    /// The delay is 5 + 5 × failures, capped at 30: one failure gives 10, five give 30, and nine
    /// give 30 instead of 50.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 15f)]
    [InlineData(3, 20f)]
    [InlineData(4, 25f)]
    [InlineData(5, 30f)]
    [InlineData(9, 30f)]
    public void TheBannerRetryDelay_GrowsByFiveSecondsUpToThirty(int failures, float seconds) =>
        Assert.Equal(seconds, QorAd.BannerRetrySeconds(failures));

    [Fact]
    public void ThreeBannerFailuresInARow_AreRetriedAfterTenFifteenAndTwentySeconds_AsNoFills()
    {
        using var rig = new AdRig(AdRig.Filling(0f));
        var times = new List<float>();
        QorAdController.AdRequestResult += (format, result) =>
        {
            if (format == AdFormat.Banner)
            {
                Assert.Equal(AdNetworkResult.NoFill, result);
                times.Add(Platform.Time.realtimeSinceStartup);
            }
        };
        rig.Wrapper.ToggleAds(true, false, false);
        var start = Platform.Time.realtimeSinceStartup;
        // Four loads of one second with waits of 10, 15 and 20 between them, plus half a second of
        // slack: 49.5 seconds in all.
        rig.StepSeconds(1f + 10f + 1f + 15f + 1f + 20f + 1f + 0.5f);

        Assert.True(times.Count >= 4, $"{times.Count} banner answers");
        var gaps = new List<float>();
        for (var i = 1; i < 4; i++)
        {
            // The time between two answers is the retry wait plus one load, so the load delay is
            // taken off: about 11 - 1 = 10 for the first gap. Rounding removes the error of the
            // clock's steps.
            gaps.Add(MathF.Round(times[i] - times[i - 1] - rig.Settings.LoadDelaySeconds));
        }

        Assert.Equal(new[] { 10f, 15f, 20f }, gaps);
        // Both error codes must turn up among the failures, and the callback above checks that
        // banner answers carrying them arrive as NoFill.
        Assert.True(rig.Log.Contains(LogSeverity.Error, "Code: 509, ErrorCode: 509"));
        Assert.True(rig.Log.Contains(LogSeverity.Error, "Code: 606, ErrorCode: 606"));
        // The first load starts without a retry wait, so its answer comes after about one load
        // delay.
        Assert.True(times[0] - start < 1.2f);
    }

    [Fact]
    public void AnImpression_ReachesTheHubAsReceived_AndTheBackendWithTheBiddingNameAndRevenueTimesTenThousand()
    {
        using var rig = new AdRig();
        rig.StepSeconds(1.5f);
        var bidding = 0;
        // Not every impression comes from the bidding instance, so up to eight videos are shown
        // until one does. The 1.5 seconds after a close leave time for the next video to load.
        for (var i = 0; i < 8 && bidding == 0; i++)
        {
            QorAdController.StartRewarded("coins");
            rig.StepSeconds(0.1f);
            rig.Network.Screen.Close();
            rig.StepSeconds(1.5f);
            bidding = rig.Impressions.Count(x => x.AdFormat == SimulatedMediation.BiddingInstance);
        }

        var impression = rig.Impressions.First(x => x.AdFormat == SimulatedMediation.BiddingInstance);
        Assert.Equal(new QorImpressionData("rewarded_video", "SimNet", rig.Settings.RewardedRevenue, "USD", "SimNet Bidding"), impression);
        // The hub receives the revenue unscaled, while the backend queue holds it times 10000; a
        // revenue of 0.002 would be queued as 20.
        var scaled = (rig.Settings.RewardedRevenue * 10000).ToString(CultureInfo.InvariantCulture);
        var queued = PlayerPrefs.GetString(QorvexGM.QorGmSessionReporting.RawImpressionDataKey);
        // For a bidding impression the queued name is the network name with "advancedbidding"
        // appended, where the hub sees plain "SimNet". The queue is read from its stored JSON
        // text.
        Assert.True(
            queued.Contains("\"n\":\"SimNetadvancedbidding\"", StringComparison.Ordinal) && queued.Contains("\"r\":" + scaled, StringComparison.Ordinal),
            $"no queued session impression with the bidding network name and the scaled revenue: {queued}");
    }

    /// <summary>A rig whose device is offline from the start.</summary>
    private sealed class OfflineStart : IDisposable
    {
        public OfflineStart()
        {
            Rig = new AdRig();
            Rig.Online = false;
        }

        public AdRig Rig { get; }

        public void Dispose() => Rig.Dispose();
    }
}
