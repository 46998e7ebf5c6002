using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using QorvexGM;

namespace Game.Tests.Gameplay;

/// <summary>
/// Remote settings delivered as the backend would, read by a fresh <see cref="GameConfig"/> bound to them;
/// disposing puts the process's own provider and config back. Make it after the host.
/// </summary>
internal sealed class RemoteTunables : QorRemoteSettingsProvider, IDisposable
{
    private readonly QorRemoteSettingsProvider _previousProvider;
    private readonly GameConfig _previousConfig;
    private readonly Dictionary<string, object> _settings;

    public RemoteTunables(Dictionary<string, object> settings)
    {
        _settings = settings;

        // Read first: the process's config, made on first use, must stay bound to the process's own provider.
        _previousConfig = GameConfig.Instance;
        _previousProvider = QorGm.RemoteSettings;
        QorGm.UseRemoteSettings(this);
        GameConfig.Rebind();
        SetRemoteSettingsReceived(true);
    }

    /// <summary>
    /// Every mechanic switched on, as a server that plays every level serves it, with <paramref name="more"/> on top;
    /// for a test that plays or counts the shipped levels holding pieces.
    /// </summary>
    public static RemoteTunables EveryMechanicOn(Dictionary<string, object>? more = null)
    {
        var settings = new Dictionary<string, object>();
        foreach (var type in Enum.GetValues<MechanicType>())
        {
            settings[LevelMechanicManager.SwitchOf(type).RemoteKey] = true;
        }

        foreach (var (key, value) in more ?? new())
        {
            settings[key] = value;
        }

        return new RemoteTunables(settings);
    }

    public override bool HasKey(string key) => IsRemoteSettingsReceived && _settings.ContainsKey(key);

    public override int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public override float GetFloat(string key, float defaultValue) => Read(key, defaultValue);

    public override bool GetBool(string key, bool defaultValue) => Read(key, defaultValue);

    public override string GetString(string key, string defaultValue) => Read(key, defaultValue);

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue) => new(defaultValue);

    public override List<T> GetArray<T>(string key, List<T> defaultValue) => new(defaultValue);

    public void Dispose()
    {
        GameConfig.Rebind(_previousConfig);
        QorGm.UseRemoteSettings(_previousProvider);
    }

    private T Read<T>(string key, T defaultValue) =>
        IsRemoteSettingsReceived && _settings.TryGetValue(key, out var value) ? (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture) : defaultValue;
}
