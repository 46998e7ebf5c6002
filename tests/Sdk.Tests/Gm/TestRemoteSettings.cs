/*
 * Serves settings from a dictionary that a test hands over, turning each scalar into text and
 * parsing it back. Until Deliver is called the scalar getters return the caller's default.
 */
using System.Globalization;
using QorvexGM;

namespace Sdk.Tests.Gm;

/// <summary>A provider whose settings the test delivers, read with the backend's text-parsing rules.</summary>
internal sealed class TestRemoteSettings : QorRemoteSettingsProvider
{
    private Dictionary<string, object?> _settings = new();

    /// <summary>Installs <paramref name="settings"/> as the backend would and announces them.</summary>
    public void Deliver(Dictionary<string, object?> settings)
    {
        // Stored before the announcement, so a listener that reads settings at once gets the new
        // ones.
        _settings = settings;
        SetRemoteSettingsReceived(true);
    }

    /// <summary>Announces that no settings could be had.</summary>
    public void Miss() => SetRemoteSettingsReceived(false);

    public override bool HasKey(string key) => IsRemoteSettingsReceived && _settings.ContainsKey(key);

    /// <summary>
    /// The default covers only a missing key. A present value that does not parse, such as "abc" or
    /// "1.5", gives 0 instead.
    /// </summary>
    public override int GetInt(string key, int defaultValue) =>
        Text(key) is { } text ? (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0) : defaultValue;

    public override float GetFloat(string key, float defaultValue) =>
        Text(key) is { } text ? (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f) : defaultValue;

    /// <summary>
    /// Text such as "1" is not a boolean to TryParse, so it reads as false even when the default is
    /// true.
    /// </summary>
    public override bool GetBool(string key, bool defaultValue) =>
        Text(key) is { } text ? bool.TryParse(text, out var v) && v : defaultValue;

    public override string GetString(string key, string defaultValue) => Text(key) ?? defaultValue;

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue) =>
        _settings.TryGetValue(key, out var value) && value is Dictionary<string, object?> dict ? dict : new(defaultValue);

    public override List<T> GetArray<T>(string key, List<T> defaultValue) => new(defaultValue);

    /// <summary>
    /// A key stored with a null value yields empty text, not null, so it counts as present:
    /// GetString returns "" and GetInt 0.
    /// </summary>
    private string? Text(string key) =>
        IsRemoteSettingsReceived && _settings.TryGetValue(key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;
}
