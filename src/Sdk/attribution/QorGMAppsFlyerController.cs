/*
 * Takes an install from service start to attribution, and sends game, ad and tracking-prompt
 * events to the same service log. OnAwake subscribes to the ad and prompt events, opens the log,
 * settles the device id and starts AnswerConversionData, which after a delay passes a JSON answer
 * to onConversionDataSuccess. That method cleans the answer, may store it in the config, and calls
 * SetAttribution, which records the status, requests the backend update and raises
 * DeeplinkCheckCompleted. The log is static so that the static Report can reach it; it is set in
 * OnAwake and cleared in OnDestroy, and outside that span reports are dropped.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform;
using Platform.App;
using Platform.Coroutines;
using Platform.Logging;
using Platform.Storage;
using QorvexAd;
using QorvexAnalytics;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The attribution service's connector: starts the service with the device id, takes the install's conversion
/// data in (cleaned, stored once for the backend, which then gets the attribution call), and forwards a few game and
/// ad events as in-app events. The service is a local stand-in that answers after <see cref="conversionDelaySeconds"/>:
/// organic unless the data folder's <see cref="AttributionCampaign.FileName"/> names a campaign; its calls go to the
/// "attribution" service file.
/// </summary>
public sealed class QorGMAppsFlyerController : SingletonBehaviour<QorGMAppsFlyerController>
{
    public const string ServiceName = "attribution";

    /// <summary>The account's developer key: a setting of the attribution account, never written to a log.</summary>
    public const string DevToken = "LocalStandInDevToken00";

    public const string OrganicStatus = "Organic";

    /// <summary>The attribution account's link domain: a universal link's host is its sub-domain followed by this.</summary>
    public const string LinkDomainSuffix = ".links.bladepop.games";

    /// <summary>
    /// Fields removed from the conversion data before it is stored. is_first_launch is among them,
    /// so it has to be read before the removal.
    /// </summary>
    private static readonly List<string> _excludedFieldList =
    [
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link", "install_time",
        "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data", "orig_cost", "match_type",
        "retargeting_conversion_type", "af_message",
    ];

    private static readonly EngineValue<ServiceEventLog?> _serviceLog = new(initial: null);
    private static readonly EngineEvent<bool> _deeplinkCheckCompleted = new();
    /// <summary>
    /// These three values hold the details of the latest prompt.
    /// OnIDFANativeUiAuthorizationInitiated writes them and ReportAuthorization reads them, so a
    /// later status change is reported with the details of the prompt that led to it.
    /// </summary>
    private static readonly EngineValue<bool> _isAuthorizationInitiatedAtStart = new(false);
    private static readonly EngineValue<bool> _isInitialAuthorization = new(false);
    private static readonly EngineValue<int> _authorizationCount = new(0);

    /// <summary>How long the stand-in service takes to answer the conversion data.</summary>
    public float conversionDelaySeconds = 1.5f;

    public AppsFlyerUniversalLinkingConfig _universalLinkingConfig = new();

    /// <summary>Makes the stand-in answer as if the app had been opened through a universal link.</summary>
    public bool _simulateDeeplink;

    private AttributionCampaign? _campaign;
    private bool _isDeeplinkCheckCompleted;
    /// <summary>
    /// Null until SetAttribution runs; an answer without a status makes it empty.
    /// </summary>
    private string? _afStatus;
    /// <summary>
    /// True once OnAwake has subscribed. An instance that never got that far must not close the
    /// shared log in OnDestroy.
    /// </summary>
    private bool _subscribed;
    private string _deviceId = string.Empty;

    public static event Action<bool>? DeeplinkCheckCompleted
    {
        add => _deeplinkCheckCompleted.Add(value);
        remove => _deeplinkCheckCompleted.Remove(value);
    }

    public static QorLog Log { get; } = new("QorGMAppsFlyerController", DebugLevels.Debug);

    public bool IsDeeplinkCheckCompleted
    {
        get => _isDeeplinkCheckCompleted;
        private set
        {
            _isDeeplinkCheckCompleted = value;
            // Handlers learn whether the answer held any status, so "Organic" also raises true.
            // _afStatus must be set before this property.
            if (value)
            {
                _deeplinkCheckCompleted.Raise(!string.IsNullOrEmpty(_afStatus));
            }
        }
    }

    /// <summary>
    /// An exact comparison with "Organic": "Non-organic" gives true, and so does the null held
    /// before SetAttribution has run.
    /// </summary>
    public bool IsDeeplinkSession => _afStatus != OrganicStatus;

    /// <summary>The campaign the stand-in answers with, read from the data folder when the service started; null for organic.</summary>
    public AttributionCampaign? Campaign => _campaign;

    /// <summary>The install id the stand-in service gives this device.</summary>
    public string InstallId => "local-" + _deviceId;

    /// <summary>Sends one in-app event to the attribution service.</summary>
    public static void Report(string eventName, Dictionary<string, string>? eventValues)
    {
        // The values are copied because a dictionary of strings cannot be passed as a dictionary
        // of objects. Null stays null, so the log line then has no "parameters" object, whereas an
        // empty dictionary writes an empty one.
        Dictionary<string, object>? values = null;
        if (eventValues is not null)
        {
            values = new Dictionary<string, object>(eventValues.Count);
            foreach (var (key, value) in eventValues)
            {
                values[key] = value;
            }
        }

        _serviceLog.Value?.Append("inAppEvent", eventName, values);
    }

    public static void SendLevelReachedEvent(int levelReached)
    {
        Log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        // Level 12 is sent as the event "level_reached_12": the level is part of the name and
        // there are no parameters.
        Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", levelReached), null);
    }

    /// <summary>The service's answer: a JSON object of conversion fields.</summary>
    public void onConversionDataSuccess(string conversionData)
    {
        Log.Debug("didReceiveConversionData", conversionData);
        Log.Debug("AppsFlyerId: " + InstallId);
        Dictionary<string, object?> data;
        try
        {
            // Valid JSON that is not an object, such as an array, makes the cast null and joins
            // the malformed text in the catch below. That path returns early, so SetAttribution is
            // not called and the deeplink check is not completed.
            data = Json.Deserialize(conversionData) as Dictionary<string, object?>
                ?? throw new FormatException("it is not a JSON object");
        }
        catch (Exception e) when (e is FormatException or JsonEndOfInputException)
        {
            Log.Error("The conversion data cannot be read (" + e.Message + "): " + LogText.Escape(conversionData), nameof(onConversionDataSuccess));
            return;
        }

        // Read before the loop below removes the key. Only a JSON boolean counts; the text "true"
        // does not.
        var isFirstLaunch = data.TryGetValue("is_first_launch", out var first) && first is true;
        foreach (var key in _excludedFieldList)
        {
            data.Remove(key);
        }

        // An appsFlyerId already in the answer is kept.
        data.TryAdd("appsFlyerId", InstallId);
        // Only a first-launch answer is stored, so later launches leave ConversionData as it is.
        // Without a config nothing is stored, but the status is still handled.
        if (isFirstLaunch && QorGm.Config is { } config)
        {
            Log.Debug("First Launch, writing conversion data");
            config.ConversionData = JsonSerializer.Serialize(data);
        }

        // Runs after the store, so the conversion data is in the config before the backend update
        // can be requested. A missing or null af_status becomes an empty string.
        SetAttribution(data.TryGetValue("af_status", out var status) ? Convert.ToString(status, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty);
    }

    public void onConversionDataFail(string error) => Log.Debug("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => Log.Debug("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => Log.Debug("onAppOpenAttributionFailure", error);

    public void SetAttribution(string afStatus)
    {
        _afStatus = afStatus;
        Log.Info(IsDeeplinkSession ? "Valid Deeplink is FOUND!" : "Valid deeplink could NOT be found!");
        // A missing config counts as not updated, so the update is still queued for when
        // initialization is done.
        if (QorGm.Config?.IsAttributionUpdated == true)
        {
            Log.Debug("Attribution is ALREADY updated!");
        }
        else
        {
            QorGm.DoAfterInitialized(QorGm.Reporting.UpdatePlayerAttribution);
        }

        // Comes last because the setter raises the event at once, and its handlers may read
        // IsDeeplinkSession, which depends on _afStatus.
        IsDeeplinkCheckCompleted = true;
    }

    /// <summary>The native tracking prompt was shown: its details are kept and reported as "Initiated".</summary>
    public void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // Stored before the report, since ReportAuthorization takes the three details from these
        // fields and not as arguments.
        _isAuthorizationInitiatedAtStart.Value = atStart;
        _isInitialAuthorization.Value = isInitial;
        _authorizationCount.Value = count;
        ReportAuthorization("Initiated");
    }

    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        Log.Debug("Report Authorization status: ", status.ToString());
        ReportAuthorization(status.ToString());
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);
        QorAdController.InterstitialStartAttempted += OnInterstitialAttempted;
        QorAdController.AdStarted += OnAdStarted;
        QorAdController.RewardedVideoFinished += OnRewardedVideoFinished;
        QorAdController.AdRequestResult += OnAdRequestResult;
        // Status changes are followed only while the player's decision is still open. OnDestroy
        // removes the handler whether or not it was added here.
        if (QorGmIDFAController.IsAuthorizationNeeded() && QorGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            QorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        }

        QorGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        _subscribed = true;
        // Opened before the first Append below, or the opening calls would be lost. It is null
        // when the data folder cannot be used, and the calls are then skipped.
        _serviceLog.Value = ServiceEventLog.InDataFolder(ServiceName);
        _campaign = ReadCampaign();

        // A device id already in the preferences wins; DeviceUtility is asked only when none is
        // stored. If that fails the id stays empty and InstallId is just "local-".
        _deviceId = PlayerPrefs.GetString(QorGmConfig.DeviceIdKey);
        if (_deviceId.Length == 0)
        {
            try
            {
                _deviceId = DeviceUtility.GetDeviceUniqueId();
            }
            catch (IOException e)
            {
                // Without a data folder the id cannot be kept; the service still starts, unattributed to a device.
                Log.Warning("The device id cannot be read: " + e.Message, "Appsflyer Start");
            }
        }

        Log.Debug("Device ID: " + _deviceId, "Appsflyer Start");
        _serviceLog.Value?.Append("setCustomerUserId", null, new Dictionary<string, object> { ["customerUserId"] = _deviceId });
        // A malformed token skips only the start call and the conversion answer. The event
        // subscriptions and the first-session report remain in effect.
        if (!IsWellFormedToken(DevToken))
        {
            Log.Error("The attribution service is not started: its developer key is not a 22-character alphanumeric token.", "Appsflyer Start");
        }
        else
        {
            _serviceLog.Value?.Append("start", null, new Dictionary<string, object> { ["installId"] = InstallId });
            StartCoroutine(AnswerConversionData());
        }

        QorGmController.DoAfterInitialized(ReportFirstSession);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Flushes on pausing, not on resuming. Flush blocks until the queued lines have been
        // handled by the writer thread.
        if (pauseStatus)
        {
            _serviceLog.Value?.Flush();
        }
    }

    protected override void OnApplicationQuit() => _serviceLog.Value?.Flush();

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        // Handlers are removed before the log is closed, so that no ad or prompt event reaches a
        // destroyed instance.
        QorAdController.InterstitialStartAttempted -= OnInterstitialAttempted;
        QorAdController.AdStarted -= OnAdStarted;
        QorAdController.RewardedVideoFinished -= OnRewardedVideoFinished;
        QorAdController.AdRequestResult -= OnAdRequestResult;
        QorGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        QorGmIDFAController.IDFANativeUiAuthorizationInitiated -= OnIDFANativeUiAuthorizationInitiated;
        _subscribed = false;
        // Dispose lets the writer finish the queue and joins its thread. The null that follows
        // turns later Report calls into no-ops.
        _serviceLog.Value?.Dispose();
        _serviceLog.Value = null;
    }

    /// <summary>Writes out the queued calls (tests, and before the file is read).</summary>
    public static void FlushServiceLog() => _serviceLog.Value?.Flush();

    private static bool IsWellFormedToken(string token)
    {
        if (token.Length != 22)
        {
            return false;
        }

        foreach (var c in token)
        {
            // The ASCII test refuses accented letters and non-Latin digits, which
            // char.IsLetterOrDigit would accept.
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The campaign file of the data folder; an organic install without one, or (with an error naming the file) with a bad one.</summary>
    private static AttributionCampaign? ReadCampaign()
    {
        string path;
        try
        {
            path = Path.Combine(DataFolder.Path, AttributionCampaign.FileName);
        }
        catch (IOException)
        {
            // No data folder means organic without an error, just like a missing file. Only a file
            // that exists but cannot be used is logged as a problem.
            return null;
        }

        var campaign = AttributionCampaign.Load(path, out var problem);
        if (problem is not null)
        {
            Log.Error(LogText.Escape(problem) + "; the install is answered as organic", "Appsflyer Start");
        }

        return campaign;
    }

    /// <summary>Once the backend client is initialized, sends the tracking prompt's decision with the player's test group.</summary>
    private static void ReportAuthorization(string result)
    {
        // The prompt details are copied now, so a later prompt cannot change a report still
        // waiting for initialization. The test id and group are read inside the callback instead,
        // when the config should be available, and fall back to 0 without one.
        var atStart = _isAuthorizationInitiatedAtStart.Value ? "True" : "False";
        var isInitial = _isInitialAuthorization.Value ? "True" : "False";
        var count = _authorizationCount.Value.ToString(CultureInfo.InvariantCulture);
        QorGm.DoAfterInitialized(() =>
        {
            var abTestId = (QorGm.Config?.AbTestId ?? 0).ToString(CultureInfo.InvariantCulture);
            var abTestGroup = (QorGm.Config?.AbTestGroup ?? 0).ToString(CultureInfo.InvariantCulture);
            Log.Debug(string.Format(
                CultureInfo.InvariantCulture,
                "ATTNativeOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nCount: {5}",
                abTestId,
                abTestGroup,
                result,
                atStart,
                isInitial,
                count));
            Report("ATTNativeOverlay", new Dictionary<string, string>
            {
                ["AbTestId"] = abTestId, ["AbTestGroup"] = abTestGroup, ["Result"] = result, ["AtStart"] = atStart, ["IsInitial"] = isInitial, ["Count"] = count,
            });
        });
    }

    private static void ReportFirstSession()
    {
        // The pattern also rejects a null config, so nothing is sent in that case.
        if (QorGm.Config is not { IsFirstSession: true } config)
        {
            return;
        }

        Log.Debug("Sending first session report...");
        Report("FirstSession", new Dictionary<string, string> { ["Source"] = config.GetNonEmptyRefSource() });
        Log.Debug("First session report sent!");
    }

    private IEnumerator AnswerConversionData()
    {
        yield return new WaitForSeconds(conversionDelaySeconds);
        // Read after the delay, which gives the config time to load. Without a config the launch
        // counts as the first.
        var firstLaunch = QorGm.Config?.IsFirstSession ?? true;
        // For an organic install, cleaning removes all of these but af_status, so the stored data
        // is af_status plus appsFlyerId. With a campaign, media_source, campaign, adgroup and
        // af_ad also remain, while click_time is removed.
        var answer = new Dictionary<string, object>
        {
            ["af_status"] = _campaign is null ? OrganicStatus : "Non-organic",
            ["is_first_launch"] = firstLaunch,
            ["install_time"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["iscache"] = false,
        };
        if (_campaign is not null)
        {
            answer["media_source"] = _campaign.MediaSource;
            answer["campaign"] = _campaign.Campaign;
            answer["adgroup"] = _campaign.AdGroup;
            answer["af_ad"] = _campaign.Creative;
            answer["click_time"] = answer["install_time"];
        }

        if (_simulateDeeplink)
        {
            // This flag is removed in cleaning, so af_dp is the only trace of the link in the
            // stored data.
            answer["is_universal_link"] = true;
            answer["af_dp"] = _universalLinkingConfig.Link;
        }

        var text = JsonSerializer.Serialize(answer);
        // The log receives the whole answer, including the fields that onConversionDataSuccess
        // then removes. The answer is handed over as text so that it passes through the parsing
        // and error handling there.
        _serviceLog.Value?.Append("conversionData", null, answer);
        onConversionDataSuccess(text);
    }

    private void OnInterstitialAttempted()
    {
        Log.Debug("Reported InterstitialAttempt");
        Report("InterstitialAttempt", null);
    }

    private void OnAdStarted(AdFormat adFormat)
    {
        // Formats other than interstitial and rewarded video send nothing.
        if (adFormat == AdFormat.Interstitial)
        {
            Log.Debug("Reported InterstitialShow");
            Report("InterstitialShow", null);
        }
        else if (adFormat == AdFormat.RewardedVideo)
        {
            Log.Debug("Reported RewardedShow");
            Report("RewardedShow", null);
        }
    }

    private void OnRewardedVideoFinished(string videoSource, AdUserResult adUserResult)
    {
        // The source becomes the event's "Reason", so a finish without one is dropped with a
        // warning.
        if (string.IsNullOrEmpty(videoSource))
        {
            Log.Warning("Video source is EMPTY!");
            return;
        }

        Log.Debug("Video Source: " + videoSource);
        Report("RewardedVideoDetails", new Dictionary<string, string> { ["Reason"] = videoSource, ["Result"] = adUserResult.ToString() });
    }

    private void OnAdRequestResult(AdFormat adFormat, AdNetworkResult adNetworkResult)
    {
        // The name comes from the mapping in the analytics base class; a null name means this
        // combination of format and result is not reported.
        if (QorAnalyticsConnectorBase.AdRequestEventName(adFormat, adNetworkResult) is { } eventName)
        {
            Report(eventName, null);
        }
    }

    /// <summary>Where the game's universal links point: the sub-domain of the account's link domain and the path under it.</summary>
    public sealed class AppsFlyerUniversalLinkingConfig
    {
        public string SubDomain = "bladepop";

        public bool isTargetingAndroid = true;

        public string PathPrefix = "/play";

        /// <summary>
        /// LinkDomainSuffix begins with its own dot, so SubDomain must not end with one. PathPrefix
        /// likewise has to bring its leading slash, because Link joins the pieces without a
        /// separator.
        /// </summary>
        public string Domain => SubDomain + LinkDomainSuffix;

        /// <summary>The address a universal link of the game opens.</summary>
        public string Link => "https://" + Domain + PathPrefix;
    }
}
