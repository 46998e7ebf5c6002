/*
 * Keeps a fractional tunable boxed in the base class and unboxes it at each read, so readers
 * follow remote updates.
 */
using System.Globalization;

namespace QorvexGM;

/// <summary>A remote 32-bit float tunable, read through its implicit conversion.</summary>
public sealed class RemoteFloat : RemoteVariable
{
    public RemoteFloat(string remoteKey, float defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public RemoteFloat(RemoteKey<float> key)
        : this(key.Key, key.Default)
    {
    }

    public float Default => (float)DefaultValue;

    public static implicit operator float(RemoteFloat variable) => (float)variable.Value;

    /// <summary>
    /// Formats by the current culture: 0.5 gives "0,5" where the decimal separator is a comma, so
    /// the text is not culture-neutral.
    /// </summary>
    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.CurrentCulture);

    protected override void UpdateValue(QorRemoteSettingsProvider provider) => Value = provider.GetFloat(RemoteKey, 0);
}
