/*
 * Turns two static backend events into navigation calls, subscribed from Awake to OnDestroy. An
 * update notice goes straight to the popup navigation. An authorisation ask first stores its two
 * flags; its overlay then opens at once if no overlay is active, or after the next Closed event
 * otherwise, built from the flags stored last.
 */
using Platform;
using QorvexGM;
using QorvexNavigation;

namespace QorvexAd;

/// <summary>
/// Puts the backend's notices on screen: the update-required popup, ahead of every popup waiting, and the
/// tracking-authorisation overlay when the backend starts its own ask (after any overlay already open).
/// </summary>
public sealed class CommonUiController : Behaviour
{
    private readonly Action _onUpdateRequired;
    private readonly Action<bool, bool> _onAuthorizationInitiated;
    private readonly Action<string> _onOverlayClosed;
    private bool _openedAtStart;
    private bool _isInitial;
    private bool _waitingForOverlay;

    public CommonUiController()
    {
        _onUpdateRequired = OnUpdateRequired;
        _onAuthorizationInitiated = OnAuthorizationInitiated;
        _onOverlayClosed = OnOverlayClosed;
    }

    protected override void Awake()
    {
        QorGmControllerBase.UpdateRequired += _onUpdateRequired;
        QorGmIDFAController.IDFACustomUiAuthorizationInitiated += _onAuthorizationInitiated;
    }

    protected override void OnDestroy()
    {
        QorGmControllerBase.UpdateRequired -= _onUpdateRequired;
        QorGmIDFAController.IDFACustomUiAuthorizationInitiated -= _onAuthorizationInitiated;
        StopWaiting();
    }

    private static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    private void OnAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        _openedAtStart = openedAtStart;
        _isInitial = isInitial;
        var overlays = Nav.Overlay;
        // Without overlay navigation the ask ends here: the flags are kept, but nothing is opened
        // or queued.
        if (overlays is null)
        {
            return;
        }

        if (overlays.ActiveView is null)
        {
            OpenAuthorizationOverlay();
            return;
        }

        // Hooks Closed once, however many asks arrive meanwhile. Asks with (true, true) and then
        // (false, false) during one open overlay lead to a single authorisation overlay, carrying
        // false and false.
        if (!_waitingForOverlay)
        {
            _waitingForOverlay = true;
            overlays.Closed += _onOverlayClosed;
        }
    }

    private void OnOverlayClosed(string contentType)
    {
        // Unhooks before opening; otherwise the closing of the authorisation overlay itself would
        // open it again.
        StopWaiting();
        OpenAuthorizationOverlay();
    }

    private void OpenAuthorizationOverlay() => Nav.Overlay?.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial));

    private void StopWaiting()
    {
        if (_waitingForOverlay && Nav.Overlay is { } overlays)
        {
            overlays.Closed -= _onOverlayClosed;
        }

        _waitingForOverlay = false;
    }
}
