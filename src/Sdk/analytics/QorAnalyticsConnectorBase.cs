using QorvexAd;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>
/// Turns the hub's events into calls of one analytics service. It listens from the moment the hub has
/// initialized; each call is also appended to the service's local log, when it has one.
/// </summary>
public abstract class QorAnalyticsConnectorBase : IDisposable
{
    protected static readonly QorLog qorLog = new("QorAnalyticsConnectorBase", DebugLevels.Debug);

    /// <summary>
    /// Has to run before the hub raises its initialized event, which is why the hub builds its
    /// connectors first. InitializeConnector is handed over as a handler, not called, so an
    /// override runs on that raise, after the derived constructor has set its fields.
    /// </summary>
    protected QorAnalyticsConnectorBase(ServiceEventLog? serviceLog)
    {
        ServiceLog = serviceLog;
        QorAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;
    }

    public abstract string ConnectorName { get; }

    /// <summary>Where this service's calls are written; null when the data folder has no room for it.</summary>
    public ServiceEventLog? ServiceLog { get; }

    /// <summary>
    /// An override has to call this base method or make the subscriptions itself. Each handler
    /// added here is removed in Dispose, so change the two together.
    /// </summary>
    public virtual void InitializeConnector()
    {
        qorLog.Debug(string.Format("Connector for {0} initializing.", ConnectorName));
        QorAnalyticsController.ReportSent += Report;
        QorAnalyticsController.InterstitialAttempted += OnInterstitialAttempted;
        QorAnalyticsController.AdStarted += OnAdStarted;
        QorAnalyticsController.AdRequestResult += OnAdRequestResult;
        QorAnalyticsController.RewardedVideoFinished += OnRewardedVideoFinished;
        QorAnalyticsController.ImpressionTracked += OnImpressionTracked;
        qorLog.Debug(string.Format("{0} Connector listening...", ConnectorName));
    }

    public virtual void Report(string eventName, float? valueToSum, Dictionary<string, object>? parameters) =>
        qorLog.Debug("Trying to send custom event report with " + ConnectorName);

    public virtual void OnInterstitialAttempted() => qorLog.Debug("Trying to send interstitial attempt report with " + ConnectorName);

    public virtual void OnAdStarted(AdFormat adFormat) => qorLog.Debug("Trying to send ad start report with " + ConnectorName);

    public virtual void OnAdRequestResult(AdFormat adFormat, AdNetworkResult adNetworkResult) =>
        qorLog.Debug("Trying to send ad request result report with " + ConnectorName);

    public virtual void OnRewardedVideoFinished(string videoSource, AdUserResult adUserResult) =>
        qorLog.Debug("Trying to send rewarded video finish report with " + ConnectorName);

    public virtual void OnImpressionTracked(QorImpressionData impressionData) =>
        qorLog.Debug("Trying to send  impression track report with " + ConnectorName);

    /// <summary>Stops listening and writes out what is queued.</summary>
    public void Dispose()
    {
        // The hub's events are static and outlive its component, so the handlers must be taken off
        // explicitly.
        QorAnalyticsController.AnalyticsControllerInitialized -= InitializeConnector;
        QorAnalyticsController.ReportSent -= Report;
        QorAnalyticsController.InterstitialAttempted -= OnInterstitialAttempted;
        QorAnalyticsController.AdStarted -= OnAdStarted;
        QorAnalyticsController.AdRequestResult -= OnAdRequestResult;
        QorAnalyticsController.RewardedVideoFinished -= OnRewardedVideoFinished;
        QorAnalyticsController.ImpressionTracked -= OnImpressionTracked;
        // Closed last, when no hub event can reach this connector's handlers any more.
        ServiceLog?.Dispose();
    }

    /// <summary>The ad events every service receives, under the same names.</summary>
    protected void ReportAdStarted(AdFormat adFormat)
    {
        // Other formats fall through without a report: a started banner sends nothing from here.
        if (adFormat == AdFormat.Interstitial)
        {
            qorLog.Debug("Reported InterstitialShow");
            Report("InterstitialShow", null, null);
        }
        else if (adFormat == AdFormat.RewardedVideo)
        {
            qorLog.Debug("Reported RewardedShow");
            Report("RewardedShow", null, null);
        }
    }

    /// <summary>
    /// The event a service receives for an ad request's result: "BannerWatched" for a filled banner, none for any
    /// other format or result.
    /// </summary>
    public static string? AdRequestEventName(AdFormat adFormat, AdNetworkResult adNetworkResult) =>
        adFormat == AdFormat.Banner && adNetworkResult == AdNetworkResult.Fill ? "BannerWatched" : null;

    /// <summary>Reports the event of <see cref="AdRequestEventName"/> for the format and result given, if there is one.</summary>
    protected void ReportAdRequestResult(AdFormat adFormat, AdNetworkResult adNetworkResult)
    {
        if (AdRequestEventName(adFormat, adNetworkResult) is { } eventName)
        {
            Report(eventName, null, null);
        }
    }

    /// <summary>
    /// "Result" carries the enum value itself, boxed, not its name, so the Report override decides
    /// how it is written.
    /// </summary>
    protected void ReportRewardedVideoDetails(string videoSource, AdUserResult adUserResult) =>
        Report("RewardedVideoDetails", null, new Dictionary<string, object> { ["Reason"] = videoSource, ["Result"] = adUserResult });
}
