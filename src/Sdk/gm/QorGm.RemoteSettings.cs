namespace QorvexGM;

/// <summary>The game-management backend client; all of its state is process-wide.</summary>
public partial class QorGm
{
    private static QorRemoteSettingsProvider? _remoteSettings;

    // The provider outlives the engine (remote variables stay bound to it); only its wait starts over.
    static QorGm() => Platform.EngineScope.OnReset(() => _remoteSettings?.ForgetInitialization());

    /// <summary>The one remote-settings provider every remote variable reads, created on first use.</summary>
    public static QorRemoteSettingsProvider RemoteSettings => _remoteSettings ??= CreateRemoteSettings();

    /// <summary>Replaces the provider (tests); null makes the next read create the default one again.</summary>
    internal static void UseRemoteSettings(QorRemoteSettingsProvider? provider) => _remoteSettings = provider;

    // The backend's own provider is created here once the backend client exists; until then no settings ever
    // arrive and every variable keeps its default.
    private static QorRemoteSettingsProvider CreateRemoteSettings() => new NoRemoteSettings();
}
