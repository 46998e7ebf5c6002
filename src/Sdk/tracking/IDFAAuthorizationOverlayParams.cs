using QorvexNavigation;

namespace QorvexAd;

/// <summary>Parameters of the tracking-authorisation overlay: whether it opened at start and whether it is the first ask.</summary>
public sealed class IDFAAuthorizationOverlayParams : OverlayParams
{
    public IDFAAuthorizationOverlayParams(bool openedAtStart, bool isInitial)
        : base(CommonContentTypes.IDFAAuthorizationOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }

    public bool OpenedAtStart { get; }

    public bool IsInitial { get; }
}
