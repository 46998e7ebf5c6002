using System.Numerics;
using Platform;
using QorvexAd;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Keeps a screen's bottom edge above the ad banner while the banner shows, so the banner never covers its
/// buttons. It sits on a screen's root, which fills its canvas.
/// </summary>
public sealed class BannerInset : Behaviour
{
    private readonly Action<bool> _onBannerVisibilityChanged;

    public BannerInset()
    {
        _onBannerVisibilityChanged = Apply;
    }

    protected override void Awake() => QorAdController.BannerVisibilityStateChanged += _onBannerVisibilityChanged;

    protected override void OnEnable() => Apply(QorAdController.Instance?.IsBannerVisible ?? false);

    protected override void OnDestroy() => QorAdController.BannerVisibilityStateChanged -= _onBannerVisibilityChanged;

    private void Apply(bool bannerVisible)
    {
        if (transform is RectTransform rt)
        {
            rt.offsetMin = new Vector2(rt.offsetMin.X, bannerVisible ? SimulatedAdScreen.BannerHeight : 0f);
        }
    }
}
