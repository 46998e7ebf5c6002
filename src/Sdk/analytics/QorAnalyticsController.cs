using Platform;
using Platform.Storage;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>The hub between the game and the analytics services: custom events go out through <see cref="ReportSent"/>.</summary>
public static class QorAnalyticsController
{
    private const string _firstLevelCompletedKey = "gmFirstLevelCompleted";

    private static readonly QorLog _log = new("QorAnalyticsController", DebugLevels.Debug);

    private static readonly EngineEvent<string, float?, Dictionary<string, object>?> _reportSent = new();

    /// <summary>Event name, optional value to sum, parameters.</summary>
    public static event Action<string, float?, Dictionary<string, object>?>? ReportSent
    {
        add => _reportSent.Add(value);
        remove => _reportSent.Remove(value);
    }

    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        _log.Debug("Report: " + eventName);
        _reportSent.Raise(eventName, valueToSum, parameters);
    }

    /// <summary>Reports "FirstLevelCompleted" once per installation.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (PlayerPrefs.GetInt(_firstLevelCompletedKey, 0) == 1)
        {
            return;
        }

        PlayerPrefs.SetInt(_firstLevelCompletedKey, 1);
        Report("FirstLevelCompleted");
    }
}
