using System.Globalization;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// Who this installation is for the backend: the game's id and secret key (settings, never stored or logged),
/// the device's stored id, model, system and language, the advertising id, the first-launch date, the A/B-test
/// assignment and the attribution fields. The "gm…" keys are stored in the preferences.
/// </summary>
public sealed class QorGmConfig
{
    public const string ConversionDataKey = "gmConversionData";
    public const string RefSourceKey = "gmRefSource";
    public const string RefCampaignKey = "gmRefCampaign";
    public const string RefAdGroupKey = "gmRefAdGroup";
    public const string RefCreativeKey = "gmRefCreative";
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    public const string IsFirstTimeKey = "gmIsFirstTime";
    public const string LastActiveAtKey = "gmLastActiveAt";
    public const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";
    public const string PushTokenKey = "gmPushToken";
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";
    public const string DeviceIdKey = "gmDeviceId";
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
    public const string AdvertisingIdKey = "gmAdvertisingId";

    /// <summary>The identifier a device answers when tracking is not allowed.</summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    // The day as two digits, the month's English name, the year: newer culture data add a weekday to en-GB's own long pattern.
    private const string LongDatePattern = "dd MMMM yyyy";

    private static readonly EngineEvent _advertisingIdReceived = new();
    private static readonly CultureInfo _dateCulture = CultureInfo.GetCultureInfo("en-GB");

    public QorGmConfig(int gameId, string secretKey)
    {
        SecretKey = secretKey;
        GameId = gameId;
        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }

        Language = Application.systemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();
        if (PlayerPrefs.HasKey(IsFirstTimeKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            PlayerPrefs.SetInt(IsFirstTimeKey, 0);
            InitialLaunchTime = DateTime.UtcNow;
        }

        GetAdvertisingId();
    }

    /// <summary>Raised when a usable (non-zero) advertising id has been stored.</summary>
    public static event Action? AdvertisingIdReceived
    {
        add => _advertisingIdReceived.Add(value);
        remove => _advertisingIdReceived.Remove(value);
    }

    public QorLog Log { get; } = new("QorGmConfig", DebugLevels.Debug);

    public int GameId { get; set; }

    public string SecretKey { get; set; }

    /// <summary>Set once the platform answered the advertising-id request, whatever it answered.</summary>
    public bool IsAdvertisingIdReceived { get; set; }

    public string DeviceId { get; set; }

    public string DeviceModel { get; set; }

    public string DeviceOs { get; set; }

    public string Language { get; set; }

    public bool IsFirstSession { get; set; }

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    /// <summary>1 on iOS, 2 on Android; the desktop sends <see cref="QorGm.SimulatePlatform"/>.</summary>
    public int PlatformId => QorGm.SimulatePlatform;

    public int Environment => 3;

    /// <summary>The application's version as a number ("1.5" gives 1.5); 0, with an error, when it is not one.</summary>
    public float ClientVersion
    {
        get
        {
            if (float.TryParse(Application.version, NumberStyles.Float, CultureInfo.InvariantCulture, out var version))
            {
                return version;
            }

            Log.Error("The application version '" + Application.version + "' is not a plain decimal number; the backend gets 0");
            return 0f;
        }
    }

    /// <summary>Whole days from the first launch to now.</summary>
    public int UserAge => (int)(DateTime.UtcNow - InitialLaunchTime).TotalDays;

    public string? ConversionData
    {
        get => GetText(ConversionDataKey);
        set => PlayerPrefs.SetString(ConversionDataKey, value ?? string.Empty);
    }

    public string? RefSource
    {
        get => GetText(RefSourceKey);
        set => PlayerPrefs.SetString(RefSourceKey, value ?? string.Empty);
    }

    public string? RefCampaign
    {
        get => GetText(RefCampaignKey);
        set => PlayerPrefs.SetString(RefCampaignKey, value ?? string.Empty);
    }

    public string? RefAdGroup
    {
        get => GetText(RefAdGroupKey);
        set => PlayerPrefs.SetString(RefAdGroupKey, value ?? string.Empty);
    }

    public string? RefCreative
    {
        get => GetText(RefCreativeKey);
        set => PlayerPrefs.SetString(RefCreativeKey, value ?? string.Empty);
    }

    /// <summary>The first launch (midnight of its day once stored); now when absent or unreadable.</summary>
    public DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        set => PlayerPrefs.SetString(InitialLaunchTimeKey, FormatDate(value.ToUniversalTime()));
    }

    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => PlayerPrefs.SetString(LastActiveAtKey, FormatDate(value));
    }

    public bool IsAttributionUpdated
    {
        get => PlayerPrefs.GetInt(IsAttributionUpdatedKey) == 1;
        set => PlayerPrefs.SetInt(IsAttributionUpdatedKey, value ? 1 : 0);
    }

    public string? PushToken
    {
        get => GetText(PushTokenKey);
        set => PlayerPrefs.SetString(PushTokenKey, value ?? string.Empty);
    }

    public bool IsPushTokenSent
    {
        get => PlayerPrefs.GetInt(IsPushTokenSentKey) == 1;
        set => PlayerPrefs.SetInt(IsPushTokenSentKey, value ? 1 : 0);
    }

    public string SavedDeviceId
    {
        get => PlayerPrefs.GetString(DeviceIdKey, string.Empty);
        set => PlayerPrefs.SetString(DeviceIdKey, value);
    }

    public bool IsAdvertisingIdUpdated
    {
        get => PlayerPrefs.GetInt(AdvertisingIdUpdatedKey) == 1;
        set => PlayerPrefs.SetInt(AdvertisingIdUpdatedKey, value ? 1 : 0);
    }

    public string? AdvertisingId
    {
        get => GetText(AdvertisingIdKey);
        set => PlayerPrefs.SetString(AdvertisingIdKey, value ?? string.Empty);
    }

    /// <summary>The date as the identity stores it: the en-GB long date ("05 March 2024"), no time of day.</summary>
    public static string FormatDate(DateTime date)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = _dateCulture;
        try
        {
            return date.ToString(LongDatePattern, CultureInfo.CurrentCulture);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Asks the platform for the advertising id. The desktop has none: it answers at once with the all-zero id,
    /// tracking off, as a device that does not allow tracking would.
    /// </summary>
    public void GetAdvertisingId() => OnAdvertisingIdReceived(ZeroAdvertisingId, false, "the desktop has no advertising identifier");

    public void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string? error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (advertisingId == ZeroAdvertisingId)
        {
            AdvertisingId = string.Empty;
            return;
        }

        AdvertisingId = advertisingId;
        _advertisingIdReceived.Raise();
    }

    /// <summary>The attribution source, or "Organic" before any was stored.</summary>
    public string GetNonEmptyRefSource() => RefSource is { Length: > 0 } source ? source : "Organic";

    private static string? GetText(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : null;

    private static DateTime ReadDate(string key) =>
        PlayerPrefs.HasKey(key) && DateTime.TryParse(PlayerPrefs.GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.UtcNow;
}
