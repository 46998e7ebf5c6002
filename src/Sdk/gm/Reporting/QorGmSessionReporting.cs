using System.Collections;
using System.Globalization;
using Platform;
using Platform.Coroutines;
using Platform.Logging;
using Platform.Storage;
using QorvexAd;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// Play time and ad impressions for marketing attribution. Play seconds and impressions are stored as they are
/// counted, turned into keyed records in a stored queue, and a record leaves the queue only after the backend
/// answered 200 for it; its key then waits, stored, for its own acknowledgement. A record is made and the
/// counters it covers are cleared in one commit, and the queue shrinks and the keys grow in one commit, so a
/// kill at any instant neither loses nor doubles a record (the server stores a resent record once).
/// </summary>
public sealed class QorGmSessionReporting
{
    public const string RawImpressionDataKey = "gmRawImpressionData";
    public const string SentImpressionDataKey = "gmSentImpressionData";
    public const string UpdatedSessionDataKeys = "gmUpdatedSessionDataKeys";
    public const string DurationKey = "gmSessionDuration";

    /// <summary>The Unix second of the newest record key, so two records never share a key.</summary>
    public const string LastKeySecondsKey = "gmLastSessionKeySeconds";

    public const string RetrySessionDataKey = "RetrySessionData";
    public const string RetrySessionSuccessDataKey = "RetrySessionSuccess";
    public const string UpdateSessionDataPath = "updateSessionData";
    public const string UpdateSessionDataSuccessPath = "updateSessionDataSuccess";
    public const string UpdateSessionPath = "updateSession";
    public const float RequestTimeout = 10f;

    private const int RetryInterval = 10;
    private const int SendSessionDataInterval = 30;
    private const int Mediation = 2;
    private const string IntervalRoutineKey = "QorGmSessionReportingInterval";
    private const string ReportRoutineKey = "QorGmSessionReportingReport";

    private readonly RealtimeStopwatch _stopwatch = new();
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new(StringComparer.Ordinal);
    private bool _isSessionDataUpdateInProgress;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;

    /// <summary>Loads the stored impressions and waits for the controller and the backend client.</summary>
    public QorGmSessionReporting()
    {
        var stored = new List<ImpressionData>();
        var raw = PlayerPrefs.GetString(RawImpressionDataKey, SessionJson.EmptyContainer);
        if (SessionJson.TryReadImpressions(raw, stored, out var problem))
        {
            foreach (var impression in stored)
            {
                _impressionDataCollection[CollectionKey(impression)] = impression;
            }
        }
        else
        {
            SetAside(RawImpressionDataKey, raw, problem!);
        }

        QorGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        QorGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        QorGmControllerBase.DoAfterInitialized(OnControllerInitialized);
        QorGm.DoAfterInitialized(OnClientInitialized);
    }

    public QorLog Log { get; } = new("QorGmSessionReporting", DebugLevels.Debug);

    /// <summary>Whether the play-time stopwatch runs (it stops while paused or unfocused).</summary>
    public bool IsTimerRunning => _stopwatch.IsRunning;

    public bool IsReportInProgress => _isSessionDataUpdateInProgress;

    public bool IsIntervalRoutineRunning => CoroutineController.IsCoroutineRunning(IntervalRoutineKey);

    /// <summary>Adds one impression record of the ad wrapper's impression callback and stores every impression.</summary>
    public void SaveAdWatched(ImpressionData impressionData)
    {
        ArgumentNullException.ThrowIfNull(impressionData);
        var key = CollectionKey(impressionData);
        if (_impressionDataCollection.TryGetValue(key, out var known))
        {
            known.c += impressionData.c;
            known.r += impressionData.r;
        }
        else
        {
            _impressionDataCollection[key] = new ImpressionData(impressionData.g, impressionData.n, impressionData.f, impressionData.c, impressionData.r);
        }

        PlayerPrefs.SetString(RawImpressionDataKey, SessionJson.WriteImpressions(_impressionDataCollection.Values));
    }

