/*
 * Keeps a switch as a boxed bool in the base class, which swaps the value when settings arrive, so
 * each conversion sees the current one.
 */
namespace QorvexGM;

/// <summary>A remote switch tunable, read through its implicit conversion.</summary>
public sealed class RemoteBool : RemoteVariable
{
    public RemoteBool(string remoteKey, bool defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public RemoteBool(RemoteKey<bool> key)
        : this(key.Key, key.Default)
    {
    }

    public bool Default => (bool)DefaultValue;

    public static implicit operator bool(RemoteBool variable) => (bool)variable.Value;

    public override string ConvertToString() => ((bool)Value).ToString();

    /// <summary>
    /// Runs only after the base finds the key, so a missing key leaves Value untouched, not false.
    /// </summary>
    protected override void UpdateValue(QorRemoteSettingsProvider provider) => Value = provider.GetBool(RemoteKey, false);
}
