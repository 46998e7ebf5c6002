/*
 * Times named steps of a player's progress and delivers the finished ones to the backend in
 * batches. StartProgress puts a record among the running steps; StopProgress moves it to the
 * finished ones, merges it with equal results, stores it and calls SendProgress. SendRoutine runs
 * one at a time: TakeBatch hands it the stored batch or makes one from the finished records, and
 * the batch keys are deleted only after an accepted answer. A rejected send is tried again after
 * RetryInterval. The preferences mirror the finished records, and for a persistent reporter the
 * running ones as of the last pause, so the constructor can pick both up.
 */
using System.Collections;
using System.Globalization;
using Platform.Logging;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The player's level funnel: "GameStart" once, then a step per level from its start to its end, timed across
/// pauses, aggregated by step and result and sent to "updatePlayerProgress". A finished step is stored in the
/// same commit that ends it. A send freezes what is finished into a batch with its own id, stored in one commit
/// with the emptied pending store, and resends exactly that batch until the backend takes it, so a lost answer
/// never doubles the counts (the server stores a batch id once); steps finished meanwhile wait for the next batch.
/// </summary>
public sealed class QorGmPlayerProgress
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";
    /// <summary>
    /// Named routines: the send key lets SendProgress see a send in progress, and the retry key
    /// lets a new retry timer replace a waiting one.
    /// </summary>
    public const string RetryRoutineKey = "gmRetrySendProgress";
    public const string SendRoutineKey = "gmSendProgress";
    /// <summary>
    /// Holds 1 once the GameStart step has been closed, not when it begins. Until a first level is
    /// started, each new reporter begins that step again.
    /// </summary>
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";

    /// <summary>The batch in flight: its records as the bare array sent, and its id.</summary>
    public const string BatchKey = "gmPlayerProgressBatch";
    public const string BatchIdKey = "gmPlayerProgressBatchId";
    /// <summary>
    /// Counter behind the batch ids. It outlives the batches and is not removed by DiscardAll, so
    /// numbering continues.
    /// </summary>
    public const string BatchSequenceKey = "gmPlayerProgressBatchSequence";

    public const string GameStartStep = "GameStart";
    public const string UpdatePlayerProgressPath = "updatePlayerProgress";
    public const float RequestTimeout = 30f;
    public const float RetryInterval = 10f;

    private readonly Dictionary<string, PlayerProgress> _nonFinalizedProgressDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerProgress> _finalizedPlayerProgressDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// False until initialization has delivered the server's setting. SendRoutine checks for
    /// initialization first, so that early false is not taken for "tracking is off", which would
    /// discard the records.
    /// </summary>
    private bool _isTrackProgressActive;
    private bool _isWaitingForInitialization;

    public QorGmPlayerProgress(bool isPersistent)
    {
        IsPersistent = isPersistent;
        QorGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        QorGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        QorGm.DoAfterInitialized(() => _isTrackProgressActive = QorGm.GameSettings.TrackProgress);
        if (PlayerPrefs.GetInt(GameStartKey) != 1)
        {
            StartProgress(GameStartStep);
        }

        if (PlayerPrefs.HasKey(PlayerProgressKey))
        {
            Load(PlayerProgressKey, _finalizedPlayerProgressDictionary);
        }

        // A batch left without an accepted answer is sent again even when no finished step is
        // waiting, so either one is reason enough to send.
        if (PlayerPrefs.HasKey(BatchKey) || _finalizedPlayerProgressDictionary.Count > 0)
        {
            SendProgress();
        }

        // Only a persistent reporter takes up steps that were still running when it last stored
        // them; otherwise they are neither stored nor read.
        if (isPersistent && PlayerPrefs.HasKey(NonFinalizedPlayerProgressKey))
        {
            Load(NonFinalizedPlayerProgressKey, _nonFinalizedProgressDictionary);
        }
    }

    public QorLog Log { get; } = new("QorGm", DebugLevels.Debug);

    public bool IsPersistent { get; }

    /// <summary>The next level number this reporter will start.</summary>
    public static int StoredLevel => PlayerPrefs.GetInt(ProgressLevel, 1);

    /// <summary>The steps being timed, by name.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> NonFinalized => _nonFinalizedProgressDictionary;

    /// <summary>The finished steps not yet in a batch, by step and result.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> Finalized => _finalizedPlayerProgressDictionary;

    public void StartProgress() => StartProgress(StoredLevel);

    public void StartProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }

        // The first level start ends the GameStart step as a success. The outer batch holds the
        // flag together with the writes StopProgress makes, so the flag is not stored apart from
        // the step it stands for.
        if (PlayerPrefs.GetInt(GameStartKey) != 1)
        {
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetInt(GameStartKey, 1);
                StopProgress(GameStartStep, 1);
            }
        }

        StartProgress(StepName(level));
    }

    public void StartProgress(string stepName)
    {
        ArgumentNullException.ThrowIfNull(stepName);
        // A persistent reporter may have loaded this step from storage, so starting it again means
        // continuing its timing. Without persistence a second start is a caller's mistake and
        // leaves the running record untouched.
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var running))
        {
            if (IsPersistent)
            {
                running.Resume();
                return;
            }

            Log.Error("Same progress with key: " + stepName + "is ALREADY being tracked!");
            return;
        }

        _nonFinalizedProgressDictionary[stepName] = new PlayerProgress(stepName);
        Log.Debug("Progress Started: " + stepName);
    }

    public void StopProgress(int status) => StopProgress(StoredLevel, status);

    public void StopProgress(int level, int status)
    {
        // Both arguments are checked before anything changes, and each bad one gets its own
        // message. The overload taking a step name has no such check: there, a status other than 1
        // is recorded as 0.
        if (status is < 0 or > 2 || level <= 0)
        {
            if (status is < 0 or > 2)
            {
                Log.Error("Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.");
            }

            if (level <= 0)
            {
                Log.Error("Level can NOT be lower than 1!");
            }

            return;
        }

        StopProgress(StepName(level), status);
    }

    public void StopProgress(string stepName, int status)
    {
        if (Find(stepName, "GetNonFinalizedProgress") is not { } record)
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", "StopProgress");
            return;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        // Status 2 is recorded as a failure, just like 0; it differs only further down, where it
        // advances the level. The record must be finalized before Merge reads its key, since
        // finished steps are grouped by result as well.
        record.Finalize(status == 1 ? 1 : 0);
        _nonFinalizedProgressDictionary.Remove(stepName);

        // The end of the step, its stored record and the level advance are one commit.
        using (PlayerPrefs.Batch())
        {
            Merge(record);
            StoreFinalized();
            // PauseAll may have stored this step as running. Rewriting that copy without it keeps
            // a restart from loading a step that has already been counted; with no stored copy
            // there is nothing to correct.
            if (IsPersistent && PlayerPrefs.HasKey(NonFinalizedPlayerProgressKey))
            {
                PlayerPrefs.SetString(NonFinalizedPlayerProgressKey, ProgressJson.WriteDictionary(_nonFinalizedProgressDictionary));
            }

            // Level steps are recognized by the capital L that StepName puts first. The match is
            // case-sensitive and "GameStart" has none, so ending it leaves the level alone, while
            // a custom name containing an L advances it. The stored level grows by one and is not
            // derived from the step's name.
            if (status is 1 or 2 && stepName.Contains('L', StringComparison.Ordinal))
            {
                PlayerPrefs.SetInt(ProgressLevel, StoredLevel + 1);
            }
        }

        // Comes after the batch is closed, so the send works on a finished step that has already
        // been written.
        SendProgress();
    }

    public void PauseProgress() => PauseProgress(StoredLevel);

    public void PauseProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }

        PauseProgress(StepName(level));
    }

    public void PauseProgress(string stepName)
    {
        if (Find(stepName, nameof(PauseProgress)) is { } record)
        {
            record.Pause();
        }
    }

    public void ResumeProgress() => ResumeProgress(StoredLevel);

    public void ResumeProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }

        ResumeProgress(StepName(level));
    }

    public void ResumeProgress(string stepName)
    {
        if (Find(stepName, nameof(ResumeProgress)) is { } record)
        {
            record.Resume();
        }
    }

    /// <summary>Sends what is finished (and first any batch still waiting for its answer).</summary>
    public void SendProgress()
    {
        // Two sends at once would both post the same stored batch and both clear it afterwards.
        if (CoroutineController.IsCoroutineRunning(SendRoutineKey))
        {
            // The running send looks at the pending records again when it ends.
            return;
        }

        // After a rejected send the finished records may be empty while their batch still waits,
        // so both places are checked before giving up.
        if (_finalizedPlayerProgressDictionary.Count == 0 && !PlayerPrefs.HasKey(BatchKey))
        {
            Log.Error("PlayerProgressCollection is EMPTY", nameof(SendProgress));
            return;
        }

        CoroutineController.StartCoroutine(SendRoutine(), SendRoutineKey);
    }

    public void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused)
        {
            PauseAll();
        }
        else
        {
            ResumeAll();
        }
    }

    /// <summary>
    /// Losing the focus counts as a pause and regaining it as a resume, so time away from the game
    /// is treated alike for both signals.
    /// </summary>
    public void OnFocusStateChanged(bool isFocused) => OnPauseStateChanged(!isFocused);

    /// <summary>
    /// At least three digits: 7 gives "L007" and 1234 gives "L1234". The names are keys in the
    /// stored records and in what is sent, so another format would no longer match steps already
    /// stored.
    /// </summary>
    private static string StepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    private PlayerProgress? Find(string stepName, string operation)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var record))
        {
            return record;
        }

        Log.Error("Player progress with key " + stepName + " does NOT exist!", operation);
        return null;
    }

    private void PauseAll()
    {
        foreach (var record in _nonFinalizedProgressDictionary.Values)
        {
            if (IsPersistent)
            {
                record.SaveDuration();
            }

            record.Pause();
        }

        // Written after every record is paused, so the stored copy holds them in that state. This
        // is the copy a persistent reporter loads at its next construction, should the game not
        // come back from the pause.
        if (IsPersistent)
        {
            PlayerPrefs.SetString(NonFinalizedPlayerProgressKey, ProgressJson.WriteDictionary(_nonFinalizedProgressDictionary));
        }
    }

    private void ResumeAll()
    {
        foreach (var record in _nonFinalizedProgressDictionary.Values)
        {
            record.Resume();
        }
    }

    private void Merge(PlayerProgress record)
    {
        // Failing the same level twice gives one record with both counts and durations added. The
        // first record becomes the total and is changed in place; that is possible because
        // StopProgress has already taken it out of the running steps.
        if (_finalizedPlayerProgressDictionary.TryGetValue(record.Key, out var known))
        {
            known.stepCount += record.stepCount;
            known.stepDuration += record.stepDuration;
            return;
        }

        _finalizedPlayerProgressDictionary[record.Key] = record;
    }

    private void StoreFinalized()
    {
        // With nothing finished the key is removed instead of holding an empty dictionary, so its
        // presence means there are records to load.
        if (_finalizedPlayerProgressDictionary.Count == 0)
        {
            PlayerPrefs.DeleteKey(PlayerProgressKey);
        }
        else
        {
            PlayerPrefs.SetString(PlayerProgressKey, ProgressJson.WriteDictionary(_finalizedPlayerProgressDictionary));
        }
    }

    private void Load(string key, Dictionary<string, PlayerProgress> into)
    {
        var text = PlayerPrefs.GetString(key);
        // Unreadable text is moved to another key and not thrown away. Removing the first key
        // keeps the next launch from stumbling over the same text, and the batch joins the copy
        // and the removal.
        if (!ProgressJson.TryReadDictionary(text, into, out var problem))
        {
            var aside = key + "Unreadable";
            Log.Error("The stored \"" + key + "\" " + problem + "; it is kept under \"" + aside + "\" and not reported", nameof(Load));
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetString(aside, text);
                PlayerPrefs.DeleteKey(key);
            }
        }
    }

    /// <summary>Every pending record is dropped: progress tracking is off on the server.</summary>
    private void DiscardAll()
    {
        // Running steps go too, so a later StopProgress for one of them finds no record and only
        // logs. The level, the GameStart flag and the batch sequence stay.
        _finalizedPlayerProgressDictionary.Clear();
        _nonFinalizedProgressDictionary.Clear();
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.DeleteKey(PlayerProgressKey);
            PlayerPrefs.DeleteKey(BatchKey);
            PlayerPrefs.DeleteKey(BatchIdKey);
            if (IsPersistent)
            {
                PlayerPrefs.DeleteKey(NonFinalizedPlayerProgressKey);
            }
        }
    }

    /// <summary>The batch waiting for an answer, or a new one made from the finished records (stored in one commit with their removal).</summary>
    private (string Id, string Records)? TakeBatch()
    {
        if (PlayerPrefs.HasKey(BatchKey))
        {
            var stored = PlayerPrefs.GetString(BatchKey);
            var check = new List<PlayerProgress>();
            // The parsed list only proves that the text is readable; what gets sent is the stored
            // text itself, so a resend is identical to the first attempt. A batch without an id is
            // set aside as well, since the server could not recognize its repetition.
            if (ProgressJson.TryReadArray(stored, check) && PlayerPrefs.GetString(BatchIdKey) is { Length: > 0 } storedId)
            {
                return (storedId, stored);
            }

            Log.Error("The stored \"" + BatchKey + "\" is not a batch of progress records; it is kept under \"" + BatchKey + "Unreadable\" and not reported", nameof(SendProgress));
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetString(BatchKey + "Unreadable", stored);
                PlayerPrefs.DeleteKey(BatchKey);
                PlayerPrefs.DeleteKey(BatchIdKey);
            }
        }

        if (_finalizedPlayerProgressDictionary.Count == 0)
        {
            return null;
        }

        // Read before the batch and written with it: a stored 4 makes this batch number 5, and 5
        // is stored along with the records that carry it.
        var sequence = PlayerPrefs.GetLong(BatchSequenceKey) + 1;
        // Server time in milliseconds, a dash and the sequence. Marking the time as UTC keeps
        // DateTimeOffset from applying the device's own offset; the sequence separates two batches
        // made within the same millisecond.
        var id = string.Create(CultureInfo.InvariantCulture, $"{new DateTimeOffset(DateTime.SpecifyKind(QorGm.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds()}-{sequence}");
        var records = ProgressJson.WriteArray(_finalizedPlayerProgressDictionary.Values);
        // The records are already serialized, so the dictionary can be emptied. Steps finished
        // from here on collect for the next batch and cannot change the one being sent.
        _finalizedPlayerProgressDictionary.Clear();
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(BatchKey, records);
            PlayerPrefs.SetString(BatchIdKey, id);
            PlayerPrefs.SetLong(BatchSequenceKey, sequence);
            PlayerPrefs.DeleteKey(PlayerProgressKey);
        }

        return (id, records);
    }

    private IEnumerator SendRoutine()
    {
        if (!QorGm.IsInitialized)
        {
            Log.Error("QorGm is NOT Initialized yet!", nameof(SendRoutine));
            // Each attempt before initialization ends here, so the flag limits them to one
            // registered callback; several stops in a row lead to a single later send. The records
            // stay pending meanwhile.
            if (!_isWaitingForInitialization)
            {
                _isWaitingForInitialization = true;
                QorGm.DoAfterInitialized(() =>
                {
                    _isWaitingForInitialization = false;
                    CoroutineController.DoAfterFixedUpdate(SendProgress);
                });
            }

            yield break;
        }

        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            DiscardAll();
            yield break;
        }

        if (TakeBatch() is not { } batch)
        {
            yield break;
        }

        var form = QorGm.CreateRequest();
        form.AddField("playerId", QorGm.PlayerId);
        form.AddField("progress", batch.Records);
        form.AddField("batchId", batch.Id);
        Log.Debug("Sending UpdatePlayerProgress request");
        var request = QorGm.Post(UpdatePlayerProgressPath, form, RequestTimeout, chunked: false);
        yield return request;

        QorGmHelper.GetServerResult(request.text, out var result);
        // A 200 answer is not enough: the body must also yield a result whose return code is not
        // -1. Comparing as text matches -1 whether it arrives as a number or a string.
        var rejected = request.responseCode != 200 || result is null
            || (result.TryGetValue(QorGmHelper.ServerReturnCodeKey, out var code) && Convert.ToString(code, CultureInfo.InvariantCulture) == "-1");
        if (rejected)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}",
                request.responseCode,
                LogText.Escape(request.text.Length > 0 ? request.text : request.error ?? string.Empty)));
            // The batch keys are left in place, so the retry resends the same records under the
            // same id. Replacing an existing timer keeps one retry waiting, however many sends
            // fail.
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryRoutineKey, overrideIfExists: true);
            yield break;
        }

        // Only an accepted batch is removed, records and id together. If it stayed, TakeBatch
        // would hand out the same batch again and the finished steps would never get their turn.
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.DeleteKey(BatchKey);
            PlayerPrefs.DeleteKey(BatchIdKey);
        }

        if (_finalizedPlayerProgressDictionary.Count > 0)
        {
            // Steps that ended during the request were turned away by SendProgress because this
            // routine was running. It is still running here, so the follow-up is deferred; a
            // direct call would be turned away too.
            CoroutineController.DoAfterFixedUpdate(SendProgress);
        }
    }
}
