using System.Globalization;
using Platform;
using Platform.UI;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The component behind every button that offers a reward for a video. It checks the connection, asks for the
/// video and answers with <see cref="AdResulted"/> (watched to the end or not); callers grant rewards only on true.
/// </summary>
public sealed class RewardedButtonBehaviour : Behaviour
{
    public Button? RewardedButton;

    /// <summary>The reason reported with the video when the caller gives none.</summary>
    public string Reason = string.Empty;

    /// <summary>Whether the button stays usable after a watched video.</summary>
    public bool isReusable = true;

    private readonly QorLog _log = new("RewardedButtonBehaviour", DebugLevels.Debug);
    private readonly Action<AdFormat, AdUserResult> _onAdFinished;
    private readonly Action<AdFormat, AdNetworkResult> _onAdRequestResult;
    private readonly Action<AdFormat> _onAdStarted;
    private readonly Action<bool> _onApplicationPaused;
    private RemoteFloat? _rewardedStartTimeout;
    private bool _isAdStarted;
    private bool _isWaitingForStart;
    private int _request;

    public RewardedButtonBehaviour()
    {
        _onAdFinished = OnAdFinished;
        _onAdRequestResult = OnAdRequestResult;
        _onAdStarted = OnAdStarted;
        _onApplicationPaused = OnApplicationPaused;
    }

    /// <summary>Whether the video was watched to the end.</summary>
    public event Action<bool>? AdResulted;

    public bool IsInteractable => RewardedButton.IsAlive() && RewardedButton.interactable;

    /// <summary>How the last request ended, so a caller can say why no reward came; <see cref="AdUserResult.Watched"/> before any.</summary>
    public AdUserResult LastResult { get; private set; }

    /// <summary>Seconds a ready video may take to start before the request counts as aborted.</summary>
    public float RewardedStartTimeout => _rewardedStartTimeout ??= new RemoteFloat(QorRemoteKeys.RewardedStartTimeout);

    public void ToggleRewardedButton(bool toggle)
    {
        if (RewardedButton.IsAlive())
        {
            // Without a network the offer stays shown as unavailable.
            RewardedButton.interactable = toggle && QorAdController.AreVideosOffered;
        }
    }

    /// <summary>
    /// Asks for a rewarded video. <paramref name="connectionCheckCallback"/> hears whether the device is online
    /// (nothing else happens when it is not); <paramref name="reason"/> defaults to <see cref="Reason"/>.
    /// </summary>
    public void StartRewarded(Action<bool>? connectionCheckCallback, string? reason = null)
    {
        if (!QorAdController.AreVideosOffered)
        {
            connectionCheckCallback?.Invoke(true);
            LastResult = AdUserResult.NotAvailable;
            ToggleRewardedButton(false);
            AdResulted?.Invoke(false);
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
            connectionCheckCallback?.Invoke(false);
            return;
        }

        connectionCheckCallback?.Invoke(true);
        _log.Debug("Start Rewarded");
        QorAdController.AdFinished -= _onAdFinished;
        QorAdController.AdRequestResult -= _onAdRequestResult;
        QorAdController.AdFinished += _onAdFinished;
        QorAdController.AdRequestResult += _onAdRequestResult;
        if (QorAdController.IsRewardedVideoReady)
        {
            ToggleRewardedButton(false);
            _log.Debug("** Waiting for Ad to Start **");
            QorAdController.AdStarted -= _onAdStarted;
            QorAdController.AdStarted += _onAdStarted;
            QorGmControllerBase.PauseStateChanged -= _onApplicationPaused;
            QorGmControllerBase.PauseStateChanged += _onApplicationPaused;
            _isWaitingForStart = true;
            var request = ++_request;
            CoroutineController.DoAfterGivenTime(RewardedStartTimeout, () => CheckStarted(request));
        }

        QorAdController.StartRewarded(string.IsNullOrEmpty(reason) ? Reason : reason);
    }

    protected override void OnEnable() => ToggleRewardedButton(true);

    protected override void OnDestroy()
    {
        StopListening();
        _rewardedStartTimeout?.Dispose();
    }

    /// <summary>The backend controller's pause notice while a ready video is expected to start.</summary>
    private void OnApplicationPaused(bool pauseStatus)
    {
        if (!_isWaitingForStart)
        {
            return;
        }

        Platform.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture, "**** Application Paused : {0}", pauseStatus));
        if (pauseStatus)
        {
            // The video took the foreground.
            MarkStarted();
        }
    }

    private void OnAdStarted(AdFormat format)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        _log.Debug("** On Ad Started = TRUE **");
        MarkStarted();
    }

    private void MarkStarted()
    {
        QorAdController.AdStarted -= _onAdStarted;
        QorGmControllerBase.PauseStateChanged -= _onApplicationPaused;
        _isWaitingForStart = false;
        _isAdStarted = true;
    }

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        _log.Debug(string.Format(CultureInfo.InvariantCulture, "OnAdRequestResult: {0}", result));
        QorAdController.AdRequestResult -= _onAdRequestResult;
        if (result == AdNetworkResult.Fill)
        {
            return;
        }

        ToggleRewardedButton(true);
        QorAdController.AdFinished -= _onAdFinished;
        LastResult = AdUserResult.NotAvailable;
        AdResulted?.Invoke(false);
    }

    private void CheckStarted(int request)
    {
        // Only the request still waiting for its start: one that started, or already ended, is not aborted later.
        if (request != _request || !_isWaitingForStart || _isAdStarted)
        {
            return;
        }

        _log.Debug("** Rewarded Ad Did not Started, Aborting **");
        QorAdController.AdStarted -= _onAdStarted;
        QorGmControllerBase.PauseStateChanged -= _onApplicationPaused;
        _isWaitingForStart = false;
        OnAdFinished(AdFormat.RewardedVideo, AdUserResult.Aborted);
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        _log.Debug(string.Format(CultureInfo.InvariantCulture, "OnAdFinished:{0}", result));
        StopListening();
        var watched = result == AdUserResult.Watched;
        if (!watched || isReusable)
        {
            ToggleRewardedButton(true);
        }

        if (result == AdUserResult.Error)
        {
            Nav.Overlay?.Open(AdContentTypes.AdsNotReadyOverlay);
        }

        _isAdStarted = false;
        LastResult = result;
        AdResulted?.Invoke(watched);
    }

    private void StopListening()
    {
        QorAdController.AdFinished -= _onAdFinished;
        QorAdController.AdRequestResult -= _onAdRequestResult;
        QorAdController.AdStarted -= _onAdStarted;
        QorGmControllerBase.PauseStateChanged -= _onApplicationPaused;
        _isWaitingForStart = false;
    }
}
