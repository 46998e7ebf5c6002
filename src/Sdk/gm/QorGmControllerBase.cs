using Platform;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The scene component that hosts the backend client and tells the game when it may start: it is initialized
/// one physics step after the remote settings were installed or found missing.
/// </summary>
public abstract class QorGmControllerBase : SingletonBehaviour<QorGmControllerBase>
{
    private static readonly EngineValue<bool> _isInitialized = new(false);
    private static readonly EngineEvent _initialized = new();

    public static event Action? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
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

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);
        Log = new QorLog(GetType().Name, DebugLevels.Debug);
    }

    protected override void Start()
    {
        Log.Debug("Initializing");
        var remoteSettings = QorGm.RemoteSettings;
        remoteSettings.DoAfterInitialized(() => IsInitialized = true);

        // No backend client yet: the settings are found missing at once, so every tunable keeps its default.
        if (!remoteSettings.IsInitialized)
        {
            remoteSettings.SetRemoteSettingsReceived(false);
        }
    }
}
