/*
 * Finds the quality level a device can sustain by trying levels and comparing the frame rates they
 * give. Once the backend client is initialized, Start schedules LoadConfig, which applies a stored
 * level, else a received one, else measures through QuickTune. The host then alternates
 * TakeSnapshot and ApplyResult: the first fills the last and previous frame rates and sets
 * _waitingForApplyResult, the second consumes them and moves the level or finishes. Level changes
 * go through SetQualitySetting, which uses _previousSamples to notice a return to a measured level
 * and ends the search there. SetFinalQualitySetting stores the result, so a later launch starts
 * with tuning completed.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The device's quality level (1 lowest to 10 highest), applied as a render resolution and a frame-rate cap. The
/// level comes from an earlier completed tuning stored on the device, else from the initialize answer, else from
/// a quick measurement; snapshots taken by the host game and evaluated with <see cref="ApplyResult"/> refine it
/// until a final level is stored, reported ("performance") and announced.
/// </summary>
public class QorGmLiveTune
{
    public const int SampleRate = 10;
    /// <summary>
    /// Names both the stored preference and the entry looked up in the initialize parameters, so
    /// changing it affects both lookups in LoadConfig.
    /// </summary>
    public const string QualitySettingKey = "qualitySetting";
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";
    public const string PerformancePath = "performance";
    public const int MinQualitySetting = 1;
    public const int MaxQualitySetting = 10;

    /// <summary>
    /// Thirty samples at fifteen a second make the two seconds that QuickTune measures.
    /// </summary>
    private const int QuickTuneSampleCount = 30;
    private const int QuickTuneSampleRate = 15;

    /// <summary>
    /// First average measured at each level, keyed by level. Later averages for the same level are
    /// not kept, and the mere presence of a key tells SetQualitySetting that the search has come
    /// back.
    /// </summary>
    private readonly Dictionary<int, float> _previousSamples = new();
    private readonly QorGmFpsSampler _fpsSampler = new();
    private readonly int _minInitialFpsLimit = 20;
    /// <summary>
    /// -1 means the device's switch has not been read yet; after the first read or write it holds
    /// the stored number, 1 being on.
    /// </summary>
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    /// <summary>
    /// Stays 0 while no level was stored or received. Applied levels start at 1, so a final level
    /// then differs from it and the source becomes Runtime.
    /// </summary>
    private int _receivedQualitySetting;
    /// <summary>
    /// Divisor of the ratios in ApplyResult and the cap set by Apply. It starts at 60 and drops to
    /// 30 for a slow device; no path raises it again.
    /// </summary>
    private int _targetFps = 60;
    private int _initialFps = -1;
    /// <summary>
    /// -1 marks a snapshot not taken yet. Measured averages are zero or more, so a test for below
    /// zero means "missing" and not "slow".
    /// </summary>
    private float _fpsOnPreviousSnapshot = -1;
    private float _fpsOnlastSnapshot = -1;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    /// <summary>
    /// Both levels begin at the top, so an untuned device counts as running at 10 and the search
    /// works downwards from there.
    /// </summary>
    private int _previousQualitySetting = MaxQualitySetting;
    private int _currentQualitySetting = MaxQualitySetting;

    /// <summary>Records the screen's size and starts once the backend client is initialized.</summary>
    public QorGmLiveTune()
    {
        InitialWidth = Screen.width;
        InitialHeight = Screen.height;
        // Until Start has run, the server's flag is false, so IsLiveTuneEnabled is false and both
        // QuickTune and TakeSnapshot refuse to measure.
        QorGm.DoAfterInitialized(Start);
    }

    /// <summary>Raised with the level each time one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised with the final level, its frame rate and where it came from.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    public QorLog Log { get; } = new("QorGmLiveTune", DebugLevels.Debug);

    public bool IsTuningCompleted { get; private set; }

    public int InitialWidth { get; private set; }

    public int InitialHeight { get; private set; }

    public int CurrentQualitySetting => _currentQualitySetting;

    public int PreviousQualitySetting => _previousQualitySetting;

    public int TargetFps => _targetFps;

    public LiveTuneSource Source => _source;

    /// <summary>On when the device's switch (on when never set) and the server's setting both are; writing stores the switch.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                _isLiveTuneEnabled = PlayerPrefs.HasKey(LiveTuneEnabledKey) ? PlayerPrefs.GetInt(LiveTuneEnabledKey) : 1;
            }

            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            // Updates the cached switch along with the stored one, so the getter sees the change
            // at once. Writing true does not override the server: with its flag off the property
            // still reads false.
            _isLiveTuneEnabled = value ? 1 : 0;
            PlayerPrefs.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>round(average × 9 / target + 1), halves to even, within 1…10.</summary>
    public static int CalculateQualitySetting(float averageFps, int targetFps) =>
        Math.Clamp((int)Math.Round(averageFps * 9.0 / targetFps + 1, MidpointRounding.ToEven), MinQualitySetting, MaxQualitySetting);

    /// <summary>Measures two seconds and lowers the level when the frame rate is at most 75 % of the target.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned())
        {
            return;
        }

        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(QuickTuneSampleCount, QuickTuneSampleRate, average =>
        {
            // The average belongs to the level in force during the measurement, so it is recorded
            // before SetQualitySetting changes that level.
            RecordSample(_currentQualitySetting, average);
            // The comparison is strict: 45 of 60 is exactly 0.75 and goes on to 45 × 9 / 60 + 1 =
            // 7.75, level 8, while 46 leaves the level alone. On that early return _initialFps
            // stays -1, and the first snapshot supplies it.
            if (average / _targetFps > 0.75)
            {
                Log.Debug("Average FPS: " + Text(average) + ", No need to QuickTune!");
                return;
            }

            _initialFps = (int)average;
            var level = CalculateQualitySetting(average, _targetFps);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(average) + ", QualitySetting: " + level);
            SetQualitySetting(level);
        });
    }

    /// <summary>Measures <paramref name="duration"/> seconds at the current level for the next <see cref="ApplyResult"/>.</summary>
    public void TakeSnapshot(int duration)
    {
        if (!CanBeTuned())
        {
            return;
        }

        Log.Debug("Taking Snapshot");
        // A duration of 3 asks for 30 samples at 10 a second. The callback runs only after they
        // are collected, so the fields below change seconds after this method has returned.
        _fpsSampler.TakeSample(duration * SampleRate, SampleRate, average =>
        {
            Log.Debug("## Average FPS: " + Text(average));
            RecordSample(_currentQualitySetting, average);
            // Only the first measurement counts as the initial rate; a value already left by
            // QuickTune is kept.
            if (!(_fpsOnlastSnapshot > 0) && _initialFps == -1)
            {
                _initialFps = (int)average;
                Log.Debug("Initial FPS: " + _initialFps);
            }

            // The older value must be moved before the new one is written, or ApplyResult would
            // compare the snapshot with itself and see no change.
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
            _waitingForApplyResult = true;
        });
    }

    /// <summary>Evaluates the last snapshot: moves the level, or finishes the tuning with it.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }

        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }

        // A level taken from the server has no earlier frame rate to compare with. The first
        // snapshot therefore only becomes the baseline; clearing the flag lets the host take a
        // second one at the same level, and that one is judged.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }

        _waitingForApplyResult = false;
        var last = _fpsOnlastSnapshot;
        var previous = _fpsOnPreviousSnapshot;
        var current = _currentQualitySetting;
        var before = _previousQualitySetting;
        // Decides on the target before the ratios are computed from it. A rate of 20 or less
        // lowers it at any level; at level 5 or below, 40 is already enough. For example, 36 at
        // level 5 gives 36 / 30 = 1.2, target reached, instead of 36 / 60 = 0.6.
        if (last <= _minInitialFpsLimit || (current <= 5 && last <= _minInitialFpsLimit * 2))
        {
            _targetFps = 30;
        }

        var ratio = last / _targetFps;
        // Change since the previous snapshot as a share of the target: 30 to 45 at a target of 60
        // gives 0.25. With no previous snapshot the -1 enters the sum, so 40 gives 41 / 60, about
        // 0.68.
        double increase = (last - previous) / _targetFps;
        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            ratio,
            increase,
            previous,
            current));
        // A jump this large suggests the last step down went further than needed. Testing previous
        // >= 0 keeps the -1 of a missing snapshot from looking like such a jump.
        if (ratio > 0.9f && ratio > 0.95 && increase > 0.3 && previous >= 0)
        {
            Log.Debug("Target FPS is reached. But There was too big difference try higher value");
            // Coming from 10 to 5, the middle 7.5 rounds to 8. Coming from 5 to 4, 4.5 rounds to
            // 4, the level already in force, so one step up is taken instead to keep the search
            // moving.
            var middle = Middle(before, current);
            SetQualitySetting(middle == current ? current + 1 : middle);
        }
        else if (ratio > 0.9f)
        {
            Log.Debug("Target FPS is reached");
            SetFinalQualitySetting(current);
        }
        else if (Math.Abs(increase) < 0.05)
        {
            // Less than 5 % of the target, under 3 frames at 60, means the last change of level
            // bought nothing, so further steps are not tried.
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(last));
            SetFinalQualitySetting(current);
        }
        else if (increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            var middle = Middle(before, current);
            SetQualitySetting(middle == current ? current - 1 : middle);
        }
        else if (increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(before);
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            // The estimate is used only when it goes down. At 48 of 60 it is 8.2, level 8: from 10
            // that is taken, but from 7 it would go up, so the level becomes 6.
            var estimate = CalculateQualitySetting(last, _targetFps);
            SetQualitySetting(estimate < current ? estimate : current - 1);
        }
    }

    /// <summary>Sends the tuned level and frame rates of this device model ("performance"); not retried.</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(PerformanceReport(qualitySetting, initialFps, finalFps));

    /// <summary>Makes <paramref name="level"/> (clamped to 1…10) the one in force: the frame-rate cap, vertical sync off, then the announcement.</summary>
    public virtual void SetQualitySetting(int level)
    {
        level = Math.Clamp(level, MinQualitySetting, MaxQualitySetting);
        // Asking for the level in force applies it again but leaves _previousQualitySetting alone,
        // so the next ApplyResult still knows which level came before.
        if (level == _currentQualitySetting)
        {
            Apply(level);
            return;
        }

        // An already measured level means the search would repeat itself. With 10 at 30 frames and
        // 6 at 50, going from 6 back to 10 ends at 6, the better sample, not at the level asked
        // for.
        var inCircle = _previousSamples.ContainsKey(level);
        if (inCircle)
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var best = level;
            var bestFps = float.MinValue;
            foreach (var (sampled, fps) in _previousSamples)
            {
                if (fps > bestFps)
                {
                    best = sampled;
                    bestFps = fps;
                }
            }

            Log.Debug("## BEST SAMPLE: QualitySetting: " + best + ", FPS: " + Text(bestFps));
            level = best;
            // SetFinalQualitySetting takes the cap and the reported rate from this field, so it
            // must hold the rate of the chosen level and not that of the latest snapshot.
            _fpsOnlastSnapshot = bestFps;
        }

        Log.Debug("Set QualitySetting: " + level);
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = level;
        Apply(level);
        if (inCircle)
        {
            SetFinalQualitySetting(level);
        }
    }

    private static int Middle(int a, int b) => (int)Math.Round((a + b) * 0.5, MidpointRounding.ToEven);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void Start(Dictionary<string, object?> parameters, QorGmGameSettings settings)
    {
        _isLiveTuneEnabledFromGameSettings = settings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled)
        {
            return;
        }

        InitialWidth = Screen.width;
        InitialHeight = Screen.height;
        _source = LiveTuneSource.None;
        // The parameters are captured and read after a fixed update, not inside the initialization
        // callback.
        CoroutineController.DoAfterFixedUpdate(() => LoadConfig(parameters));
    }

    private void LoadConfig(Dictionary<string, object?> parameters)
    {
        // -1 stands for nothing stored. A stored level marks the tuning completed before it is
        // applied, so no measurement runs in this session, and TuningCompleted is not raised for
        // it.
        var stored = PlayerPrefs.GetInt(QualitySettingKey, -1);
        if (stored >= 0)
        {
            _receivedQualitySetting = stored;
            IsTuningCompleted = true;
            Log.Debug("Local Config will be applied. QualitySetting: " + stored);
            ApplyConfig(stored);
            _isConfigApplied = true;
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }

        var applied = false;
        if (parameters.TryGetValue(QualitySettingKey, out var value) && value is not null)
        {
            // Going through text accepts the level both as a number and as a string: 7 and "7"
            // parse, while 7.5 is malformed and leads to QuickTune, just like a missing value.
            var text = Convert.ToString(value, CultureInfo.InvariantCulture);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                _source = LiveTuneSource.Remote;
                _receivedQualitySetting = level;
                Log.Debug("Received QualitySetting from Server. QualitySetting: " + level);
                ApplyConfig(level);
                applied = true;
            }
            else
            {
                Log.Error("Server returned MALFORMED QualitySetting");
            }
        }
        else
        {
            Log.Debug("Server did NOT return any QualitySetting");
        }

        _isConfigApplied = applied;
        if (!applied)
        {
            QuickTune();
        }
    }

    private void ApplyConfig(int level)
    {
        Log.Info("Config will be applied. QualitySetting: " + level);
        SetQualitySetting(level);
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }

        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }

        // A new measurement would overwrite the rates ApplyResult has yet to judge, so it waits
        // until they are consumed.
        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }

        return true;
    }

    private void RecordSample(int level, float average)
    {
        if (!_previousSamples.TryAdd(level, average))
        {
            Log.Warning("Sample is ALREADY recorded");
        }
    }

    private void Apply(int level)
    {
        // The cap and vertical sync are set before the event, so its handlers run with both in
        // place. No resolution is set here; handlers get the level.
        Application.targetFrameRate = _targetFps;
        Screen.vSync = false;
        QualitySettingsApplied?.Invoke(level);
    }

    private void SetFinalQualitySetting(int level)
    {
        // Set before the report and the event, so a TuningCompleted handler that asks for another
        // snapshot or result is turned away.
        IsTuningCompleted = true;
        var finalFps = (int)_fpsOnlastSnapshot;
        Log.Info("Best value for Quality Setting is: " + level + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        PlayerPrefs.SetInt(QualitySettingKey, level);
        // The cap becomes the rate actually measured, cut to whole frames (58.7 gives 58), and
        // replaces the target that Apply had set.
        Application.targetFrameRate = finalFps;
        if (_receivedQualitySetting != level)
        {
            _source = LiveTuneSource.Runtime;
        }

        ReportPerformance(level, _initialFps, finalFps);
        TuningCompleted?.Invoke(level, finalFps, _source);
    }

    private IEnumerator PerformanceReport(int qualitySetting, int initialFps, int finalFps)
    {
        // Without an initialized client and its config there is no request to fill, so the report
        // is dropped with a log entry; the level itself is already stored by then.
        if (!QorGm.IsInitialized || QorGm.Config is not { } config)
        {
            Log.Error("QorGm is NOT Initialized yet!");
            yield break;
        }

        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            QorGm.PlayerId,
            config.GameId,
            qualitySetting,
            initialFps,
            finalFps));
        var form = QorGm.CreateRequest();
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("qualitySetting", qualitySetting);
        form.AddField("initialFps", initialFps);
        form.AddField("finalFps", finalFps);
        var request = QorGm.Post(PerformancePath, form, 0, chunked: false);
        yield return request;

        if (request.responseCode != 200)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "Performance report REJECTED! responseCode: {0} errorCode: {1}",
                request.responseCode,
                Platform.Logging.LogText.Escape(request.text.Length > 0 ? request.text : request.error ?? string.Empty)));
        }
        else if (QorGmHelper.GetServerResult(request.text, out _))
        {
            Log.Info("Performance report is sent!");
        }
    }
}
