/*
 * Raises ad and game events and checks which lines the hub's connectors write to their service
 * files. Events come in through static methods on QorAnalyticsController and QorAdRewarded or from
 * real ad runs in the rig, and AnalyticsRig.Lines flushes and reads the result. The tests also pin
 * down what must not be passed on, and the stored keys that limit the first-level report to one
 * per installation.
 */
using Platform.Storage;
using QorvexAd;
using QorvexAnalytics;

namespace Sdk.Tests.Analytics;

/// <summary>The hub's routing from the ad services and the game to both connectors, and the once-per-installation report.</summary>
public sealed class QorAnalyticsControllerTests
{
    private const string Engine = QorEngineAnalyticsConnector.ServiceName;

    [Fact]
    public void AdEventsAndCustomEvents_ReachTheEngineService_InOrder()
    {
        using var rig = new AnalyticsRig();
        // Passes the returning player's 30-second cooldown, so that the interstitial may start.
        rig.Ads.StepSeconds(31f);
        Assert.Equal(StartInterstitialResult.AdStarted, rig.Ads.Controller.StartInterstitial());
        rig.Ads.StepSeconds(rig.Ads.Settings.InterstitialCloseDelaySeconds + 0.1f);
        rig.Ads.Network.Screen.Close();
        rig.Ads.StepSeconds(0.5f);
        QorAnalyticsController.Report("Shop", parameters: new Dictionary<string, object> { ["item"] = "hat", ["price"] = 30 });

        var lines = rig.Lines(Engine);
        // Skips the lines written before the attempt and takes two, so the show must follow the
        // attempt directly with nothing in between.
        var interstitial = lines.SkipWhile(l => l != "customEvent:InterstitialAttempt").Take(2).ToArray();
        Assert.Equal(new[] { "customEvent:InterstitialAttempt", "customEvent:InterstitialShow" }, interstitial);
        Assert.Contains("customEvent:mobile_content_view content_type=interstitial currency_type=USD", lines);
        // The custom event was reported last, so it must be the last line; the number 30 arrives
        // as text.
        Assert.Equal("customEvent:Shop item=hat price=30", lines[^1]);
    }

    [Fact]
    public void AWatchedRewardedVideo_IsReportedWithItsReasonAndResult()
    {
        using var rig = new AnalyticsRig();
        rig.Ads.StepSeconds(1.5f);
        QorAdController.StartRewarded("skip");
        // Plays half a second past the video's end, so that closing it gives Watched and not
        // Aborted.
        rig.Ads.StepSeconds(rig.Ads.Settings.RewardedVideoSeconds + 0.5f);
        rig.Ads.Network.Screen.Close();
        rig.Ads.StepSeconds(0.3f);

        var lines = rig.Lines(Engine);
        Assert.Contains("customEvent:RewardedShow", lines);
        Assert.Contains("customEvent:RewardedVideoDetails Reason=skip Result=Watched", lines);
    }

    [Fact]
    public void TheGameAnalyticsService_WaitsForTheBackend()
    {
        using var rig = new AnalyticsRig();
        // The rig creates no backend, so the game analytics file stays empty while the engine
        // service records the same event.
        QorAnalyticsController.Report("Early");
        Assert.Empty(rig.Lines(QorGameAnalyticsConnector.ServiceName));
        Assert.Equal(new[] { "customEvent:Early" }, rig.Lines(Engine));
    }

    [Fact]
    public void AFullscreenImpression_IsAnInterstitialContentView()
    {
        using var rig = new AnalyticsRig();
        // Called on the connector directly, past the hub. Two impressions go in and one line comes
        // out: the one without a currency adds nothing.
        rig.Hub.Connectors[SupportedAnalyticsTools.EngineAnalytics].OnImpressionTracked(new QorImpressionData("Fullscreen", "sim", 0.002, "USD", "bidding"));
        rig.Hub.Connectors[SupportedAnalyticsTools.EngineAnalytics].OnImpressionTracked(new QorImpressionData("Fullscreen", "sim", 0.002, string.Empty, "bidding"));

        Assert.Equal(new[] { "customEvent:mobile_content_view content_type=Interstitial currency_type=USD" }, rig.Lines(Engine));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void FirstLevelCompleted_IsReportedOncePerInstallation_AndNeverAfterTheLegacyKey(bool legacy, int expected)
    {
        using var rig = new AnalyticsRig(() =>
        {
            // Runs before the hub is created, as if an earlier installation had already stored the
            // legacy key.
            if (legacy)
            {
                PlayerPrefs.SetInt(QorAnalyticsController.LegacyFirstLevelCompletedKey, 1);
            }
        });
        // Called twice, so that the second call shows the report is not repeated.
        QorAnalyticsController.ReportFirstLevelCompleted();
        QorAnalyticsController.ReportFirstLevelCompleted();

        Assert.Equal(expected, rig.Lines(Engine).Count(l => l == "customEvent:FirstLevelCompleted"));
        // The current key ends up as 1 in both cases, including the one where the legacy key
        // suppressed the report.
        Assert.Equal(1, PlayerPrefs.GetInt(QorAnalyticsController.FirstLevelCompletedKey));
    }

    [Fact]
    public void DroppedEvents_ReachNoService()
    {
        using var rig = new AnalyticsRig();
        var heard = new List<string>();
        QorAnalyticsController.RewardedVideoFinished += (source, result) => heard.Add(source);
        QorAnalyticsController.AdRequestResult += (format, result) => heard.Add(format + ":" + result);

        // Of these four events only the last one gets through: a banner without a fill and an
        // interstitial fill are dropped, a finished video with an empty source is logged and
        // dropped, and a banner fill is passed on.
        QorAdRewarded.RaiseRequestResult(AdFormat.Banner, AdNetworkResult.NoFill);
        QorAdRewarded.RaiseRequestResult(AdFormat.Interstitial, AdNetworkResult.Fill);
        QorAdRewarded.ReportFinished(string.Empty, AdUserResult.Watched);
        QorAdRewarded.RaiseRequestResult(AdFormat.Banner, AdNetworkResult.Fill);

        Assert.Equal(new[] { "Banner:Fill" }, heard);
        Assert.Contains(rig.Ads.Log.Lines, l => l.Message.Contains("Video source is EMPTY!", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines(Engine), l => l.Contains("RewardedVideoDetails", StringComparison.Ordinal));
    }

    /// <summary>
    /// Parameters are appended as ":name_value". With five given, the fifth, e=5, is left out.
    /// </summary>
    [Theory]
    [InlineData(null, "Level")]
    [InlineData("", "Level")]
    [InlineData("a=1", "Level:a_1")]
    [InlineData("a=1,b=2,c=3,d=4,e=5", "Level:a_1:b_2:c_3:d_4")]
    public void TheDesignEventId_TakesUpToFourParametersInOrder(string? parameters, string expected)
    {
        Dictionary<string, object>? dictionary = null;
        // Null stays a null dictionary while "" gives an empty one, so the two cases take
        // different inputs to the same bare "Level".
        if (parameters is not null)
        {
            dictionary = [];
            foreach (var pair in parameters.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = pair.Split('=');
                dictionary[parts[0]] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        Assert.Equal(expected, QorGameAnalyticsConnector.MapDictionaryToHierarchyString("Level", dictionary));
    }
}
