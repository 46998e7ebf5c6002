/*
 * Keeps a text tunable in the base class, which starts it at the default and replaces it on remote
 * updates.
 */
namespace QorvexGM;

/// <summary>A remote text tunable, read through its implicit conversion.</summary>
public sealed class RemoteString : RemoteVariable
{
    /// <summary>
    /// A null default becomes empty text here, so Default and the starting Value are not null.
    /// </summary>
    public RemoteString(string remoteKey, string defaultValue)
        : base(remoteKey, defaultValue ?? string.Empty)
    {
    }

    public RemoteString(RemoteKey<string> key)
        : this(key.Key, key.Default)
    {
    }

    public string Default => (string)DefaultValue;

    public static implicit operator string(RemoteString variable) => (string)variable.Value;

    public override string ConvertToString() => (string)Value;

    protected override void UpdateValue(QorRemoteSettingsProvider provider) => Value = provider.GetString(RemoteKey, string.Empty);
}
