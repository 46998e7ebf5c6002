using System.Globalization;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The scene component that hosts the backend client. Created, it builds the <see cref="QorGm"/> facade with the
/// game's settings, starts the connection monitor and ties the quality level to the render resolution; when the
/// scene starts it creates the client identity and starts initialization (or, with no backend address, the
/// cached settings alone). It is initialized one physics step after the remote settings were installed or
/// found missing, which is what the game waits for. Pause, focus and quit become its events after the first frame.
/// </summary>
public abstract class QorGmControllerBase : SingletonBehaviour<QorGmControllerBase>
{
    public const string IsCustomBuildNumberUsageForcedKey = "IsCustomBuildNumberUsageForced";
    public const string CustomBuildNumberKey = "CustomBuildNumber";

    private static readonly EngineValue<bool> _isInitialized = new(false);
    private static readonly EngineEvent _initialized = new();
    private static readonly EngineEvent<bool> _pauseStateChanged = new();
    private static readonly EngineEvent<bool> _focusStateChanged = new();
    private static readonly EngineEvent _applicationQuit = new();
    private static readonly EngineEvent _updateRequired = new();
    private static readonly EngineEvent<int, int> _resolutionChanged = new();

    /// <summary>The game's id at the backend; 0 is no game.</summary>
    public int gameId;

    /// <summary>The game's secret key at the backend: a setting, never logged or saved.</summary>
    public string secretKey = string.Empty;

    public GameSettings gameSettings = new();

    private bool _firstFrame;
    private RemoteBool? _idfaAuthenticationOnInitialize;

    public static event Action? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
    }

    public static event Action<bool>? PauseStateChanged
    {
        add => _pauseStateChanged.Add(value);
        remove => _pauseStateChanged.Remove(value);
    }

    public static event Action<bool>? FocusStateChanged
    {
        add => _focusStateChanged.Add(value);
        remove => _focusStateChanged.Remove(value);
    }

    public static event Action? ApplicationQuit
    {
        add => _applicationQuit.Add(value);
        remove => _applicationQuit.Remove(value);
    }

    /// <summary>Raised once after initialization when the server asks for a newer application version.</summary>
    public static event Action? UpdateRequired
    {
        add => _updateRequired.Add(value);
        remove => _updateRequired.Remove(value);
    }

    /// <summary>Raised with the new render resolution when a quality level changes it.</summary>
    public static event Action<int, int>? ResolutionChanged
    {
        add => _resolutionChanged.Add(value);
        remove => _resolutionChanged.Remove(value);
    }

    /// <summary>Becomes true once; writing the current value does nothing.</summary>
    public static bool IsInitialized
    {
        get => _isInitialized.Value;
        private set
        {
            if (_isInitialized.Value == value)
            {
                return;
            }

            _isInitialized.Value = value;
            if (value)
            {
                _initialized.Raise();
            }
        }
    }

    public static bool IsCustomBuildNumberUsageForced
    {
        get => PlayerPrefs.GetInt(IsCustomBuildNumberUsageForcedKey) == 1;
        set => PlayerPrefs.SetInt(IsCustomBuildNumberUsageForcedKey, value ? 1 : 0);
    }

    public static float CustomBuildNumber
    {
        get => PlayerPrefs.GetFloat(CustomBuildNumberKey);
        set => PlayerPrefs.SetFloat(CustomBuildNumberKey, value);
    }

    /// <summary>Whether tracking authorization is asked for once initialized.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize => _idfaAuthenticationOnInitialize ??= new RemoteBool(QorRemoteKeys.IdfaAuthenticationOnInitialize);

    /// <summary>True until the first physics step has passed: pause and focus are not announced before.</summary>
    public bool IsOnFirstFrame => _firstFrame;

    protected QorLog Log { get; private set; } = new("QorGmControllerBase", DebugLevels.Debug);

    /// <summary>Runs <paramref name="action"/> now when initialized, otherwise once, when <see cref="Initialized"/> is raised.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized()
        {
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>Whether the server's minimum version is above this one; no value before the backend client is initialized.</summary>
    public bool? IsUpdateRequired()
    {
        if (!QorGm.IsInitialized || QorGm.Config is not { } config)
        {
            Log.Error("Qorvex GM is not initialized yet!");
            return null;
        }

        var clientVersion = config.ClientVersion;
        var minimum = QorGm.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minimum.ToString("G", CultureInfo.InvariantCulture));
        return minimum > clientVersion;
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);
        _firstFrame = true;
        Log = new QorLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();

        // No certificate check of our own is installed: server certificates get the platform's standard validation.
        _ = new QorGm(new QorGmGameSettings(string.Empty, gameSettings.LegacyMarketingEnabled, gameSettings.PersistentProgressEnabled));
        QorGm.LiveTune.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    protected override void Start()
    {
        Log.Debug("Initializing");
        var remoteSettings = QorGm.RemoteSettings;
        remoteSettings.DoAfterInitialized(() => IsInitialized = true);
        if (QorGm.HasBackend)
        {
            QorGm.Initialize(new QorGmConfig(gameId, secretKey));
        }
        else
        {
            Log.Info("No backend is set: the game runs on the cached remote settings, or on the defaults");
            if (remoteSettings is QorGmRemoteSettings backendSettings)
            {
                backendSettings.InitializeInOfflineMode();
            }
            else if (!remoteSettings.IsInitialized)
            {
                remoteSettings.SetRemoteSettingsReceived(false);
            }
        }

        DoAfterInitialized(OnInitialized);
    }

    protected override void OnDestroy()
    {
        QorGm.LiveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
        _idfaAuthenticationOnInitialize?.Dispose();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Log.Debug("OnApplicationPause: " + pauseStatus);
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }

        if (pauseStatus && QorGm.Config is { } config)
        {
            config.LastActiveAt = DateTime.UtcNow;
        }

        _pauseStateChanged.Raise(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Debug("OnApplicationFocus: " + hasFocus);
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }

        _focusStateChanged.Raise(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (QorGm.Config is { } config)
        {
            config.LastActiveAt = DateTime.UtcNow;
        }

        _applicationQuit.Raise();
    }

    /// <summary>
    /// Scales the render resolution by (level + 8) / 18 of the resolution tuning started from, so level 10 is
    /// that resolution and level 1 half of it; the window itself stays as it is.
    /// </summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        Log.Debug("QualitySetting: " + qualitySetting + "Multiplier: " + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var liveTune = QorGm.LiveTune;
        var (width, height) = ScaledResolution(qualitySetting, liveTune.InitialWidth, liveTune.InitialHeight);
        Screen.SetResolution(width, height);
        Log.Debug("Resolution is set. W: " + width + ", H: " + height);
        if (width * height != liveTune.InitialWidth * liveTune.InitialHeight)
        {
            Log.Debug("Resolution is changed!");
            _resolutionChanged.Raise(width, height);
        }
    }

    /// <summary>The render resolution of a quality level: each side times (level + 8) / 18, rounded half to even.</summary>
    public static (int Width, int Height) ScaledResolution(int qualitySetting, int initialWidth, int initialHeight)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        return ((int)Math.Round(multiplier * initialWidth, MidpointRounding.ToEven), (int)Math.Round(multiplier * initialHeight, MidpointRounding.ToEven));
    }

    private void OnInitialized()
    {
        if (IdfaAuthenticationOnInitialize)
        {
            QorGmIDFAController.TryToInitiateAuthorization(true, true);
        }

        if (IsUpdateRequired() == true)
        {
            Log.Error("Min Client Version requirement does NOT satisfied!");
            _updateRequired.Raise();
        }
    }
}
