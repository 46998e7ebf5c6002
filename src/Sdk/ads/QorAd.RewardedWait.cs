/*
 * Shows a rewarded video and reports how it ended. If none is loaded, StartRewardedVideo
 * subscribes to AdRequestResult and starts a timer; whichever comes first, a fill or the timeout,
 * clears the waiting flag and settles the request. Once a video plays, the network's callbacks
 * take over: the grant sets a flag, and the close handler reads it shortly afterwards to choose
 * Watched or Aborted. The reason given at the start is kept and handed back with that result.
 */
using System.Globalization;
using QorvexGM;
using QorvexUtils;

namespace QorvexAd;

public sealed partial class QorAd
{
    /// <summary>
    /// Assigned once in the constructor, so WaitForRewardedVideo, OnRewardedFill and OnDestroy all
    /// add or remove the same delegate.
    /// </summary>
    private readonly Action<AdFormat, AdNetworkResult> _onRewardedFill;
    private bool _waitingForRewardedVideo;
    /// <summary>
    /// Set by the grant callback, and cleared once the close result is reported or when showing
    /// fails, so one video's reward does not count for the next.
    /// </summary>
    private bool _rewardReceived;
    private string _currentReason = string.Empty;

    /// <summary>Shows a rewarded video now, or once one loads within <see cref="rewardedVideoWaitTimeout"/> seconds.</summary>
    public void StartRewardedVideo(string reason = "")
    {
        if (!IsRewardedVideoActive)
        {
            _log.Warning("Rewarded Video is disabled", nameof(StartRewardedVideo));
            return;
        }

        _currentReason = reason ?? string.Empty;
        RewardedAttempted?.Invoke();
        if (IsRewardedVideoReady())
        {
            Sdk.ShowRewardedVideo();
            return;
        }

        WaitForRewardedVideo();
        _log.Debug("Rewarded Video is NOT available yet!");
    }

    private void WaitForRewardedVideo()
    {
        _log.Debug("Waiting for rewarded video to fill");
        _waitingForRewardedVideo = true;
        StartedToWaitForRewardedVideo?.Invoke();
        // Removing first keeps a single subscription when a second request arrives during a wait;
        // otherwise one fill would call ShowRewardedVideo twice.
        AdRequestResult -= _onRewardedFill;
        AdRequestResult += _onRewardedFill;
        CoroutineController.DoAfterGivenTime(rewardedVideoWaitTimeout, OnRewardedWaitTimedOut);
    }

    private void OnRewardedFill(AdFormat format, AdNetworkResult result)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        // Unsubscribed on any rewarded result, so later fills do not start a video nobody asked
        // for. After a result other than Fill, the timer still ends the wait.
        AdRequestResult -= _onRewardedFill;
        if (result != AdNetworkResult.Fill)
        {
            return;
        }

        _log.Debug("Rewarded result is fill.");
        _waitingForRewardedVideo = false;
        StoppedToWaitForRewardedVideo?.Invoke();
        _log.Debug("Showing rewarded video");
        Sdk.ShowRewardedVideo();
    }

    private void OnRewardedWaitTimedOut()
    {
        // The timer is not cancelled by a fill; the cleared flag makes it do nothing.
        if (!_waitingForRewardedVideo)
        {
            return;
        }

        _waitingForRewardedVideo = false;
        var message = string.Format(CultureInfo.InvariantCulture, "Rewarded Video Timeout with {0} seconds", rewardedVideoWaitTimeout);
        _log.Debug("Dismiss fail error: " + message);
        // This NoFill also reaches OnRewardedFill if it is still subscribed, which removes it, so
        // a video loading after the timeout is not shown.
        AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.NoFill);
        RewardedVideoWatchableStateChanged?.Invoke(IsRewardedVideoWatchable());
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.NotAvailable);
    }

    private void OnRewardedAvailabilityChanged(bool available)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "OnRewardedVideoAvailabilityChanged. IsAvailable: {0}", available), "OnRewardedVideoLoaded");
        // Only a change to available is passed on; losing availability is just logged.
        if (available)
        {
            AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.Fill);
        }
    }

    private void OnRewardedOpened()
    {
        _log.Debug("Rewarded Video Shown");
        QorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        AdStarted?.Invoke(AdFormat.RewardedVideo);
    }

    private void OnRewardedGranted()
    {
        _log.Debug("Rewarded Video Received Reward");
        _rewardReceived = true;
    }

    private void OnRewardedClicked() => _log.Warning("Rewarded Video Clicked", nameof(OnRewardedClicked));

    private void OnRewardedClosed()
    {
        _log.Debug("Rewarded Video Closed");
        // The short delay lets a grant that arrives just after the close still count: one coming
        // 0.1 seconds later gives Watched, while none within 0.2 seconds gives Aborted.
        CoroutineController.DoAfterGivenTime(0.2f, () =>
        {
            var result = _rewardReceived ? AdUserResult.Watched : AdUserResult.Aborted;
            _log.Debug("Rewarded Video Watch State " + result);
            AdFinished?.Invoke(AdFormat.RewardedVideo, result);
            RewardedVideoFinished?.Invoke(_currentReason, result);
            _rewardReceived = false;
        });
    }

    private void OnRewardedShowFailed(SimulatedAdError error)
    {
        _log.Error(string.Format(CultureInfo.InvariantCulture, "Description: {0}, ErrorCode: {1}, Code: {2}", error.Description, error.Code, error.Code));
        _rewardReceived = false;
        _log.Debug("Enqueue rewarded video");
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.Error);
    }
}
