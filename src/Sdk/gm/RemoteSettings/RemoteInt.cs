/*
 * Keeps a whole-number tunable boxed in the base class, which replaces it on remote updates and
 * restores the default when settings are forgotten.
 */
using System.Globalization;

namespace QorvexGM;

/// <summary>A remote 32-bit integer tunable, read through its implicit conversion.</summary>
public sealed class RemoteInt : RemoteVariable
{
    public RemoteInt(string remoteKey, int defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public RemoteInt(RemoteKey<int> key)
        : this(key.Key, key.Default)
    {
    }

    public int Default => (int)DefaultValue;

    /// <summary>
    /// Unboxing demands the exact type: a boxed long or float in Value would throw
    /// InvalidCastException.
    /// </summary>
    public static implicit operator int(RemoteInt variable) => (int)variable.Value;

    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue(QorRemoteSettingsProvider provider) => Value = provider.GetInt(RemoteKey, 0);
}
