namespace QorvexGM;

/// <summary>The provider in use while there is no backend client: it never receives settings, so every lookup gives the default.</summary>
internal sealed class NoRemoteSettings : QorRemoteSettingsProvider
{
    public override bool HasKey(string key) => false;

    public override int GetInt(string key, int defaultValue) => defaultValue;

    public override float GetFloat(string key, float defaultValue) => defaultValue;

    public override bool GetBool(string key, bool defaultValue) => defaultValue;

    public override string GetString(string key, string defaultValue) => defaultValue;

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue) => new(defaultValue);

    public override List<T> GetArray<T>(string key, List<T> defaultValue) => new(defaultValue);
}
