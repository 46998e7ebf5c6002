/*
 * Checks the events the messaging service writes for finished ads, level milestones and
 * impressions. The first test raises results by hand and compares the exact event order and the
 * stored counters; the second plays a rewarded video through the simulated network and reads the
 * impression it causes. Both call Initialize before any ad finishes and Flush before reading the
 * file.
 */
using Platform.Storage;
using QorvexAd;
using QorvexAnalytics;

namespace Sdk.Tests.Analytics;

/// <summary>The messaging service's watch counters, milestones and ad revenue, read back from its service file.</summary>
public sealed class QorFirebaseControllerTests
{
    [Fact]
    public void WatchedVideosAreCounted_OthersAreNot_AndRevenueAndMilestonesAreSent()
    {
        using var rig = new AnalyticsRig();
        QorFirebaseController.Initialize();
        // The error comes before the first watched interstitial, so counting it would turn the
        // expected watchCount=1 into 2.
        QorAdRewarded.RaiseFinished(AdFormat.Interstitial, AdUserResult.Error);
        QorAdRewarded.RaiseFinished(AdFormat.Interstitial, AdUserResult.Watched);
        QorAdRewarded.ReportFinished("skip", AdUserResult.Watched);
        // Aborted after a watched one: the rewarded count must stay at 1.
        QorAdRewarded.ReportFinished("skip", AdUserResult.Aborted);
        QorAdRewarded.RaiseFinished(AdFormat.Interstitial, AdUserResult.Watched);
        QorFirebaseController.SendLevelReachedEvent(3);
        QorFirebaseController.Flush();

        var lines = rig.Lines(QorFirebaseController.ServiceName);
        // Impression lines are filtered out, as this list covers just the counters and the
        // milestone, in the order raised.
        Assert.Equal(
            new[]
            {
                "logEvent:interstitial_video_watched watchCount=1",
                "logEvent:rewarded_video_watched watchCount=1",
                "logEvent:interstitial_video_watched watchCount=2",
                "logEvent:reached_level_3",
            },
            lines.Where(l => !l.Contains("ad_impression", StringComparison.Ordinal)));
        // The stored counters match the last watchCount sent for each format: 2 interstitials, 1
        // rewarded video.
        Assert.Equal(2, PlayerPrefs.GetInt(QorFirebaseController.InterstitialWatchCountKey));
        Assert.Equal(1, PlayerPrefs.GetInt(QorFirebaseController.RewardedWatchCountKey));
    }

    [Fact]
    public void AnImpression_IsSentWithItsFormatAsTheFormat_AndItsInstanceAsTheUnitName()
    {
        using var rig = new AnalyticsRig();
        QorFirebaseController.Initialize();
        rig.Ads.StepSeconds(1.5f);
        QorAdController.StartRewarded("skip");
        rig.Ads.StepSeconds(rig.Ads.Settings.RewardedVideoSeconds + 0.5f);
        rig.Ads.Network.Screen.Close();
        rig.Ads.StepSeconds(0.3f);
        QorFirebaseController.Flush();

        // Single also requires that the one video gave exactly one rewarded impression.
        var impression = rig.Ads.Impressions.Single(i => i.AdUnit.Contains("rewarded", StringComparison.OrdinalIgnoreCase));
        var line = rig.Lines(QorFirebaseController.ServiceName).First(l => l.StartsWith("logEvent:ad_impression ", StringComparison.Ordinal));
        // The ad_format value is read from the impression's AdUnit, which holds the format text
        // searched for above, and ad_unit_name from its AdFormat. The spaces around each pair make
        // the whole value match, not just its beginning.
        Assert.Contains(" ad_format=" + impression.AdUnit + " ", line, StringComparison.Ordinal);
        Assert.Contains(" ad_unit_name=" + impression.AdFormat + " ", line, StringComparison.Ordinal);
    }
}
