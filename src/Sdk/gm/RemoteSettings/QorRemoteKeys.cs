namespace QorvexGM;

/// <summary>
/// Every remote setting the SDK itself reads, with its built-in default: ad pacing, the rewarded start check,
/// the tracking prompt and the rate-us cadence. Readers make their variables from these entries; nothing else
/// in the SDK names a remote key.
/// </summary>
public static class QorRemoteKeys
{
    // Declared before the entries: each entry adds itself as it is made, in declaration order.
    private static readonly List<IRemoteKey> _all = new();

    /// <summary>Seconds between watched interstitials.</summary>
    public static readonly RemoteKey<int> InterstitialCooldown = Define("interstitialCooldown", 30);

    /// <summary>Seconds after start-up before the first interstitial of the very first session.</summary>
    public static readonly RemoteKey<int> InterstitialCooldownForFirstSession = Define("postponeInterstitialsOnFirstSession", 120);

    /// <summary>
    /// Whether a rewarded video the player sat through (to the end or closed early) restarts the interstitial cooldown,
    /// so no interstitial follows it directly.
    /// </summary>
    public static readonly RemoteKey<bool> RewardedResetsInterstitialCooldown = Define("rewardedResetsInterstitialCooldown", false);

    /// <summary>Seconds a ready rewarded video may take to start before the request counts as aborted.</summary>
    public static readonly RemoteKey<float> RewardedStartTimeout = Define("rewardedStartTimeout", 5f);

    /// <summary>Whether tracking authorization is asked for once the backend client is initialized.</summary>
    public static readonly RemoteKey<bool> IdfaAuthenticationOnInitialize = Define("idfaAuthenticationOnInitialize", true);

    public static readonly RemoteKey<int> IdfaAuthorizationInterval = Define("idfaAuthorizationInterval", 3);

    public static readonly RemoteKey<int> IdfaAuthorizationInitialThreshold = Define("idfaAuthorizationInitialThreshold", 1);

    public static readonly RemoteKey<bool> IdfaAuthorizationEnabled = Define("idfaAuthorizationEnabled", true);

    public static readonly RemoteKey<bool> IdfaAuthorizationWithCustomUi = Define("idfaAuthorizationWithCustomUi", false);

    /// <summary>The tracking overlay's header (rich text).</summary>
    public static readonly RemoteKey<string> IdfaAuthorizationHeader =
        Define("idfaAuthorizationHeader", "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!");

    /// <summary>The tracking overlay's description.</summary>
    public static readonly RemoteKey<string> IdfaAuthorizationDescription = Define("idfaAuthorizationDesc", "97% of users want to see tailored ads.");

    /// <summary>Game-overs between two rating requests after the first one (-1 every time, 0 never).</summary>
    public static readonly RemoteKey<int> RateUsInterval = Define("rateUsInterval", 3);

    public static readonly RemoteKey<bool> RateUsEnabled = Define("rateUsEnabled", true);

    /// <summary>Game-overs before the first rating request (-1 every time, 0 never).</summary>
    public static readonly RemoteKey<int> RateUsInitialThreshold = Define("rateUsInitialThreshold", 2);

    /// <summary>Every entry above, in declaration order.</summary>
    public static IReadOnlyList<IRemoteKey> All => _all;

    private static RemoteKey<T> Define<T>(string key, T defaultValue)
        where T : notnull
    {
        var entry = new RemoteKey<T>(key, defaultValue);
        _all.Add(entry);
        return entry;
    }
}
