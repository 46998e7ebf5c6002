/*
 * Turns ad and custom events of the analytics hub into entries of one service's local log. The
 * base class subscribes the handlers here once the hub has initialized, and its Report helpers
 * call back into the Report override. Both hub reports and ad events therefore end in that one
 * override, which appends them to the log.
 */
using System.Globalization;
using QorvexAd;

namespace QorvexAnalytics;

/// <summary>Sends the hub's events as custom events of the engine's analytics service, impressions as content views.</summary>
public sealed class QorEngineAnalyticsConnector : QorAnalyticsConnectorBase
{
    public const string ServiceName = "engine-analytics";

    public QorEngineAnalyticsConnector(ServiceEventLog? serviceLog)
        : base(serviceLog)
    {
    }

    public override string ConnectorName => "Engine Analytics";

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        qorLog.Debug("Engine Analytics sending a new custom event: " + eventName);
        // Without a service log the event is only traced; valueToSum is not part of the entry.
        ServiceLog?.Append("customEvent", eventName, parameters);
    }

    public override void OnInterstitialAttempted()
    {
        base.OnInterstitialAttempted();
        Report("InterstitialAttempt", null, null);
    }

    public override void OnAdStarted(AdFormat adFormat)
    {
        base.OnAdStarted(adFormat);
        ReportAdStarted(adFormat);
    }

    public override void OnAdRequestResult(AdFormat adFormat, AdNetworkResult adNetworkResult)
    {
        base.OnAdRequestResult(adFormat, adNetworkResult);
        // Only a filled banner yields an event, "BannerWatched"; other combinations send nothing.
        ReportAdRequestResult(adFormat, adNetworkResult);
    }

    public override void OnRewardedVideoFinished(string videoSource, AdUserResult adUserResult)
    {
        base.OnRewardedVideoFinished(videoSource, adUserResult);
        qorLog.Debug("Video Source: " + videoSource);
        ReportRewardedVideoDetails(videoSource, adUserResult);
    }

    public override void OnImpressionTracked(QorImpressionData impressionData)
    {
        base.OnImpressionTracked(impressionData);
        // The match is case-sensitive: "FullscreenMain" becomes "InterstitialMain". A null unit
        // stays null and is rejected below.
        var unit = impressionData.AdUnit?.Replace("Fullscreen", "Interstitial", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(unit) || string.IsNullOrEmpty(impressionData.Currency))
        {
            qorLog.Error("ImpressionData is invalid.", "OnImpressionTrackedEvent");
            return;
        }

        qorLog.Debug("Publisher Revenue: " + impressionData.Revenue.ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        qorLog.Debug("Impression Price: " + ((float)impressionData.Revenue).ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        // Unit and currency are the whole payload, hence the check above; the revenue reaches only
        // the debug log.
        Report("mobile_content_view", null, new Dictionary<string, object> { ["content_type"] = unit, ["currency_type"] = impressionData.Currency });
    }
}