    /// <summary>Counts one shown ad of <paramref name="adFormat"/> (banner, interstitial or rewarded video).</summary>
    public void SaveAdWatched(AdFormat adFormat)
    {
        string unit;
        switch (adFormat)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                unit = "banner";
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                unit = "rewarded_video";
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                unit = "interstitial";
                break;
            default:
                Log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                return;
        }

        SaveAdWatched(new ImpressionData(null, "NaN", unit, 1, 0));
        Log.Debug("Ad Watch is count");
    }

    /// <summary>Adds <paramref name="duration"/> to the stored play seconds when asked, then reports if the client can.</summary>
    public void ReportSession(int duration, bool updateDuration)
    {
        if (updateDuration)
        {
            PlayerPrefs.SetInt(DurationKey, PlayerPrefs.GetInt(DurationKey) + duration);
        }

        if (!QorGm.IsInitialized)
        {
            return;
        }

        if (QorGm.GameSettings.LegacyMarketingEnabled)
        {
            ReportLegacySession();
            return;
        }

        if (_isSessionDataUpdateInProgress)
        {
            Log.Error("Task Is Already Running!");
            return;
        }

        _isSessionDataUpdateInProgress = true;
        CoroutineController.StartCoroutine(ReportSessionData(updateDuration), ReportRoutineKey, overrideIfExists: true);
    }

    /// <summary>Empties the impressions and the play seconds not yet put into a record.</summary>
    public void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(RawImpressionDataKey, SessionJson.EmptyContainer);
            PlayerPrefs.SetInt(DurationKey, 0);
        }
    }

    /// <summary>Acknowledges the keys the backend accepted ("updateSessionDataSuccess").</summary>
    public void NotifyServerWithKeys()
    {
        if (PlayerPrefs.GetString(UpdatedSessionDataKeys).Length == 0)
        {
            Log.Error("No keys to notify server!", "NotifyServer");
            return;
        }

        CoroutineController.StartCoroutine(NotifyServerRoutine());
    }

    public void StartIntervalRoutine()
    {
        StopIntervalRoutine();
        CoroutineController.StartCoroutine(SendSessionDataInInterval(), IntervalRoutineKey);
    }

    public void StopIntervalRoutine()
    {
        if (CoroutineController.IsCoroutineRunning(IntervalRoutineKey))
        {
            CoroutineController.StopCoroutine(IntervalRoutineKey);
        }
    }

    public void RestartTimer() => _stopwatch.Restart();

    public void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);

    public void OnFocusStateChanged(bool focused) => HandleTimerAndReportSession(!focused);

    /// <summary>A quit stores the play seconds since the last report; they go out with the next one, in this run or the next.</summary>
    public void OnApplicationQuit() => HandleTimerAndReportSession(true);

    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    /// <summary>The native prompt stops the clock without reporting; the status change that follows starts it from zero.</summary>
    public void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        if (atStart)
        {
            _stopwatch.Stop();
        }
    }

    private static string CollectionKey(ImpressionData impression) => impression.n + "_" + impression.f;

    private void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop)
        {
            if (_stopwatch.IsRunning)
            {
                // Counted now, so the clock starts from zero: a paused interval must not count these seconds again.
                _stopwatch.Stop();
                var seconds = _stopwatch.ElapsedWholeSeconds;
                _stopwatch.Reset();
                ReportSession(seconds, true);
            }

            return;
        }

        if (!_stopwatch.IsRunning)
        {
            _stopwatch.Restart();
        }
    }

    private void OnControllerInitialized()
    {
        QorGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        QorGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        QorGmControllerBase.ApplicationQuit += OnApplicationQuit;
        _stopwatch.Restart();
    }

    private void OnClientInitialized()
    {
        if (QorGm.GameSettings.LegacyMarketingEnabled)
        {
            return;
        }

        // Keys accepted in an earlier run but never acknowledged go out now, not only after the next report.
        if (PlayerPrefs.GetString(UpdatedSessionDataKeys).Length > 0)
        {
            NotifyServerWithKeys();
        }

        ReportSession(0, false);
        StartIntervalRoutine();
    }

    private void ReportLegacySession()
    {
        var duration = PlayerPrefs.GetInt(DurationKey);
        if (duration <= 0)
        {
            Log.Error("Duration can NOT be lower than 1!");
            return;
        }

        var form = QorGm.CreateRequest();
        form.AddField("playerId", QorGm.PlayerId);
        form.AddField("duration", duration);
        form.AddField("rewardedWatched", _rewardedCountInCurrentSession);
        form.AddField("interstitialWatched", _interstitialCountInCurrentSession);
        form.AddField("bannerWatched", _bannerCountInCurrentSession);

        // Fire and forget: the legacy counters are cleared whether or not the request arrives.
        _ = QorGm.Post(UpdateSessionPath, form, 0, chunked: true);
        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        ClearImpressionData();
    }

    private IEnumerator ReportSessionData(bool updateDuration)
    {
        if (!QorGm.IsInitialized)
        {
            Log.Error("Qorvex GM is NOT initialized yet!");
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        var duration = PlayerPrefs.GetInt(DurationKey);
        if (updateDuration && duration <= 0)
        {
            Log.Error("Duration can NOT be lower than 1!");
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        StopIntervalRoutine();
        var queue = LoadQueue();
        var raw = PlayerPrefs.GetString(RawImpressionDataKey, SessionJson.EmptyContainer);
        if (duration > 0 || raw != SessionJson.EmptyContainer)
        {
            var record = new SentSessionData(NewKey(), duration, raw);
            if (Log.IsEnabled(DebugLevels.Debug))
            {
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, LogText.Escape(raw)));
            }

            queue.Add(record);

            // The record and the end of the counters it covers are one commit: neither lost nor counted twice.
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetString(SentImpressionDataKey, SessionJson.WriteSessions(queue));
                PlayerPrefs.SetLong(LastKeySecondsKey, KeySeconds(record.k));
                ClearImpressionData();
            }
        }

        if (queue.Count == 0)
        {
            // Nothing to send (a fresh save's first start): the interval stopped above must run again, or the
            // first session's play time would wait for a pause.
            StartIntervalRoutine();
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        var sentKeys = new List<string>(queue.Count);
        foreach (var record in queue)
        {
            sentKeys.Add(record.k);
        }

        var sessionData = PlayerPrefs.GetString(SentImpressionDataKey);
        if (Log.IsEnabled(DebugLevels.Debug))
        {
            Log.Debug("Sending Session Data:\n" + LogText.Escape(sessionData));
        }

        var form = QorGm.CreateRequest();
        form.AddField("playerId", QorGm.PlayerId);
        form.AddField("sessionData", sessionData);
        form.AddField("mediation", Mediation);
        var request = QorGm.Post(UpdateSessionDataPath, form, RequestTimeout, chunked: true);
        yield return request;

        if (request.responseCode == 200)
        {
            AcceptSent(sentKeys);
            NotifyServerWithKeys();
            StartIntervalRoutine();
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.responseCode,
            LogText.Escape(request.error ?? string.Empty),
            LogText.Escape(request.text)));
        CoroutineController.DoAfterGivenTime(RetryInterval, () => ReportSession(duration, false), RetrySessionDataKey, overrideIfExists: true);
        _isSessionDataUpdateInProgress = false;
    }

    /// <summary>Takes the accepted records out of the queue and adds their keys to the acknowledgements, in one commit.</summary>
    private void AcceptSent(List<string> sentKeys)
    {
        var queue = LoadQueue();
        foreach (var key in sentKeys)
        {
            for (var index = queue.Count - 1; index >= 0; index--)
            {
                if (queue[index].k == key)
                {
                    queue.RemoveAt(index);
                    break;
                }
            }
        }

        var joined = string.Join(",", sentKeys);
        var stored = PlayerPrefs.GetString(UpdatedSessionDataKeys);
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(SentImpressionDataKey, queue.Count == 0 ? SessionJson.EmptyContainer : SessionJson.WriteSessions(queue));
            PlayerPrefs.SetString(UpdatedSessionDataKeys, stored.Length == 0 ? joined : stored + "," + joined);
        }
    }

    private IEnumerator NotifyServerRoutine()
    {
        if (!QorGm.IsInitialized)
        {
            Log.Error("Qorvex GM is NOT initialized yet!");
            yield break;
        }

        var keys = PlayerPrefs.GetString(UpdatedSessionDataKeys);
        var form = QorGm.CreateRequest();
        form.AddField("keys", keys);
        Log.Debug("Sending UpdateSessionDataSuccess with: " + LogText.Escape(keys));
        var request = QorGm.Post(UpdateSessionDataSuccessPath, form, RequestTimeout, chunked: true);
        yield return request;

        if (request.responseCode != 200)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.responseCode,
                LogText.Escape(request.error ?? string.Empty),
                LogText.Escape(request.text)));
            CoroutineController.DoAfterGivenTime(RetryInterval, NotifyServerWithKeys, RetrySessionSuccessDataKey, overrideIfExists: true);
            yield break;
        }

        Log.Debug("UpdateSessionDataSuccess successful");

        // Only the keys sent are done: keys accepted while this was in flight stay for the next acknowledgement.
        var now = PlayerPrefs.GetString(UpdatedSessionDataKeys);
        var rest = now.StartsWith(keys, StringComparison.Ordinal) ? now[keys.Length..].TrimStart(',') : now;
        PlayerPrefs.SetString(UpdatedSessionDataKeys, rest);
        if (rest.Length > 0)
        {
            CoroutineController.DoAfterFixedUpdate(NotifyServerWithKeys);
        }
    }

    private IEnumerator SendSessionDataInInterval()
    {
        var wait = new WaitForSeconds(SendSessionDataInterval);
        while (true)
        {
            yield return wait;
            if (!_stopwatch.IsRunning)
            {
                // Paused or unfocused: no play time passed, and the pause already reported what did.
                continue;
            }

            Log.Debug("Interval arrived. Send Session Data!");
            _stopwatch.Stop();
            var seconds = _stopwatch.ElapsedWholeSeconds;
            _stopwatch.Restart();
            ReportSession(seconds, true);
        }
    }

    /// <summary>The stored queue; an unreadable one is kept aside under its own key (and said so) and the queue starts over.</summary>
    private List<SentSessionData> LoadQueue()
    {
        var queue = new List<SentSessionData>();
        var text = PlayerPrefs.GetString(SentImpressionDataKey, SessionJson.EmptyContainer);
        if (!SessionJson.TryReadSessions(text, queue, out var problem))
        {
            SetAside(SentImpressionDataKey, text, problem!);
        }

        return queue;
    }

    private void SetAside(string key, string text, string problem)
    {
        var aside = key + "Unreadable";
        Log.Error("The stored \"" + key + "\" " + problem + "; it is kept under \"" + aside + "\" and reporting starts over");
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(aside, text);
            PlayerPrefs.SetString(key, SessionJson.EmptyContainer);
        }
    }

    /// <summary>Player id + "_" + the server's Unix second, moved past the newest key made on this device.</summary>
    private static string NewKey()
    {
        var seconds = new DateTimeOffset(DateTime.SpecifyKind(QorGm.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        seconds = Math.Max(seconds, PlayerPrefs.GetLong(LastKeySecondsKey) + 1);
        return QorGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static long KeySeconds(string key) =>
        long.TryParse(key.AsSpan(key.LastIndexOf('_') + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
}
