namespace QorvexAd;

/// <summary>Which set of application keys the wrapper starts the network with.</summary>
public enum AdEnvironment
{
    Test = 0,
    Production = 1,
}

/// <summary>The user's answer about ad consent, as stored.</summary>
public enum ConsentStatus
{
    Rejected = -1,
    Unknown = 0,
    Consented = 1,
}

/// <summary>One application of the network: <see cref="GameId"/> is its application key.</summary>
[Serializable]
public sealed class AdUnit
{
    public string GameId = string.Empty;
}

/// <summary>The application keys of one bundle, per platform and environment.</summary>
[Serializable]
public sealed class AdPlatformSettings
{
    public Dictionary<AdEnvironment, AdUnit> IOS = new();

    public Dictionary<AdEnvironment, AdUnit> Android = new();
}

/// <summary>Where a consent rule applies and whether it answers by itself.</summary>
[Serializable]
public sealed class ConsentSettings
{
    public bool AutoOpenPopup = true;

    public List<string> Locations = new();

    public bool AutoConsent;
}
