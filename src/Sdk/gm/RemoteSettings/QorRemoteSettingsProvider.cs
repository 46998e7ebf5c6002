using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// Where remote variables read the backend's settings from. A concrete provider installs a settings set and calls
/// <see cref="SetRemoteSettingsReceived"/>: the variables update at once, and the provider counts as initialized
/// one physics step later, so whatever waits for it finds every variable already updated.
/// </summary>
public abstract class QorRemoteSettingsProvider
{
    /// <summary>The scheduler key of the pending initialization.</summary>
    public const string InitializationKey = "gmRemoteSettingsInitialization";

    private bool _pendingSuccess;

    /// <summary>Raised once the provider is usable; the argument tells whether settings were received.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised each time a settings set has been installed (true) or found missing (false).</summary>
    public event Action<bool>? RemoteSettingsReceived;

    public bool IsInitialized { get; private set; }

    public bool IsRemoteSettingsReceived { get; private set; }

    protected QorLog Log { get; } = new("QorRemoteSettingsProvider", DebugLevels.Info);

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);

    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>Runs <paramref name="action"/> now when initialized, otherwise once, at the next initialization.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(bool isSuccess)
        {
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>Called by a concrete provider once a settings set was installed (true) or found missing (false).</summary>
    public void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);

        // A second set arriving before the pending step completes joins it: initialization reports the latest.
        _pendingSuccess = isSuccess;
        if (!CoroutineController.IsCoroutineRunning(InitializationKey))
        {
            CoroutineController.DoAfterFixedUpdate(CompleteInitialization, InitializationKey);
        }
    }

    /// <summary>
    /// A fresh engine start: the provider waits for settings again. The variables bound to it stay
    /// subscribed (they live as long as the process); whoever waited for the old start is dropped.
    /// </summary>
    internal void ForgetInitialization()
    {
        IsInitialized = false;
        IsRemoteSettingsReceived = false;
        Initialized = null;
        OnForget();
        Forgotten?.Invoke();
    }

    /// <summary>Raised by a fresh engine start, after the provider forgot its settings: variables go back to their defaults.</summary>
    internal event Action? Forgotten;

    /// <summary>What a concrete provider drops or renews at a fresh engine start.</summary>
    protected virtual void OnForget()
    {
    }

    private void CompleteInitialization()
    {
        IsInitialized = true;
        Initialized?.Invoke(_pendingSuccess);
    }
}
