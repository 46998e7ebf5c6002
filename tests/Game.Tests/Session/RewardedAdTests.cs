/*
 * Drives the rewarded multiplier and the rewarded skip from click to payout, with a consented,
 * online player at level 3. The constructor prepares the save and the reachability, and the tests
 * call Start themselves so that they can change ad settings first. A video is then played by
 * stepping the host past its length and closing the simulated ad screen, after which the reward is
 * expected. The last test switches the network off and checks that the skip neither shows nor
 * waits.
 */
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform.Storage;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

/// <summary>
/// The game's rewarded buttons on the simulated network of the shipped settings (its own fixed seed): a video
/// watched to its end pays, one that never comes shows the ads-not-ready overlay and pays nothing.
/// </summary>
public sealed class RewardedAdTests : IDisposable
{
    private readonly SessionScene _session = new();

    public RewardedAdTests()
    {
        // A returning player who already answered the consent question, online.
        PlayerPrefs.SetInt(QorAd.UserConsentKey, 1);
        PlayerPrefs.SetInt(QorAdController.IsFirstTimeKey, 0);
        _session.Seed(3, StarInfo.Two, StarInfo.Two);
        // Replaces the reachability check before the scene starts, so ad loading does not depend
        // on the machine's real connection.
        InternetConnectionController.UseReachability(() => InternetConnectionController.ReachableViaLocalAreaNetwork);
    }

    public void Dispose()
    {
        // The switch is static and SessionScene does not reset it, so leaving it on would turn ads
        // off for later tests.
        QorAd.NetworkSwitchedOff = false;
        _session.Dispose();
    }

    [Fact]
    public void TheGameOverMultiplier_ClaimedThroughAWatchedVideo_PaysTheMultipliedReward()
    {
        _session.Start();
        Assert.True(_session.Host.StepUntil(() => QorAdController.IsRewardedVideoReady, 1200), "no rewarded video loaded");
        // Taken before the win, so it excludes the base reward as well as the video's share.
        var before = PlayerData.CurrencyAmount;
        _session.Scene.InGamePanel.OnDoneButtonClicked();
        var panel = _session.Scene.GameOverPanel;
        Assert.True(_session.Host.StepUntil(() => panel.gameObject.activeSelf, 300), "the game-over panel did not open");
        _session.Host.StepSeconds(2.5f);

        // The base reward is stored with the win; the video adds the rest of the multiplied reward.
        var coins = PlayerData.CurrencyAmount;
        Assert.Equal(before + panel.CurrentParams!.EarnedCoin, coins);

        panel.ClaimButton!.OnPointerClick(new Platform.UI.PointerEventData());
        var screen = QorAd.Instance!.Sdk.Screen;
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, screen.Showing);
        // Read while the video is showing, to fix the amount promised before anything is paid.
        var promised = panel.ResultEarnedAmount;
        // The extra 0.2 seconds carries the video past its end. The reward then counts as earned,
        // yet the coins must not change until the ad screen is closed.
        _session.Host.StepSeconds(QorAd.Instance.Sdk.Settings.RewardedVideoSeconds + 0.2f);
        Assert.True(screen.IsRewardEarned);
        Assert.Equal(coins, PlayerData.CurrencyAmount);
        screen._closeButton!.OnPointerClick(new Platform.UI.PointerEventData());
        Assert.True(_session.Host.StepUntil(() => PlayerData.CurrencyAmount != coins, 600), "the watched video paid nothing");
        // Lets the payout run on after the first change in coins, so the final balance is compared
        // and not an intermediate one.
        _session.Host.StepSeconds(3f);

        // The sum starts from before, not coins, because the promised amount includes the base
        // reward. With a base of 12 and a promise of 36, the video adds 24.
        Assert.Equal(before + promised, PlayerData.CurrencyAmount);
        Assert.True(promised >= 2 * 10, $"the claim paid {promised}, not a multiplied reward");
    }

    [Fact]
    public void Skip_ThroughAWatchedVideo_CompletesTheLevel()
    {
        _session.Start();
        Assert.True(_session.Host.StepUntil(() => QorAdController.IsRewardedVideoReady, 1200), "no rewarded video loaded");
        var level = PlayerData.PlayerLevel;
        // With no star entry at the start, the One found at the end must come from the skip.
        Assert.False(PlayerData.LevelStarInfo.ContainsKey(level));

        _session.Scene.InGamePanel.OnRewardedSkipClicked();
        var screen = QorAd.Instance!.Sdk.Screen;
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, screen.Showing);
        _session.Host.StepSeconds(QorAd.Instance.Sdk.Settings.RewardedVideoSeconds + 0.2f);
        screen.Close();

        Assert.True(_session.Host.StepUntil(() => _session.Scene.GameOverPanel.gameObject.activeSelf, 600), "the skipped level did not end");
        Assert.Equal(StarInfo.One, PlayerData.LevelStarInfo[level]);
    }

    [Fact]
    public void WithAdsOff_TheSkipIsHidden_AndAClickNeverWaitsForAVideo()
    {
        // Must be set before Start, so that the panel decides on the skip button's visibility with
        // ads already off.
        QorAd.NetworkSwitchedOff = true;
        _session.Start();
        var level = PlayerData.PlayerLevel;
        Assert.False(_session.Scene.InGamePanel._rewardedSkipButton!.gameObject.activeSelf);

        // Calls the handler directly although the button is hidden, to prove that the handler
        // itself opens no overlay, ad or new level.
        _session.Scene.InGamePanel.OnRewardedSkipClicked();
        _session.Host.StepSeconds(0.5f);
        Assert.False(Nav.Overlay!.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
        Assert.False(Nav.Overlay.CompareActiveContentType(AdContentTypes.AdsNotReadyOverlay));
        Assert.Equal(level, PlayerData.PlayerLevel);
        Assert.Equal(SimulatedAdScreen.FullWindowAd.None, QorAd.Instance!.Sdk.Screen.Showing);
    }
}
