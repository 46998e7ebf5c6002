using System.Globalization;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>The analytics-and-messaging service's connector; events are logged until the service is connected.</summary>
public static class QorFirebaseController
{
    private static readonly QorLog _log = new("QorFirebaseController", DebugLevels.Debug);

    public static bool IsFirebaseAssigned { get; private set; }

    public static void Initialize()
    {
        _log.Debug("Initialize");
    }

    public static void SendLevelReachedEvent(int levelNo) =>
        SendCustomEvent("reached_level_" + levelNo.ToString(CultureInfo.InvariantCulture));

    public static void SendCustomEvent(string eventKey)
    {
        _log.Debug("Sending event for Firebase Analytics triggered for event: " + eventKey);
        _log.Debug(eventKey + " event sent to Firebase.");
    }
}
