using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// A tunable with a remote key and a built-in default: it reads its default until settings holding its key
/// arrive, then the remote value, and raises <see cref="ValueUpdated"/> on every update. Readers read it at each use.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    // Every key a variable was made for, with its default: the console lists the settings nobody sent. A table of names, not per run.
    private static readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);

    private readonly QorLog _log = new("RemoteVariable", DebugLevels.Info);
    private readonly QorRemoteSettingsProvider? _provider;

    /// <summary>An empty key makes a plain constant that never changes.</summary>
    protected RemoteVariable(string remoteKey, object defaultValue)
    {
        RemoteKey = remoteKey ?? string.Empty;
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (string.IsNullOrEmpty(RemoteKey))
        {
            return;
        }

        _defaults[RemoteKey] = defaultValue;
        _provider = QorGm.RemoteSettings;
        TryUpdateValue(true);
        _provider.RemoteSettingsReceived += TryUpdateValue;
        _provider.Forgotten += ReturnToDefault;
    }

    /// <summary>Raised after each update from remote settings.</summary>
    public event Action? ValueUpdated;

    /// <summary>Set once a remote value has been applied.</summary>
    public bool IsUpdated { get; private set; }

    public string RemoteKey { get; }

    public object DefaultValue { get; }

    public object Value { get; protected set; }

    /// <summary>Every remote key a variable was made for, with that variable's default.</summary>
    public static IReadOnlyDictionary<string, object> KnownDefaults => _defaults;

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    public override string ToString() => ConvertToString();

    public abstract string ConvertToString();

    /// <summary>Stops following remote settings.</summary>
    public void Dispose()
    {
        if (_provider is not null)
        {
            _provider.RemoteSettingsReceived -= TryUpdateValue;
            _provider.Forgotten -= ReturnToDefault;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Reads this variable's key from <paramref name="provider"/> into <see cref="Value"/>.</summary>
    protected abstract void UpdateValue(QorRemoteSettingsProvider provider);

    private void ReturnToDefault()
    {
        Value = DefaultValue;
        IsUpdated = false;
    }

    private void TryUpdateValue(bool isSuccess)
    {
        var provider = _provider!;
        if (!provider.IsRemoteSettingsReceived)
        {
            return;
        }

        if (!provider.HasKey(RemoteKey))
        {
            _log.Error("Key: '" + RemoteKey + "' does not exist in VoskRemoteSettings.", nameof(TryUpdateValue));
            return;
        }

        UpdateValue(provider);
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }
}
