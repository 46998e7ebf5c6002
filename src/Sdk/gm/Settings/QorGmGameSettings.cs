/*
 * Holds one set of game settings and merges another into it in place, so whoever holds the
 * instance sees the new values. FromJson builds a set from a parsed answer through Text, Number
 * and Flag, which turn missing or unusable values into null, 0 or false. CopyFrom then reads some
 * of those defaults as "not given" and keeps the current value, while for the switches it takes
 * them as they are. The read-only properties return the fields directly, so they follow each
 * merge.
 */
using System.Globalization;

namespace QorvexGM;

/// <summary>
/// The backend's game settings ("gameSettings" of the initialize answer); the field names are the answer's keys.
/// <see cref="CopyFrom"/> merges a server copy into the one in use.
/// </summary>
public sealed class QorGmGameSettings
{
    public string? adjustFirstOpenEvent;
    public string? adjustFirstLevelCompletedEvent;
    public string? adjustInterstitialAttemptEvent;
    public string? adjustInterstitialShowEvent;
    public string? adjustRewardedShowEvent;
    public string? adjustGiftEvent;
    public float minClientVersion;
    public string? appStoreId;
    public bool trackProgress;
    public bool pushEnabled;
    public bool liveTuneEnabled;
    public bool leaderboardEnabled;
    public bool legacyMarketingEnabled;
    /// <summary>
    /// FromJson fills this field, but CopyFrom leaves it out, so a value read from an answer stays
    /// in the parsed copy.
    /// </summary>
    public bool PersistentProgressEnabled;

    public QorGmGameSettings()
    {
    }

    /// <summary>
    /// Sets only the three values known locally; the event texts stay null, the minimum version 0
    /// and the other switches false until CopyFrom brings them.
    /// </summary>
    public QorGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;

    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;

    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;

    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;

    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;

    public string? AdjustGiftEventToken => adjustGiftEvent;

    public float MinClientVersion => minClientVersion;

    public string? AppStoreId => appStoreId;

    public bool TrackProgress => trackProgress;

    public bool PushEnabled => pushEnabled;

    public bool LiveTuneEnabled => liveTuneEnabled;

    public bool LeaderboardEnabled => leaderboardEnabled;

    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>
    /// The settings of a parsed "gameSettings" object: each key fills the field of its name; absent keys, and values
    /// of another kind, give false, 0 or null.
    /// </summary>
    public static QorGmGameSettings FromJson(Dictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The keys come from nameof, capitals included, so renaming a field also changes the key
        // that is looked up in the answer.
        return new QorGmGameSettings
        {
            adjustFirstOpenEvent = Text(json, nameof(adjustFirstOpenEvent)),
            adjustFirstLevelCompletedEvent = Text(json, nameof(adjustFirstLevelCompletedEvent)),
            adjustInterstitialAttemptEvent = Text(json, nameof(adjustInterstitialAttemptEvent)),
            adjustInterstitialShowEvent = Text(json, nameof(adjustInterstitialShowEvent)),
            adjustRewardedShowEvent = Text(json, nameof(adjustRewardedShowEvent)),
            adjustGiftEvent = Text(json, nameof(adjustGiftEvent)),
            minClientVersion = Number(json, nameof(minClientVersion)),
            appStoreId = Text(json, nameof(appStoreId)),
            trackProgress = Flag(json, nameof(trackProgress)),
            pushEnabled = Flag(json, nameof(pushEnabled)),
            liveTuneEnabled = Flag(json, nameof(liveTuneEnabled)),
            leaderboardEnabled = Flag(json, nameof(leaderboardEnabled)),
            legacyMarketingEnabled = Flag(json, nameof(legacyMarketingEnabled)),
            PersistentProgressEnabled = Flag(json, nameof(PersistentProgressEnabled)),
        };
    }

    /// <summary>
    /// Takes the server's values: texts only when given, the minimum version only when not zero, the switches
    /// always (so an absent one switches its feature off); <see cref="PersistentProgressEnabled"/> stays local.
    /// </summary>
    public void CopyFrom(QorGmGameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Only null means "not given" here: an empty text from the other copy replaces the current
        // one. For example, with appStoreId "123" and legacyMarketingEnabled true, merging an
        // answer that holds just minClientVersion 2 keeps "123", sets the version to 2 and turns
        // legacyMarketingEnabled off.
        adjustFirstOpenEvent = other.adjustFirstOpenEvent ?? adjustFirstOpenEvent;
        adjustFirstLevelCompletedEvent = other.adjustFirstLevelCompletedEvent ?? adjustFirstLevelCompletedEvent;
        adjustInterstitialAttemptEvent = other.adjustInterstitialAttemptEvent ?? adjustInterstitialAttemptEvent;
        adjustInterstitialShowEvent = other.adjustInterstitialShowEvent ?? adjustInterstitialShowEvent;
        adjustRewardedShowEvent = other.adjustRewardedShowEvent ?? adjustRewardedShowEvent;
        adjustGiftEvent = other.adjustGiftEvent ?? adjustGiftEvent;
        appStoreId = other.appStoreId ?? appStoreId;
        // An absent version and a sent 0 both arrive as 0, so neither can clear a minimum already
        // set. float.Epsilon is the smallest positive float, so ordinary non-zero values pass,
        // negative ones included, while NaN fails the comparison and is ignored.
        if (Math.Abs(other.minClientVersion) > float.Epsilon)
        {
            minClientVersion = other.minClientVersion;
        }

        // The switches are plain bools with no "not given" state, so a false from an absent key
        // overwrites a true.
        trackProgress = other.trackProgress;
        pushEnabled = other.pushEnabled;
        liveTuneEnabled = other.liveTuneEnabled;
        leaderboardEnabled = other.leaderboardEnabled;
        legacyMarketingEnabled = other.legacyMarketingEnabled;
    }

    /// <summary>
    /// Numbers and bools are turned into text as well, in the invariant culture: 12 gives "12" and
    /// true gives "True". Only a missing key or a JSON null gives null.
    /// </summary>
    private static string? Text(Dictionary<string, object?> json, string key) =>
        json.TryGetValue(key, out var value) && value is not null ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The lookup runs before the arms are tried, so value is already set when they test its type.
    /// Text is parsed with a point as the decimal sign on every machine: "1.5" gives 1.5, and text
    /// that does not parse gives 0.
    /// </summary>
    private static float Number(Dictionary<string, object?> json, string key) => json.TryGetValue(key, out var value) switch
    {
        true when value is long integer => integer,
        true when value is double real => (float)real,
        true when value is string text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0f,
    };

    /// <summary>
    /// Accepts a bool, a whole number (0 is false, others true) or the words "true" and "false" in
    /// any case. The text "1" is not such a word and gives false, as does a fractional number such
    /// as 1.0 held as a double.
    /// </summary>
    private static bool Flag(Dictionary<string, object?> json, string key) => json.TryGetValue(key, out var value) switch
    {
        true when value is bool flag => flag,
        true when value is long integer => integer != 0,
        true when value is string text && bool.TryParse(text, out var parsed) => parsed,
        _ => false,
    };
}
