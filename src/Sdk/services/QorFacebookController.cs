using System.Globalization;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>The social service's connector; events are logged until the service is connected.</summary>
public static class QorFacebookController
{
    private static readonly QorLog _log = new("QorFacebookController", DebugLevels.Debug);

    public static void SendCustomEvent(string eventKey, Dictionary<string, object>? customParameters)
    {
        _log.Debug("Sending custom event: " + eventKey);
    }

    public static void SendLevelReachedEvent(int levelReached)
    {
        _log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        SendCustomEvent(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", levelReached), null);
    }
}
