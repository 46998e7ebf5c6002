using System.Globalization;
using Platform.Logging;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The backend's remote settings: the "settings" object of the initialize answer, cached in the preferences
/// under the same key exactly as received, and read from that cache when the backend cannot be reached.
/// Values are read by their text form (numbers and words that do not parse give 0 or false).
/// </summary>
public sealed class QorGmRemoteSettings : QorRemoteSettingsProvider
{
    private const string _remoteSettingsKey = "settings";
    private const string NotReceived = "VoskRemoteSettings did NOT received!";

    private static Dictionary<string, object?> _settings = new(StringComparer.Ordinal);
    private static RemoteSettingsSource _source;
    private bool _listening;

    public QorGmRemoteSettings() => Listen();

    /// <summary>The preferences key (and answer key) of the settings.</summary>
    public static string RemoteSettingsKey => _remoteSettingsKey;

    /// <summary>The settings in force, as installed (empty until a set arrives).</summary>
    public static IReadOnlyDictionary<string, object?> InForce => _settings;

    /// <summary>Where the settings in force came from.</summary>
    public static RemoteSettingsSource Source => _source;

    /// <summary>On the backend's answer: installs and caches its settings; without any, stays as it is.</summary>
    public void VoskGmOnInitialized(Dictionary<string, object?> response, QorGmGameSettings gameSettings)
    {
        QorGm.Initialized -= VoskGmOnInitialized;
        QorGm.StatusChanged -= VoskGmOnStatusChanged;
        if (!response.TryGetValue(_remoteSettingsKey, out var value))
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            return;
        }

        var text = value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        Install(text, "the backend's answer", RemoteSettingsSource.Server);
        PlayerPrefs.SetString(_remoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    /// <summary>When the backend cannot be reached (no connection, or a failed call), falls back to the cache once.</summary>
    public void VoskGmOnStatusChanged(InitializationStatus status)
    {
        if (status is not (InitializationStatus.WaitingToConnectInternet or InitializationStatus.Failed))
        {
            return;
        }

        QorGm.StatusChanged -= VoskGmOnStatusChanged;
        InitializeInOfflineMode();
    }

    /// <summary>Installs the cached settings (received), or reports that there are none (not received).</summary>
    public void InitializeInOfflineMode()
    {
        if (!PlayerPrefs.HasKey(_remoteSettingsKey))
        {
            SetRemoteSettingsReceived(false);
            return;
        }

        Install(PlayerPrefs.GetString(_remoteSettingsKey), "the cached copy (preferences key \"settings\")", RemoteSettingsSource.Cache);
        SetRemoteSettingsReceived(true);
    }

    public override bool HasKey(string key)
    {
        if (!IsRemoteSettingsReceived)
        {
            Log.Error(NotReceived, nameof(HasKey));
            return false;
        }

        return _settings.ContainsKey(key);
    }

    public override int GetInt(string key, int defaultValue) =>
        Lookup(key, out var value) ? (int.TryParse(TextOf(value), NumberStyles.Integer, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0) : defaultValue;

    public override float GetFloat(string key, float defaultValue) =>
        Lookup(key, out var value) ? (float.TryParse(TextOf(value), NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0f) : defaultValue;

    public override bool GetBool(string key, bool defaultValue) =>
        Lookup(key, out var value) ? bool.TryParse(TextOf(value), out var parsed) && parsed : defaultValue;

    public override string GetString(string key, string defaultValue) => Lookup(key, out var value) ? TextOf(value) : defaultValue;

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return Lookup(key, out var value) && value is Dictionary<string, object?> table ? table : new Dictionary<string, object?>(defaultValue);
    }

    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (!Lookup(key, out var value))
        {
            return new List<T>(defaultValue);
        }

        if (value is not List<object?> items)
        {
            Log.Error("Incoming object is NOT list!!!!", nameof(GetArray));
            return new List<T>(defaultValue);
        }

        var converted = new List<T>(items.Count);
        foreach (var item in items)
        {
            try
            {
                converted.Add((T)Convert.ChangeType(item, typeof(T), CultureInfo.InvariantCulture)!);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentNullException)
            {
                // An element that is not a T is left out.
            }
        }

        return converted.Count > 0 ? converted : new List<T>(defaultValue);
    }

    protected override void OnForget()
    {
        _settings = new Dictionary<string, object?>(StringComparer.Ordinal);
        _source = RemoteSettingsSource.Default;
        if (_listening)
        {
            Listen();
        }
    }

    /// <summary>Stops answering the backend's events (another provider took over).</summary>
    internal void StopListening()
    {
        QorGm.Initialized -= VoskGmOnInitialized;
        QorGm.StatusChanged -= VoskGmOnStatusChanged;
        _listening = false;
    }

    /// <summary>Answers the backend's events (again); subscribing twice is not possible.</summary>
    internal void Listen()
    {
        QorGm.Initialized -= VoskGmOnInitialized;
        QorGm.StatusChanged -= VoskGmOnStatusChanged;
        QorGm.Initialized += VoskGmOnInitialized;
        QorGm.StatusChanged += VoskGmOnStatusChanged;
        _listening = true;
    }

    private void Install(string text, string source, RemoteSettingsSource from)
    {
        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (Exception e) when (e is JsonEndOfInputException or FormatException)
        {
            parsed = null;
        }

        if (parsed is Dictionary<string, object?> table)
        {
            _settings = table;
            _source = from;
            return;
        }

        Log.Error("The remote settings of " + source + " are not a JSON object; the settings in use are kept: " + LogText.Escape(text), nameof(Install));
    }

    private bool Lookup(string key, out object? value)
    {
        value = null;
        if (!IsRemoteSettingsReceived)
        {
            Log.Error(NotReceived);
            return false;
        }

        return _settings.TryGetValue(key, out value);
    }

    /// <summary>A setting's value as the variables read it.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
