using QorvexAd;

namespace Game.Composition;

/// <summary>
/// How the game's ad wrapper is configured: its bundle, the network's application keys per platform and
/// environment, and where consent must be asked. <see cref="Environment"/> is a setting of the executable.
/// </summary>
public static class GameAds
{
    public const string BundleIdentifier = "games.bladepop";

    /// <summary>The European countries (EU, EEA, the United Kingdom and Switzerland) where consent is asked for.</summary>
    public static readonly string[] ConsentCountries =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    public static AdEnvironment Environment { get; set; } = AdEnvironment.Production;

    public static void Configure(QorAd ad)
    {
        ad.bundleIdentifier = BundleIdentifier;
        ad.adEnvironment = Environment;
        ad.adUnitKeys[BundleIdentifier] = new AdPlatformSettings
        {
            Android =
            {
                [AdEnvironment.Test] = new AdUnit { GameId = "simtest-0001" },
                [AdEnvironment.Production] = new AdUnit { GameId = "simprod-0001" },
            },
            IOS =
            {
                [AdEnvironment.Test] = new AdUnit { GameId = "simtest-0001" },
                [AdEnvironment.Production] = new AdUnit { GameId = "simprod-0001" },
            },
        };
        ad.GDPR = new ConsentSettings { AutoOpenPopup = true, Locations = new List<string>(ConsentCountries), AutoConsent = false };
        ad.CCPA = new ConsentSettings { AutoOpenPopup = true, Locations = new List<string> { "US" }, AutoConsent = true };
    }
}
