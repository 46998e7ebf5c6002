using System.Numerics;
using Platform;
using QorvexAd;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Keeps a screen's bottom edge above the ad banner's strip, so the banner never covers its buttons. The strip is
/// held from the first frame while a banner may still come, not only once one shows, so nothing jumps when it
/// loads. It sits on a screen's root, which fills its canvas.
/// </summary>
public sealed class BannerInset : Behaviour
{
    /// <summary>Canvas units kept free along the bottom for the banner: its height, or 0 when no banner can show.</summary>
    public static float ReservedHeight => IsReserved ? SimulatedAdScreen.BannerHeight : 0f;

    /// <summary>
    /// Whether a banner shows or may still show: ads are not switched off for the process, the player is not in an
    /// ads-free window, and banners were not turned off once the network started.
    /// </summary>
    public static bool IsReserved =>
        QorAdController.Instance is { } ads
        && (ads.IsBannerVisible
            || (!QorAd.NetworkSwitchedOff && ads.IsForcedAdsActive && (ads.Wrapper is not { IsInitialized: true } wrapper || wrapper.IsBannerActive)));

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var inset = ReservedHeight;
        if (transform is RectTransform rt && rt.offsetMin.Y != inset)
        {
            rt.offsetMin = new Vector2(rt.offsetMin.X, inset);
        }
    }
}
