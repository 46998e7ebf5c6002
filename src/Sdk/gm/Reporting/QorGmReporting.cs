/*
 * Sends four kinds of player attribute to the backend, each through a public method that starts a
 * coroutine. A routine checks its preconditions, builds a form holding the player id, posts it,
 * waits for the answer and then acts on the status code. Attribution, advertising id and push
 * token read a flag on the shared config before sending and set it after acceptance; a failed send
 * schedules its public entry method again, so every check is repeated on a retry. The A/B-test
 * routine keeps no flag and hands its outcome to a callback. The advertising id is also sent in
 * response to events subscribed in the constructor, while ad impressions go straight to the
 * session reporter.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Logging;
using Platform.Networking;
using QorvexAd;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The player's one-off attributes: attribution, advertising id, push token and A/B-test assignment. Each call
/// has its own guard against sending twice and its own stored flag, set only after the backend accepted it;
/// all but the A/B-test call are retried every 10 seconds until accepted. It owns the session reporter and
/// forwards the ad wrapper's impression calls to it.
/// </summary>
public sealed class QorGmReporting
{
    public const string AttributionPath = "updatePlayerAppsFlyerAttributes";
    public const string AdvertiserIdPath = "updatePlayerAdvertiserId";
    public const string PushPath = "updatePlayerPushAttributes";
    public const string AbTestPath = "updatePlayerAbTestAttributes";
    public const float RequestTimeout = 10f;

    private const int RetryInterval = 10;

    /// <summary>
    /// Static, so the parsed answer is shared through the type and can be read without an instance.
    /// It is written in one place, after an attribution answer has both status 200 and a readable
    /// body.
    /// </summary>
    private static readonly EngineValue<Dictionary<string, object?>?> _appsFlyerAttributionParameters = new(initial: null);

    private readonly QorGmSessionReporting _qorGmSessionReporting;

    public QorGmReporting()
    {
        // This subscription is never removed here, so each later event is handled too, unlike the
        // authorization handler, which detaches itself.
        QorGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // A change is awaited only while the user has not yet answered. With a status already
        // decided, the advertising id goes out through the received event or an explicit call.
        if (QorGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            QorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        }

        _qorGmSessionReporting = new QorGmSessionReporting();
    }

    public QorLog Log { get; } = new("QorGm", DebugLevels.Debug);

    public QorGmSessionReporting SessionReporting => _qorGmSessionReporting;

    /// <summary>The parsed body of the last accepted attribution answer; null before one.</summary>
    public static Dictionary<string, object?>? AppsFlyerAttributionParameters => _appsFlyerAttributionParameters.Value;

    public void SaveAdWatched(ImpressionData impressionData) => _qorGmSessionReporting.SaveAdWatched(impressionData);

    public void SaveAdWatched(AdFormat adFormat) => _qorGmSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Sends the stored conversion data once per installation.</summary>
    public void UpdatePlayerAttribution() => CoroutineController.StartCoroutine(UpdatePlayerAttributionRoutine());

    /// <summary>Sends the push token once the client is initialized; the push service's own id is only logged.</summary>
    public void UpdatePushToken(string pushToken, string oneSignalId)
    {
        Log.Debug("Push token arrived; push service id: " + LogText.Escape(oneSignalId ?? string.Empty), nameof(UpdatePushToken));
        // The routine reads the config and player id without checking initialization, so it must
        // start from this callback. Retries come back through this method and keep the same
        // guarantee.
        QorGm.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, oneSignalId ?? string.Empty)));
    }

    /// <summary>Sets the player's A/B-test assignment on the backend; <paramref name="callback"/> tells whether it was taken. Not retried.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        CoroutineController.StartCoroutine(UpdateAbTestAttributesRoutine(abTestId, abTestGroup, callback));

    /// <summary>Sends the stored advertising id; <paramref name="skipAdvertisingIdUpdated"/> sends it even when sent before.</summary>
    public void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated) =>
        CoroutineController.StartCoroutine(ReportAdvertisingIdRoutine(skipAdvertisingIdUpdated));

    /// <summary>
    /// Reads the player id at the moment of the call, so callers must have made sure the client is
    /// initialized first.
    /// </summary>
    private static QorGmRequestForm PlayerRequest()
    {
        var form = QorGm.CreateRequest();
        form.AddField("playerId", QorGm.PlayerId);
        return form;
    }

    /// <summary>
    /// Error and body come from outside and are escaped before logging; a null error becomes empty
    /// text. The status code is included because a 200 answer with an unreadable body is also
    /// reported through here.
    /// </summary>
    private static string Failure(string what, WebRequest request) => string.Format(
        CultureInfo.InvariantCulture,
        "{0}\nresponseCode: {1}\nerror: {2}\ntext: {3}",
        what,
        request.responseCode,
        LogText.Escape(request.error ?? string.Empty),
        LogText.Escape(request.text));

    private void OnAdvertisingIdReceived()
    {
        QorGmControllerBase.DoAfterInitialized(() =>
        {
            // A null config fails this pattern as well, so it takes the skip branch along with
            // later sessions.
            if (QorGm.Config is { IsFirstSession: true })
            {
                UpdatePlayerAdvertisingId(false);
            }
            else
            {
                Log.Debug("Not First Session, Skip Advertiser Id Update");
            }
        });
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // Detached before the status is examined, so the first change ends the wait whatever the
        // answer was, and a refusal sends nothing.
        QorGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized)
        {
            // Passing true bypasses the sent flag, so the id goes out after consent even if one
            // was accepted earlier.
            UpdatePlayerAdvertisingId(true);
        }
    }

    private IEnumerator UpdatePlayerAttributionRoutine()
    {
        // Used as the operation name in the log. It differs from the method's name, so search logs
        // for this text.
        const string Operation = "UpdatePlayerAdjustAttributionRoutine";
        if (!QorGm.IsInitialized || QorGm.Config is not { } config)
        {
            Log.Error("Qorvex GM is NOT initialized yet!", Operation);
            yield break;
        }

        // The config object bound above is kept across the wait, so the flag is set on the same
        // object that was checked.
        var conversionData = config.ConversionData;
        if (string.IsNullOrEmpty(conversionData))
        {
            Log.Error("Conversion Data is EMPTY!", Operation);
            yield break;
        }

        if (config.IsAttributionUpdated)
        {
            Log.Error("Player Attribution data is ALREADY updated!", Operation);
            yield break;
        }

        Log.Debug("Sending UpdatePlayerAppsFlyerAttributes request");
        var form = PlayerRequest();
        form.AddField("conversionData", conversionData);
        var request = QorGm.Post(AttributionPath, form, RequestTimeout, chunked: true);
        yield return request;

        // Status 200 alone is not enough: the body must also yield a result, otherwise the answer
        // counts as a failure and is retried.
        if (request.responseCode == 200 && QorGmHelper.GetServerResult(request.text, out var result))
        {
            _appsFlyerAttributionParameters.Value = result;
            config.IsAttributionUpdated = true;
            StoreCampaignField(result!, "refSource", value => config.RefSource = value);
            StoreCampaignField(result!, "refCampaign", value => config.RefCampaign = value);
            StoreCampaignField(result!, "refAdGroup", value => config.RefAdGroup = value);
            StoreCampaignField(result!, "refCreative", value => config.RefCreative = value);
            Log.Debug(string.Format(
                CultureInfo.InvariantCulture,
                "Player Attribution data is updated successfully:\nRefSource:{0}\nRefCampaign:{1}\nRefAdGroup:{2}\nRefCreative:{3}",
                LogText.Escape(config.RefSource ?? string.Empty),
                LogText.Escape(config.RefCampaign ?? string.Empty),
                LogText.Escape(config.RefAdGroup ?? string.Empty),
                LogText.Escape(config.RefCreative ?? string.Empty)));
            yield break;
        }

        Log.Error(Failure("UpdatePlayerAppsFlyerAttribution FAILED!", request));
        // The retry reads the conversion data and the flag afresh, so it ends quietly in the
        // checks above, with only a log line, if an earlier send has been accepted by then.
        CoroutineController.DoAfterGivenTime(RetryInterval, UpdatePlayerAttribution);
    }

    /// <summary>
    /// A missing or null field leaves the value already in the config untouched. Other values
    /// become culture-independent text, so a number 12 is stored as "12".
    /// </summary>
    private static void StoreCampaignField(Dictionary<string, object?> result, string name, Action<string> store)
    {
        if (result.TryGetValue(name, out var value) && value is not null)
        {
            store(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }

    private IEnumerator ReportAdvertisingIdRoutine(bool skipAdvertisingIdUpdated)
    {
        var config = QorGm.Config;
        var advertisingId = config?.AdvertisingId;
        // No id, the zero id or a null config ends the routine without a log line or a retry.
        // Passing this check also proves the config is not null, which the later uses of config!
        // rely on.
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == QorGmConfig.ZeroAdvertisingId)
        {
            yield break;
        }

        if (!QorGm.IsInitialized)
        {
            Log.Error("Qorvex GM is NOT initialized yet!", "ReportAdvertisingIdCoroutine");
            // The call is repeated once the client is ready, with the same skip choice, so a
            // forced send stays forced.
            QorGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }

        if (!skipAdvertisingIdUpdated && config!.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }

        Log.Debug("Sending updatePlayerAdvertiserId request");
        var form = PlayerRequest();
        form.AddField("advertiserId", advertisingId);
        var request = QorGm.Post(AdvertiserIdPath, form, RequestTimeout, chunked: true);
        yield return request;

        // Only the status decides here; the body is not parsed, unlike for attribution and the
        // push token.
        if (request.responseCode == 200)
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config!.IsAdvertisingIdUpdated = true;
            yield break;
        }

        Log.Error("Player Advertising Id could NOT be updated! Retrying...");
        // With the skip choice set, the flag does not stop this retry; without it, an id accepted
        // in the meantime ends the retry at the flag check.
        CoroutineController.DoAfterGivenTime(RetryInterval, () => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
    }

    private IEnumerator UpdatePushTokenRoutine(string pushToken, string oneSignalId)
    {
        const string Operation = "UpdatePushTokenRoutine";
        // An empty token cannot become valid by waiting, so it ends here with no retry.
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty", Operation);
            yield break;
        }

        var config = QorGm.Config!;
        if (config.IsPushTokenSent)
        {
            Log.Error("PushToken is ALREADY updated!", Operation);
            yield break;
        }

        Log.Debug("Sending the push token", Operation);
        var form = PlayerRequest();
        form.AddField(QorGmRequestForm.PushTokenField, pushToken);
        var request = QorGm.Post(PushPath, form, RequestTimeout, chunked: true);
        yield return request;

        if (request.responseCode == 200 && QorGmHelper.GetServerResult(request.text, out _))
        {
            Log.Debug("Push Token is updated successfully");
            // Token and flag are stored only after acceptance, so a failed send leaves the config
            // as it was and the retry passes the flag check.
            config.PushToken = pushToken;
            config.IsPushTokenSent = true;
            yield break;
        }

        Log.Error(Failure("Push Attributes Update FAILED!", request));
        CoroutineController.DoAfterGivenTime(RetryInterval, () => UpdatePushToken(pushToken, oneSignalId));
    }

    /// <summary>
    /// No flag is read or written, so every call on an initialized client sends a request, even for
    /// an unchanged assignment.
    /// </summary>
    private IEnumerator UpdateAbTestAttributesRoutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!QorGm.IsInitialized)
        {
            Log.Error("Qorvex GM is NOT initialized yet!", "UpdateAbTestAttributesCoroutine");
            yield break;
        }

        Log.Debug("Sending updatePlayerAbTestAttributes request");
        var form = PlayerRequest();
        form.AddField("abTestId", abTestId);
        form.AddField("abTestGroup", abTestGroup);
        var request = QorGm.Post(AbTestPath, form, RequestTimeout, chunked: true);
        yield return request;

        var accepted = request.responseCode == 200;
        if (accepted)
        {
            Log.Debug("AB Test Attributes is updated successfully");
        }
        else
        {
            Log.Error(Failure("AB Test update FAILED!", request));
        }

        // Runs after the answer for success and failure alike, so false here means that the
        // request ended with a status other than 200.
        callback?.Invoke(accepted);
    }
}
