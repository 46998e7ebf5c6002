/*
 * Passes ad events and custom reports on to the analytics connectors through static events.
 * OnAwake starts the social and rate-us services, builds the connectors, then calls Initialize,
 * which subscribes to the ad sources and finally raises the initialized event that makes the
 * connectors listen. After that an ad event goes through a private handler, which may filter it,
 * to the matching static event and so to each connector, while Report raises its event directly.
 * OnDestroy cuts the ad sources off before it disposes of the connectors. Queued service logs are
 * flushed on pause and on quit.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexAd;
using QorvexGM;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>
/// The hub between the game and the analytics services: it re-raises the game's custom events and the ad
/// controller's and wrapper's events as its own, and each connector turns them into calls of one service.
/// A scene component kept across scene loads; its events and state are static.
/// </summary>
public class QorAnalyticsController : SingletonBehaviour<QorAnalyticsController>
{
    /// <summary>
    /// Saved through PlayerPrefs: 1 means the first level was already reported, and a missing key
    /// reads as 0. Renaming it would lose the flag of installations that stored it only under this
    /// name.
    /// </summary>
    public const string FirstLevelCompletedKey = "gmFirstLevelCompleted";

    /// <summary>The key an older build stored the same flag under.</summary>
    public const string LegacyFirstLevelCompletedKey = "facebookFirstLevelCompleted";

    /// <summary>
    /// Being static, these are not tied to the component's lifetime: a subscriber can attach before
    /// the component exists, and has to detach itself, as the connectors do in Dispose.
    /// </summary>
    private static readonly EngineEvent _interstitialAttempted = new();
    private static readonly EngineEvent<AdFormat> _adStarted = new();
    private static readonly EngineEvent<AdFormat, AdNetworkResult> _adRequestResult = new();
    private static readonly EngineEvent<string, AdUserResult> _rewardedVideoFinished = new();
    private static readonly EngineEvent<QorImpressionData> _impressionTracked = new();
    private static readonly EngineEvent<string, float?, Dictionary<string, object>?> _reportSent = new();
    private static readonly EngineEvent _analyticsControllerInitialized = new();
    private static readonly QorLog _log = new("QorAnalyticsController", DebugLevels.Debug);

    /// <summary>
    /// One connector per tool: Add throws on a second entry for the same key. This object owns them
    /// and disposes of them in OnDestroy.
    /// </summary>
    private readonly Dictionary<SupportedAnalyticsTools, QorAnalyticsConnectorBase> _qorvexAnalyticsConnectors = [];
    /// <summary>
    /// True only between the end of the subscriptions in Initialize and OnDestroy, so that a
    /// component destroyed before Initialize ran has no handlers to remove.
    /// </summary>
    private bool _subscribed;

    public static event Action? InterstitialAttempted
    {
        add => _interstitialAttempted.Add(value);
        remove => _interstitialAttempted.Remove(value);
    }

    public static event Action<AdFormat>? AdStarted
    {
        add => _adStarted.Add(value);
        remove => _adStarted.Remove(value);
    }

    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult
    {
        add => _adRequestResult.Add(value);
        remove => _adRequestResult.Remove(value);
    }

    /// <summary>Video source, result.</summary>
    public static event Action<string, AdUserResult>? RewardedVideoFinished
    {
        add => _rewardedVideoFinished.Add(value);
        remove => _rewardedVideoFinished.Remove(value);
    }

    public static event Action<QorImpressionData>? ImpressionTracked
    {
        add => _impressionTracked.Add(value);
        remove => _impressionTracked.Remove(value);
    }

    /// <summary>Event name, optional value to sum, parameters.</summary>
    public static event Action<string, float?, Dictionary<string, object>?>? ReportSent
    {
        add => _reportSent.Add(value);
        remove => _reportSent.Remove(value);
    }

    public static event Action? AnalyticsControllerInitialized
    {
        add => _analyticsControllerInitialized.Add(value);
        remove => _analyticsControllerInitialized.Remove(value);
    }

    public IReadOnlyDictionary<SupportedAnalyticsTools, QorAnalyticsConnectorBase> Connectors => _qorvexAnalyticsConnectors;

    /// <summary>
    /// Needs no instance, but a report reaches a connector only once that connector has handled the
    /// initialized event.
    /// </summary>
    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null) =>
        _reportSent.Raise(eventName, valueToSum, parameters);

    /// <summary>Reports "FirstLevelCompleted" once per installation.</summary>
    public static void ReportFirstLevelCompleted()
    {
        // A missing key gives 0, so the first call goes on; later calls read 1 and stop here. An
        // installation that holds the legacy key also reads 1 after the migration and reports
        // nothing.
        if (PlayerPrefs.GetInt(FirstLevelCompletedKey, 0) == 1)
        {
            return;
        }

        // Stored before the report is raised, so a handler that calls this method again finds the
        // flag set and does not report twice.
        PlayerPrefs.SetInt(FirstLevelCompletedKey, 1);
        Report("FirstLevelCompleted");
    }

    /// <summary>Writes out every service's queued calls (tests, and before the files are read).</summary>
    public void FlushServiceLogs()
    {
        foreach (var connector in _qorvexAnalyticsConnectors.Values)
        {
            // A connector without a local log has nothing queued and is skipped.
            connector.ServiceLog?.Flush();
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        // Flushes only on the way into the background, where the process may be ended without a
        // quit callback; resuming writes nothing.
        if (pause)
        {
            FlushServiceLogs();
        }
    }

    protected override void OnApplicationQuit() => FlushServiceLogs();

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);

        // The social service and the rate-us prompt start with the application, as the hub does.
        QorFacebookController.Initialize();
        QorRateUsController.Initialize();
        // The connectors must exist before Initialize runs, because their constructors subscribe
        // to the event it raises last. One added after that raise would miss it.
        _qorvexAnalyticsConnectors.Add(
            SupportedAnalyticsTools.EngineAnalytics,
            new QorEngineAnalyticsConnector(ServiceEventLog.InDataFolder(QorEngineAnalyticsConnector.ServiceName)));
        _qorvexAnalyticsConnectors.Add(
            SupportedAnalyticsTools.GameAnalytics,
            new QorGameAnalyticsConnector(ServiceEventLog.InDataFolder(QorGameAnalyticsConnector.ServiceName)));
        Initialize();
    }

    protected override void OnDestroy()
    {
        // The ad sources are cut first, so none of their events is passed on while the connectors
        // are being disposed of.
        if (_subscribed)
        {
            QorAdController.InterstitialStartAttempted -= OnInterstitialStartAttempted;
            QorAdController.AdStarted -= OnAdStarted;
            QorAdController.AdRequestResult -= OnAdRequestResult;
            QorAdController.RewardedVideoFinished -= OnRewardedVideoFinished;
            QorAd.ImpressionTracked -= OnImpressionTracked;
            _subscribed = false;
        }

        foreach (var connector in _qorvexAnalyticsConnectors.Values)
        {
            connector.Dispose();
        }

        // Leaves no disposed connector reachable through Connectors or FlushServiceLogs.
        _qorvexAnalyticsConnectors.Clear();
    }

    /// <summary>
    /// Carries the old flag over, whatever its value, since only the key's presence is tested. The
    /// old key stays stored, so this repeats at each start and writes the same 1, which changes
    /// nothing.
    /// </summary>
    private static void MigrateLegacyFirstLevelFlag()
    {
        if (PlayerPrefs.HasKey(LegacyFirstLevelCompletedKey))
        {
            _log.Debug("Replacing facebook level completed key.");
            PlayerPrefs.SetInt(FirstLevelCompletedKey, 1);
        }
    }

    private static void ReportFirstOpen()
    {
        // A null Config compares as not true, so without a configuration no first open is
        // reported.
        if (QorGm.Config?.IsFirstSession == true)
        {
            Report("FirstOpen");
        }
    }

    private void Initialize()
    {
        _log.Debug("Initializing the controller.");
        // Comes before the subscriptions and the initialized event, so whatever reacts to them
        // already finds the carried-over flag.
        MigrateLegacyFirstLevelFlag();
        QorAdController.InterstitialStartAttempted += OnInterstitialStartAttempted;
        QorAdController.AdStarted += OnAdStarted;
        QorAdController.AdRequestResult += OnAdRequestResult;
        QorAdController.RewardedVideoFinished += OnRewardedVideoFinished;
        QorAd.ImpressionTracked += OnImpressionTracked;
        _subscribed = true;
        // Deferred because ReportFirstOpen reads the game manager's Config.
        QorGm.DoAfterInitialized(ReportFirstOpen);
        // Starts the connectors listening, so it stays after their construction in OnAwake.
        _analyticsControllerInitialized.Raise();
    }

    private void OnInterstitialStartAttempted() => _interstitialAttempted.Raise();

    private void OnAdStarted(AdFormat adFormat) => _adStarted.Raise(adFormat);

    private void OnAdRequestResult(AdFormat adFormat, AdNetworkResult adNetworkResult)
    {
        // Only a filled banner is counted: the full-screen formats are reported when they start.
        if (adFormat == AdFormat.Banner && adNetworkResult == AdNetworkResult.Fill)
        {
            _adRequestResult.Raise(AdFormat.Banner, AdNetworkResult.Fill);
        }
    }

    private void OnRewardedVideoFinished(string videoSource, AdUserResult adUserResult)
    {
        // The source becomes the "Reason" of the details report, so a result without one is logged
        // and dropped.
        if (string.IsNullOrEmpty(videoSource))
        {
            _log.Warning("Video source is EMPTY!");
            return;
        }

        _log.Debug("Video Source: " + videoSource);
        _rewardedVideoFinished.Raise(videoSource, adUserResult);
    }

    private void OnImpressionTracked(QorImpressionData impressionData)
    {
        // An impression needs both an ad unit and a currency to be passed on. Revenue is not
        // checked, so an amount of 0 still goes through.
        if (string.IsNullOrEmpty(impressionData.AdUnit) || string.IsNullOrEmpty(impressionData.Currency))
        {
            _log.Error("ImpressionData is invalid.", "OnImpressionTrackedEvent");
            return;
        }

        _log.Debug("Publisher Revenue: " + impressionData.Revenue.ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        // Logs the same revenue narrowed to float, which keeps about seven significant digits.
        // Only the log uses it: the connectors receive the impression data unchanged.
        _log.Debug("Impression Price: " + ((float)impressionData.Revenue).ToString(CultureInfo.InvariantCulture), "OnImpressionTracked");
        _impressionTracked.Raise(impressionData);
    }
}
