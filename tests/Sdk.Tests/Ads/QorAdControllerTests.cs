/*
 * Drives the ad controller on a stepped clock and checks when interstitials may start, what the
 * forced-ads-off window switches off and when the banner is visible. Every test builds an AdRig,
 * lets time pass with StepSeconds, then reads the controller, the simulated screen and the rig's
 * record of finished ads. The rig's returningPlayer flag decides the first wait: 120 seconds in a
 * first session, 30 for a returning player. Stored values and remote settings that must exist at
 * start go in through beforeStart.
 */
using Platform.Logging;
using Platform.Storage;
using QorvexAd;
using QorvexGM;
using Sdk.Tests.Gm;

namespace Sdk.Tests.Ads;

/// <summary>The controller's pacing, its forced-ads-off window and its banner control, against the simulated network.</summary>
public sealed class QorAdControllerTests
{
    [Fact]
    public void TheFirstSession_AnswersOnCooldownForTwoMinutes_ThenShowsALoadedInterstitial()
    {
        using var rig = new AdRig();
        rig.StepSeconds(2f);
        Assert.True(rig.Controller.IsFirstSession);
        Assert.Equal(120, rig.Controller.CurrentInterstitialCooldown);
        Assert.Equal(StartInterstitialResult.OnCooldown, rig.Controller.StartInterstitial());

        // 2 + 117 = 119 seconds is still inside the 120 second wait; the 1.5 seconds that follow
        // make 120.5 and end it.
        rig.StepSeconds(117f);
        Assert.Equal(StartInterstitialResult.OnCooldown, rig.Controller.StartInterstitial());
        rig.StepSeconds(1.5f);
        Assert.True(rig.Controller.IsInterstitialReady);
        Assert.Equal(StartInterstitialResult.AdStarted, rig.Controller.StartInterstitial());
        Assert.Equal(StartInterstitialResult.AdStarted, rig.Controller.LastStartInterstitialResult);
        // The screen reports the ad only after a short step, so the check cannot follow the start
        // directly.
        rig.StepSeconds(0.1f);
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Interstitial, rig.Network.Screen.Showing);
    }

    [Fact]
    public void AfterAWatchedInterstitial_ANewRequestWithinTheCooldown_IsOnCooldown_WithTheRemainingSeconds()
    {
        using var rig = new AdRig(returningPlayer: true);
        // 31 seconds passes the returning player's 30 second cooldown.
        rig.StepSeconds(31f);
        Assert.False(rig.Controller.IsFirstSession);
        Assert.Equal(StartInterstitialResult.AdStarted, rig.Controller.StartInterstitial());
        rig.StepSeconds(0.1f);
        Assert.False(rig.Network.Screen.CanClose);
        // The screen refuses to close until the delay has run, so the step has to come before
        // Close for the ad to count as watched.
        rig.StepSeconds(rig.Settings.InterstitialCloseDelaySeconds);
        rig.Network.Screen.Close();
        Assert.Equal(1, rig.Controller.ShownInterstitialCount);
        Assert.Equal(1, rig.Count("finished:Interstitial:Watched"));

        rig.StepSeconds(10f);
        Assert.Equal(StartInterstitialResult.OnCooldown, rig.Controller.StartInterstitial());
        // The 30 second cooldown less the ten seconds just stepped leaves about 20; half a second
        // either way absorbs the small steps.
        Assert.InRange(rig.Controller.RemainingInterstitialCooldown, 19.5, 20.5);
        var line = rig.Log.Lines.Last(l => l.Message.Contains("Interstitial can't be watched now. Wait ", StringComparison.Ordinal)).Message;
        // Cuts out the number between "Wait " (five characters, hence the + 5) and " seconds.", so
        // the logged wait is held to the same range as the property.
        var seconds = double.Parse(line[(line.IndexOf("Wait ", StringComparison.Ordinal) + 5)..line.IndexOf(" seconds.", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 19.5, 20.5);
    }

    [Fact]
    public void AnInterstitialThatFailsToShow_KeepsTheCooldownAndTheCount()
    {
        using var rig = new AdRig(returningPlayer: true);
        rig.StepSeconds(31f);
        Assert.Equal(StartInterstitialResult.AdStarted, rig.Controller.StartInterstitial());
        rig.StepSeconds(rig.Settings.InterstitialCloseDelaySeconds + 0.1f);
        rig.Network.Screen.Close();
        // Taken after the first ad has closed, so it already includes the cooldown that ad
        // started; the failed show must leave it as it is.
        var next = rig.Controller.NextInterstitalDate;

        // The next one is still loading: showing now fails.
        rig.Network.ShowInterstitial();

        Assert.Equal(1, rig.Count("finished:Interstitial:Error"));
        // Still 1 from the first, watched ad: the failure adds nothing.
        Assert.Equal(1, rig.Controller.ShownInterstitialCount);
        Assert.Equal(next, rig.Controller.NextInterstitalDate);
    }

    [Fact]
    public void ALateRemoteCooldown_MovesTheFirstInterstitialAsIfItHadBeenKnownAtStart()
    {
        var remote = new TestRemoteSettings();
        // The source is registered before the start but delivers nothing yet, so the controller
        // begins with its own 30 seconds.
        using var rig = new AdRig(returningPlayer: true, beforeStart: () => QorGm.UseRemoteSettings(remote));
        rig.StepSeconds(0.1f);
        var before = rig.Controller.NextInterstitalDate;
        Assert.Equal(30, rig.Controller.CurrentInterstitialCooldown);

        remote.Deliver(new Dictionary<string, object?> { ["interstitialCooldown"] = 60, ["postponeInterstitialsOnFirstSession"] = 120 });

        Assert.Equal(60, rig.Controller.CurrentInterstitialCooldown);
        // The new cooldown is 60 - 30 = 30 seconds longer, and the date moves by just that, not to
        // 60 seconds from now. The 120 for a first session plays no part for a returning player.
        Assert.Equal(before.AddSeconds(30), rig.Controller.NextInterstitalDate);
    }

    /// <summary>
    /// The same watched video runs in both rows; only the remote flag, delivered as text, differs.
    /// </summary>
    [Theory]
    [InlineData(false, "AdStarted")]
    [InlineData(true, "OnCooldown")]
    public void ARewardedVideoWatchedAfterTheCooldown_RestartsIt_OnlyWhenThePublisherSettingIsOn(bool resets, string expected)
    {
        var remote = new TestRemoteSettings();
        using var rig = new AdRig(AdRig.Filling(), returningPlayer: true, beforeStart: () => QorGm.UseRemoteSettings(remote));
        remote.Deliver(new Dictionary<string, object?> { ["interstitialCooldown"] = 30, ["rewardedResetsInterstitialCooldown"] = resets ? "true" : "false" });
        rig.StepSeconds(31f);
        // The cooldown must be over before the video starts, or the OnCooldown row would pass
        // without any restart.
        Assert.False(rig.Controller.IsInterstitialInCooldown);

        QorAdController.StartRewarded("multiplier");
        rig.StepSeconds(0.2f);
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, rig.Network.Screen.Showing);
        rig.StepSeconds(rig.Settings.RewardedVideoSeconds + 0.1f);
        rig.Network.Screen.Close();
        rig.StepSeconds(1.5f);
        Assert.Equal(1, rig.Count("finished:RewardedVideo:Watched"));

        Assert.Equal(expected, rig.Controller.StartInterstitial());
        if (resets)
        {
            // 1.5 seconds were stepped since the close, so about 28.5 of the 30 remain; the range
            // proves a restart and not a leftover.
            Assert.InRange(rig.Controller.RemainingInterstitialCooldown, 27, 30);
        }
    }

    /// <summary>
    /// Zero minutes opens no window and leaves the date at MinValue. Two calls of 30 add up to 60
    /// minutes, because the second extends the stored end and does not count from now.
    /// </summary>
    [Fact]
    public void TheForcedAdsOffWindow_AddsUp_IsKeptAcrossSessions_AndLeavesRewardedVideosOn()
    {
        using var rig = new AdRig(returningPlayer: true);
        rig.StepSeconds(1.5f);
        rig.Controller.DisableForcedAdsFor(0);
        Assert.Equal(DateTime.MinValue, rig.Controller.AdsDisabledUntilDate);
        Assert.True(rig.Controller.IsForcedAdsActive);

        rig.Controller.DisableForcedAdsFor(30);
        var first = rig.Controller.AdsDisabledUntilDate;
        rig.Controller.DisableForcedAdsFor(30);
        Assert.Equal(first.AddMinutes(30), rig.Controller.AdsDisabledUntilDate);
        Assert.False(rig.Controller.IsForcedAdsActive);
        Assert.False(rig.Wrapper.IsBannerActive);
        Assert.False(rig.Wrapper.IsInterstitialActive);
        Assert.True(rig.Wrapper.IsRewardedVideoActive);
        Assert.True(PlayerPrefs.HasKey(QorAdController.AdsDisabledUntilKey));
        // The cooldown is run out first, so the answer comes from the closed window: AdFailed,
        // where a running cooldown would give OnCooldown.
        rig.StepSeconds(31f);
        Assert.Equal(StartInterstitialResult.AdFailed, rig.Controller.StartInterstitial());
    }

    /// <summary>
    /// Each stored value gets its own rig, and the first is disposed before the second starts. The
    /// date an hour ahead is written with the invariant culture; "not a date" must act as if no
    /// window were stored.
    /// </summary>
    [Fact]
    public void AStoredWindowStillRunning_StartsWithBannersAndInterstitialsOff_AndAnUnreadableOneIsIgnored()
    {
        var until = DateTime.UtcNow.AddHours(1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var rig = new AdRig(returningPlayer: true, beforeStart: () => PlayerPrefs.SetString(QorAdController.AdsDisabledUntilKey, until)))
        {
            rig.StepSeconds(0.5f);
            Assert.False(rig.Controller.IsForcedAdsActive);
            Assert.False(rig.Wrapper.IsInterstitialActive);
            Assert.True(rig.Wrapper.IsRewardedVideoActive);
        }

        using (var rig = new AdRig(returningPlayer: true, beforeStart: () => PlayerPrefs.SetString(QorAdController.AdsDisabledUntilKey, "not a date")))
        {
            rig.StepSeconds(0.5f);
            Assert.True(rig.Controller.IsForcedAdsActive);
            Assert.True(rig.Wrapper.IsInterstitialActive);
        }
    }

    [Fact]
    public void TheBanner_ShowsOnceLoaded_AndAShowRequestWhileOffline_HidesIt()
    {
        using var rig = new AdRig();
        var visibility = new List<bool>();
        // Subscribed before StartBanner so the first change to visible is recorded.
        QorAdController.BannerVisibilityStateChanged += visibility.Add;
        rig.Controller.StartBanner();
        rig.StepSeconds(1.5f);
        Assert.True(rig.Controller.IsBannerVisible);
        Assert.True(rig.Network.IsBannerShown);

        rig.Online = false;
        rig.StepSeconds(1.5f);
        // Asks to show, yet offline the outcome is a hidden banner.
        rig.Controller.ToggleBannerVisibility(true);

        Assert.False(rig.Controller.IsBannerVisible);
        Assert.False(rig.Network.IsBannerShown);
        // The exact list also rules out repeated events: one change to visible, one to hidden.
        Assert.Equal(new[] { true, false }, visibility);
    }
}
