namespace QorvexGM;

/// <summary>A remote-setting key and its built-in default, whatever the value's type.</summary>
public interface IRemoteKey
{
    string Key { get; }

    object Default { get; }
}
