namespace QorvexGM;

public partial class QorGm
{
    private static QorRemoteSettingsProvider? _remoteSettings;

    // The provider outlives the engine (remote variables stay bound to it); a fresh start makes it wait, and listen, again.
    static QorGm() => Platform.EngineScope.OnReset(() => _remoteSettings?.ForgetInitialization());

    /// <summary>The one remote-settings provider every remote variable reads, created on first use.</summary>
    public static QorRemoteSettingsProvider RemoteSettings => _remoteSettings ??= new QorGmRemoteSettings();

    /// <summary>Replaces the provider (tests); null makes the next read create the backend's one again.</summary>
    internal static void UseRemoteSettings(QorRemoteSettingsProvider? provider)
    {
        // Only the provider in use answers the backend's events.
        (_remoteSettings as QorGmRemoteSettings)?.StopListening();
        _remoteSettings = provider;
        (provider as QorGmRemoteSettings)?.Listen();
    }
}
