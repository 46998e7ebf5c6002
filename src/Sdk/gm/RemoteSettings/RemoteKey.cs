namespace QorvexGM;

/// <summary>A remote-setting key with its built-in default; a reader makes its remote variable from it.</summary>
public sealed class RemoteKey<T> : IRemoteKey
    where T : notnull
{
    internal RemoteKey(string key, T defaultValue)
    {
        Key = key;
        Default = defaultValue;
    }

    public string Key { get; }

    public T Default { get; }

    object IRemoteKey.Default => Default;
}
