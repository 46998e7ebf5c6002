using Platform;
using QorvexUtils;

namespace QorvexGM;

/// <summary>The attribution service's connector; in-app events are logged until the service is connected.</summary>
public sealed class QorGMAppsFlyerController : SingletonBehaviour<QorGMAppsFlyerController>
{
    public static QorLog Log { get; } = new("QorGMAppsFlyerController", DebugLevels.Debug);

    /// <summary>Sends one in-app event to the attribution service.</summary>
    public static void Report(string eventName, Dictionary<string, string>? eventValues)
    {
        Log.Debug("Reported " + eventName);
    }

    public static void SendLevelReachedEvent(int levelReached)
    {
        Log.Debug("Sending level reached event: " + levelReached.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "level_reached_{0}", levelReached), null);
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);
    }
}
