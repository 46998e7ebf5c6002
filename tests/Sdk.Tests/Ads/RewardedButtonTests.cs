using Platform;
using Platform.App;
using Platform.UI;
using QorvexAd;
using QorvexGM;

namespace Sdk.Tests.Ads;

/// <summary>The rewarded button with a ready video that never reports its start: aborted after the start time-out, unless the application paused.</summary>
public sealed class RewardedButtonTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, null)]
    public void AReadyVideoThatDoesNotStart_IsAborted_UnlessTheApplicationPausedForIt(bool pause, bool? expected)
    {
        using var rig = new AdRig();
        var backend = new GameObject("Backend").AddComponent<QorGmController>();
        backend.gameId = 1;
        var go = new GameObject("Claim");
        go.AddComponent<RectTransform>();
        var rewarded = go.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = go.AddComponent<Button>();
        bool? answer = null;
        rewarded.AdResulted += watched => answer = watched;
        rig.StepSeconds(0.5f);
        QorAdController.RewardedSource = new SilentSource();

        rewarded.StartRewarded(null, "claim");
        Assert.False(rewarded.IsInteractable);
        if (pause)
        {
            Application.NotifyPause(true);
        }

        rig.StepSeconds(rewarded.RewardedStartTimeout + 0.5f);

        Assert.Equal(expected, answer);
        Assert.Equal(!pause, rewarded.IsInteractable);
    }

    /// <summary>A ready video that is shown but never says so.</summary>
    private sealed class SilentSource : IRewardedVideoNetwork
    {
        public bool IsReady => true;

        public void Show(string reason)
        {
        }
    }
}
