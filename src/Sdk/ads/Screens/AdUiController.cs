/*
 * Listens to the ad service's static events and turns them into calls on the overlay navigation.
 * Awake adds the two lasting listeners. The start of a wait adds two more, for the end of the wait
 * and for the finished ad, and whichever fires first removes both, so one wait leads to one
 * closing step.
 */
using Platform;
using QorvexNavigation;

namespace QorvexAd;

/// <summary>
/// Puts the ad service's moments on screen: the loading overlay while a rewarded video is fetched, the
/// ads-not-ready overlay when none came, and the consent overlay when the wrapper asks for consent.
/// </summary>
public sealed class AdUiController : Behaviour
{
    private readonly Action _onConsentTriggered;
    private readonly Action _onStartedToWait;
    private readonly Action _onStoppedToWait;
    private readonly Action<AdFormat, AdUserResult> _onAdFinished;

    public AdUiController()
    {
        _onConsentTriggered = OnConsentTriggered;
        _onStartedToWait = OnStartedToWait;
        _onStoppedToWait = OnStoppedToWait;
        _onAdFinished = OnAdFinished;
    }

    protected override void Awake()
    {
        QorAd.ConsentTriggered += _onConsentTriggered;
        QorAdController.StartedToWaitForRewardedVideo += _onStartedToWait;
    }

    protected override void OnDestroy()
    {
        QorAd.ConsentTriggered -= _onConsentTriggered;
        QorAdController.StartedToWaitForRewardedVideo -= _onStartedToWait;
        StopWaiting();
    }

    /// <summary>
    /// The new overlay opens in the callback handed to CloseAndDo, not beside the one on screen.
    /// Without overlay navigation nothing is opened.
    /// </summary>
    private static void CloseAndOpen(OverlayParams overlay) => Nav.Overlay?.CloseAndDo(() => Nav.Overlay?.Open(overlay));

    private void OnStartedToWait()
    {
        // Clears the listeners of a wait that has not ended; adding them twice would make one
        // event run its handler twice.
        StopWaiting();
        QorAdController.StoppedToWaitForRewardedVideo += _onStoppedToWait;
        QorAdController.AdFinished += _onAdFinished;
        CloseAndOpen(new OverlayParams(CommonContentTypes.LoadingOverlay));
    }

    private void OnStoppedToWait()
    {
        StopWaiting();
        Nav.Overlay?.Close();
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        // Another format finishing leaves the wait, and its loading overlay, as they are.
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        StopWaiting();
        // Only this result replaces the loading overlay with a message; the others just close it.
        if (result == AdUserResult.NotAvailable)
        {
            CloseAndOpen(new OverlayParams(AdContentTypes.AdsNotReadyOverlay));
            return;
        }

        Nav.Overlay?.Close();
    }

    private void OnConsentTriggered() => CloseAndOpen(new OverlayParams(AdContentTypes.ConsentOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));

    private void StopWaiting()
    {
        QorAdController.StoppedToWaitForRewardedVideo -= _onStoppedToWait;
        QorAdController.AdFinished -= _onAdFinished;
    }
}
