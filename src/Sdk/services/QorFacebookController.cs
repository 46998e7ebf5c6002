using System.Globalization;
using Platform;
using QorvexAd;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>
/// The social service's connector: activates the app, forwards level milestones and ad revenue. The service is a
/// local stand-in whose calls go to the "facebook" service file.
/// </summary>
public static class QorFacebookController
{
    public const string ServiceName = "facebook";

    private static readonly QorLog _log = new("QorFacebookController", DebugLevels.Debug);
    private static readonly EngineValue<ServiceEventLog?> _serviceLog = new(initial: null);

    public static bool IsInitialized => _serviceLog.Value is not null;

    /// <summary>Starts the service once per engine run; without a data folder the calls are only logged.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            _log.Debug("Facebook SDK is already INITIALIZED!");
            return;
        }

        _log.Debug("Initializing Facebook SDK");
        var serviceLog = ServiceEventLog.InDataFolder(ServiceName);
        if (serviceLog is null)
        {
            return;
        }

        // The file is this run's: a fresh engine opens its own.
        EngineScope.OnReset(serviceLog.Dispose);
        _serviceLog.Value = serviceLog;
        QorAd.ImpressionTracked += OnImpressionTracked;

        // No tracking authorisation is asked on this platform, so tracking is on from the start.
        _log.Debug("AdvertiserTrackingEnabled: True");
        serviceLog.Append("setAdvertiserTrackingEnabled", null, new Dictionary<string, object> { ["enabled"] = true });
        serviceLog.Append("activateApp");
        _log.Debug("Facebook activated");
    }

    /// <summary>Writes out the queued calls (pause, tests).</summary>
    public static void Flush() => _serviceLog.Value?.Flush();

    public static void SendCustomEvent(string eventKey, Dictionary<string, object>? customParameters)
    {
        _log.Debug("Sending custom event: " + eventKey);
        _serviceLog.Value?.Append("logAppEvent", eventKey, customParameters);
    }

    public static void SendLevelReachedEvent(int levelReached)
    {
        _log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        SendCustomEvent(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", levelReached), null);
    }

    private static void OnImpressionTracked(QorImpressionData impression)
    {
        if (impression.AdUnit.Contains("rewarded", StringComparison.OrdinalIgnoreCase))
        {
            SendCustomEvent("rewarded_watched", null);
        }

        // The impression's revenue is already in dollars: a purchase in "USD" takes it as it is.
        var amount = impression.Revenue;
        _log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "Sending Purchase log for impression data with the following values:\nPlatform: {0} \nRevenue: {1} \nCurrency: USD \nAd Network Name: {2}\nAd Unit Format: {3}",
            "Android",
            amount,
            impression.AdNetwork,
            impression.AdUnit));
        _serviceLog.Value?.Append("logPurchase", null, new Dictionary<string, object> { ["amount"] = amount, ["currency"] = "USD" });
    }
}
