/*
 * Holds the fixed strings that tell a caller how an attempt to start an interstitial ended.
 */
namespace QorvexAd;

/// <summary>The answers of <see cref="QorAdController.StartInterstitial"/>.</summary>
public static class StartInterstitialResult
{
    public const string OnCooldown = "OnCooldown";
    public const string AdFailed = "AdFailed";
    public const string AdStarted = "AdStarted";
}
