namespace QorvexAd;

/// <summary>Content types of the ad service screens.</summary>
public static class AdContentTypes
{
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
    public const string ConsentOverlay = "ConsentOverlay";
}
