/*
 * Writes analytics events to the service log as "designEvent" lines, each carrying one
 * colon-separated id. InitializeConnector and Report pass their work to QorGm.DoAfterInitialized,
 * because the user id and the events must wait for that initialization. The ad callbacks run the
 * base handling first, then report through Report or a helper inherited from the base class. When
 * ServiceLog is null the same path runs, but nothing is written.
 */
using System.Globalization;
using System.Text;
using QorvexAd;
using QorvexGM;

namespace QorvexAnalytics;

/// <summary>Sends the hub's events as design events, whose id is the event name followed by up to four parameters.</summary>
public sealed class QorGameAnalyticsConnector : QorAnalyticsConnectorBase
{
    public const string ServiceName = "gameanalytics";

    private const int MaxIdParameters = 4;

    public QorGameAnalyticsConnector(ServiceEventLog? serviceLog)
        : base(serviceLog)
    {
    }

    public override string ConnectorName => "Game Analytics";

    public override void InitializeConnector()
    {
        base.InitializeConnector();
        qorLog.Debug("Waiting for Game Master to initialize.");
        QorGm.DoAfterInitialized(InitializeSdk);
    }

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        // The id is built inside the callback, so the dictionary is read when the callback runs: a
        // caller must not change it after Report returns. valueToSum goes to the base call only.
        QorGm.DoAfterInitialized(() =>
        {
            var id = MapDictionaryToHierarchyString(eventName, parameters);
            qorLog.Debug("Game Analytics sending New Design Event");
            ServiceLog?.Append("designEvent", id);
        });
    }

    /// <summary>"Name:key_value:..." for the first four parameters in the dictionary's order.</summary>
    public static string MapDictionaryToHierarchyString(string eventName, Dictionary<string, object>? parameters)
    {
        if (parameters is null)
        {
            return eventName;
        }

        if (parameters.Count == 0)
        {
            qorLog.Debug(string.Format(
                "You have tried to send an event with empty parameters dictionary in {0} event. You either forgot to add keys in that dictionary, or unnecessarily added that parameter variable.",
                eventName));
            return eventName;
        }

        var id = new StringBuilder(eventName);
        var taken = 0;
        foreach (var (key, value) in parameters)
        {
            // The counter is compared before it is raised: four parameters pass at 0 to 3, and a
            // fifth meets 4 and ends the loop.
            if (taken++ == MaxIdParameters)
            {
                break;
            }

            // "Level" with n = 3 and ok = true gives "Level:n_3:ok_True". A null value leaves
            // nothing after the underscore, and the invariant culture keeps 1.5 from becoming
            // "1,5".
            id.Append(':').Append(key).Append('_').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }

        return id.ToString();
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
        ReportAdRequestResult(adFormat, adNetworkResult);
    }

    public override void OnRewardedVideoFinished(string videoSource, AdUserResult adUserResult)
    {
        base.OnRewardedVideoFinished(videoSource, adUserResult);
        ReportRewardedVideoDetails(videoSource, adUserResult);
    }

    private void InitializeSdk()
    {
        qorLog.Debug("Game Master initialized. Initializing the SDK.");
        // The user id line precedes "initialize" because GameAnalytics accepts a custom user id
        // only before it is initialized.
        var userId = QorGm.PlayerId.ToString(CultureInfo.InvariantCulture);
        ServiceLog?.Append("configureUserId", null, new Dictionary<string, object> { ["userId"] = userId });
        qorLog.Debug("Starting  to initialize the SDK");
        qorLog.Debug("Initializing the GameAnalytics SDK");
        ServiceLog?.Append("initialize");
    }
}
