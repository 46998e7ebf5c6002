namespace QorvexGM;

/// <summary>Where a remote setting in force comes from: the backend's answer, the cached copy, or the reader's own default.</summary>
public enum RemoteSettingsSource
{
    Default,
    Server,
    Cache,
}
