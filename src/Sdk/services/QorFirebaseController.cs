/*
 * Turns finished ads and ad impressions into named events in a service log, next to the level and
 * custom events that callers send directly. Initialize opens the log for the current engine run
 * and subscribes the two private handlers to the ad events. When no log is held, the appends are
 * skipped. The two watch counters live in PlayerPrefs, apart from the log, so they go up even when
 * no event can be written.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexAd;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>
/// The analytics-and-messaging service's connector: counts watched interstitial and rewarded videos, forwards level
/// milestones and ad revenue. The service is a local stand-in whose calls go to the "firebase" service file.
/// </summary>
public static class QorFirebaseController
{
    public const string ServiceName = "firebase";
    public const string InterstitialWatchCountKey = "firebaseInterstitialWatchCountKey";
    public const string RewardedWatchCountKey = "firebaseRewardedWatchCountKey";

    private static readonly QorLog _log = new("QorFirebaseController", DebugLevels.Debug);
    private static readonly EngineValue<ServiceEventLog?> _serviceLog = new(initial: null);
    /// <summary>
    /// Kept apart from _serviceLog because the log may still be null after Initialize has
    /// completed; this flag stops a second call from subscribing the ad handlers again, which would
    /// count one watched video twice.
    /// </summary>
    private static readonly EngineValue<bool> _isFirebaseAssigned = new(initial: false);

    public static bool IsFirebaseAssigned => _isFirebaseAssigned.Value;

    public static void Initialize()
    {
        if (_isFirebaseAssigned.Value)
        {
            return;
        }

        var serviceLog = ServiceEventLog.InDataFolder(ServiceName);
        if (serviceLog is not null)
        {
            // The file is this run's: a fresh engine opens its own.
            EngineScope.OnReset(serviceLog.Dispose);
        }

        // Stored even when null: the handlers below are subscribed either way, and each append
        // then does nothing.
        _serviceLog.Value = serviceLog;
        _isFirebaseAssigned.Value = true;
        QorAdController.AdFinished += OnAdFinished;
        QorAd.ImpressionTracked += SendAdRevenue;
    }

    /// <summary>Writes out the queued calls (pause, tests).</summary>
    public static void Flush() => _serviceLog.Value?.Flush();

    /// <summary>
    /// The level is part of the event name, not a parameter: level 12 is sent as
    /// "reached_level_12".
    /// </summary>
    public static void SendLevelReachedEvent(int levelNo) =>
        SendCustomEvent("reached_level_" + levelNo.ToString(CultureInfo.InvariantCulture));

    public static void SendCustomEvent(string eventKey)
    {
        _log.Debug("Sending event for Firebase Analytics triggered for event: " + eventKey);
        _serviceLog.Value?.Append("logEvent", eventKey);
        _log.Debug(eventKey + " event sent to Firebase.");
    }

    public static void SendCustomEventWithParameter(string eventKey, string paramName, int paramValue)
    {
        _log.Debug("Sending event with parameter " + paramName + " and value " + paramValue.ToString(CultureInfo.InvariantCulture)
            + " for Firebase Analytics triggered for event: " + eventKey);
        _serviceLog.Value?.Append("logEvent", eventKey, new Dictionary<string, object> { [paramName] = paramValue });
    }

    /// <summary>
    /// Ads that end with a result other than Watched leave the counters alone, and so do formats
    /// other than the two tested here.
    /// </summary>
    private static void OnAdFinished(AdFormat adFormat, AdUserResult adUserResult)
    {
        if (adUserResult != AdUserResult.Watched)
        {
            return;
        }

        if (adFormat == AdFormat.Interstitial)
        {
            Count(InterstitialWatchCountKey, "interstitial_video_watched");
        }
        else if (adFormat == AdFormat.RewardedVideo)
        {
            Count(RewardedWatchCountKey, "rewarded_video_watched");
        }
    }

    /// <summary>
    /// With nothing stored the count starts from 0, so the first watched video stores and sends 1
    /// and the seventh sends 7. The new total is sent, not an increment.
    /// </summary>
    private static void Count(string key, string eventKey)
    {
        var count = PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, count);
        SendCustomEventWithParameter(eventKey, "watchCount", count);
    }

    private static void SendAdRevenue(QorImpressionData impression)
    {
        var parameters = new Dictionary<string, object>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = impression.AdNetwork,
            // The service's "ad_format" is banner, interstitial or rewarded; its "ad_unit_name" is the instance shown.
            ["ad_unit_name"] = impression.AdFormat,
            ["ad_format"] = impression.AdUnit,
            ["currency"] = "USD",
            ["value"] = impression.Revenue,
        };
        // Both events get the same dictionary, so a parameter added above reaches both.
        _serviceLog.Value?.Append("logEvent", "ad_impression", parameters);
        _serviceLog.Value?.Append("logEvent", "custom_ad_impression", parameters);
    }
}
