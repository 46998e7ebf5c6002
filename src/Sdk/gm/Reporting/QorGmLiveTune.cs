using System.Globalization;
using Platform;
using Platform.App;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The device's quality level (1 lowest to 10 highest), applied as a render resolution and a frame-rate cap.
/// Applying a level is here; choosing one (stored, remote or measured) comes with the live tuning itself, so
/// until then the level stays at 10 and no tuning is ever reported as completed.
/// </summary>
public class QorGmLiveTune
{
    public const string QualitySettingKey = "qualitySetting";
    public const int MinQualitySetting = 1;
    public const int MaxQualitySetting = 10;

    private readonly int _targetFps = 60;
    private int _previousQualitySetting = MaxQualitySetting;
    private int _currentQualitySetting = MaxQualitySetting;

    /// <summary>Records the screen's size as the resolution every level scales from.</summary>
    public QorGmLiveTune()
    {
        InitialWidth = Screen.width;
        InitialHeight = Screen.height;
    }

    /// <summary>Raised with the level each time one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    public QorLog Log { get; } = new("QorGmLiveTune", DebugLevels.Debug);

    public bool IsTuningCompleted => false;

    public int InitialWidth { get; }

    public int InitialHeight { get; }

    public int CurrentQualitySetting => _currentQualitySetting;

    public int PreviousQualitySetting => _previousQualitySetting;

    /// <summary>Makes <paramref name="level"/> (clamped to 1…10) the one in force: the frame-rate cap, vertical sync off, then the announcement.</summary>
    public virtual void SetQualitySetting(int level)
    {
        level = Math.Clamp(level, MinQualitySetting, MaxQualitySetting);
        if (level != _currentQualitySetting)
        {
            Log.Debug("Set QualitySetting: " + level.ToString(CultureInfo.InvariantCulture));
            _previousQualitySetting = _currentQualitySetting;
            _currentQualitySetting = level;
        }

        Application.targetFrameRate = _targetFps;
        Screen.vSync = false;
        QualitySettingsApplied?.Invoke(level);
    }
}
