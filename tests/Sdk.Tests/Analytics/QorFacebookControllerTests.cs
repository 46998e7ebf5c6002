/*
 * Checks what the social service writes to its file for the start, a level milestone and a watched
 * rewarded video. Flush has to come before the lines are read.
 */
using QorvexAnalytics;

namespace Sdk.Tests.Analytics;

/// <summary>The social service's start, milestones and impression revenue, read back from its service file.</summary>
public sealed class QorFacebookControllerTests
{
    [Fact]
    public void TheAppIsActivated_AndARewardedImpressionIsAWatchAndAPurchaseInDollars()
    {
        using var rig = new AnalyticsRig();
        // Sent before any time is stepped, and expected right behind the two start lines.
        QorFacebookController.SendLevelReachedEvent(7);
        rig.Ads.StepSeconds(1.5f);
        QorvexAd.QorAdController.StartRewarded("skip");
        rig.Ads.StepSeconds(rig.Ads.Settings.RewardedVideoSeconds + 0.5f);
        rig.Ads.Network.Screen.Close();
        rig.Ads.StepSeconds(0.3f);
        QorFacebookController.Flush();

        var lines = rig.Lines(QorFacebookController.ServiceName);
        Assert.Equal(new[] { "setAdvertiserTrackingEnabled enabled=True", "activateApp", "logAppEvent:level_reached_7" }, lines.Take(3));
        var impression = rig.Ads.Impressions.Single(i => i.AdUnit.Contains("rewarded", StringComparison.OrdinalIgnoreCase));
        var purchase = "logPurchase amount=" + impression.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " currency=USD";
        // Skips to the first watch event and takes two lines, so the purchase with the
        // impression's revenue must follow it directly.
        Assert.Equal(new[] { "logAppEvent:rewarded_watched", purchase }, lines.Skip(3).SkipWhile(l => l != "logAppEvent:rewarded_watched").Take(2));
    }
}
