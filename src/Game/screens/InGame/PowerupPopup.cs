/*
 * Runs one rewarded-video attempt at a time and turns a watched video into a power-up for a ball.
 * A claim click disables the button and starts the attempt; a good connection check subscribes to
 * the video's result, and that result either grants the power-up and closes the popup or
 * re-enables the button with a reason. The result subscription is the shared state to guard: it is
 * dropped when a result arrives and when the popup closes. PowerupOffer opens the popup with the
 * params class at the end.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Scripts.Views.Popups;

/// <summary>
/// Offers a random power-up for a rewarded video: a video watched to the end grants one to the ball and closes
/// the popup; otherwise the popup says why nothing was granted and the claim button can be tried again. While
/// it is open the power-up camera shows the ball.
/// </summary>
public sealed class PowerupPopup : PopupView
{
    public const string NoVideoText = "No video is available right now.\nTry again later!";
    public const string NotFinishedText = "The video did not play to the end:\nno power-up this time.";

    public RewardedButtonBehaviour? _rewardedButtonBehaviour;
    public Button? _claimButton;

    /// <summary>Tells the player why no power-up came (hidden until then).</summary>
    public Text? _statusText;

    private readonly QorLog _log = new("PowerupPopup", DebugLevels.Debug);
    /// <summary>
    /// Held in fields so that one delegate serves both subscribing and unsubscribing.
    /// </summary>
    private readonly Action<bool> _onConnectionChecked;
    private readonly Action<bool> _onAdResulted;

    public PowerupPopup()
    {
        _onConnectionChecked = OnConnectionChecked;
        _onAdResulted = OnAdResulted;
    }

    /// <summary>The status line shown, or null while none is.</summary>
    public string? Status => _statusText is not null && _statusText.gameObject.activeSelf ? _statusText.text : null;

    /// <summary>
    /// Clears what an earlier showing may have left behind, a status line or a disabled claim
    /// button, before the base class opens the popup.
    /// </summary>
    public override void Open(PopupParams popupParams)
    {
        PowerupCamBehaviour.Instance?.OnPowerupPopupOpen();
        SetStatus(null);
        SetClaimInteractable(true);
        base.Open(popupParams);
    }

    public override void OnClosed()
    {
        PowerupCamBehaviour.Instance?.OnPowerupPopupClose();
        if (_rewardedButtonBehaviour is not null)
        {
            // A result raised after closing must not grant a power-up through this subscription.
            // Removing a handler that is not attached does nothing, so closing without a claim is
            // fine.
            _rewardedButtonBehaviour.AdResulted -= _onAdResulted;
        }

        base.OnClosed();
    }

    public void OnClaimClicked()
    {
        // Disabled before the attempt starts, so a second click cannot start another one. The
        // paths that end without a reward switch it back on; after a reward the popup closes and
        // the next Open does it.
        SetClaimInteractable(false);
        SetStatus(null);
        if (_rewardedButtonBehaviour is null)
        {
            SetClaimInteractable(true);
            return;
        }

        _rewardedButtonBehaviour.StartRewarded(_onConnectionChecked, null);
    }

    protected override void Awake()
    {
        _claimButton?.onClick.AddListener(OnClaimClicked);
    }

    private void SetClaimInteractable(bool on)
    {
        if (_claimButton is not null)
        {
            _claimButton.interactable = on;
        }
    }

    /// <summary>
    /// Null hides the line and other text shows it. Status reads that active flag, so text and
    /// visibility are changed together here.
    /// </summary>
    private void SetStatus(string? text)
    {
        if (_statusText is null)
        {
            return;
        }

        _statusText.text = text ?? string.Empty;
        _statusText.gameObject.SetActive(text is not null);
    }

    private void OnConnectionChecked(bool connected)
    {
        if (!connected)
        {
            SetClaimInteractable(true);
            return;
        }

        if (_rewardedButtonBehaviour is not null)
        {
            // Removing before adding keeps a single subscription even if two checks succeed with
            // no result in between; a double one would grant two power-ups for one video.
            _rewardedButtonBehaviour.AdResulted -= _onAdResulted;
            _rewardedButtonBehaviour.AdResulted += _onAdResulted;
        }
    }

    private void OnAdResulted(bool watched)
    {
        if (_rewardedButtonBehaviour is not null)
        {
            _rewardedButtonBehaviour.AdResulted -= _onAdResulted;
        }

        if (!watched)
        {
            SetClaimInteractable(true);
            // Only an aborted video gets the "not finished" text; other results, or a missing
            // behaviour, count as no video available.
            SetStatus(_rewardedButtonBehaviour?.LastResult == AdUserResult.Aborted ? NotFinishedText : NoVideoText);
            return;
        }

        var powerups = MainBallPowerups();
        if (powerups is null)
        {
            _log.Error("the video was watched but no ball with power-ups is in play: nothing was granted", nameof(OnAdResulted));
        }
        else
        {
            var index = powerups.ActivateRandomPowerup();
            _log.Info("Granted power-up " + index, nameof(OnAdResulted));
        }

        // Reached with or without a ball to reward: a missing controller is only logged, and the
        // popup still closes.
        Nav.Popup?.Close();
    }

    /// <summary>
    /// Prefers the first main ball that carries a power-up controller and otherwise falls back to
    /// the first ball in the list, main or not. Null means there is no manager, no list, no ball,
    /// or no controller on that first ball.
    /// </summary>
    private static BallPowerupController? MainBallPowerups()
    {
        var balls = BallManager.Instance?.Balls;
        if (balls is null)
        {
            return null;
        }

        for (var i = 0; i < balls.Count; i++)
        {
            if (balls[i].IsMainBall && balls[i].GetComponent<BallPowerupController>() is { } controller)
            {
                return controller;
            }
        }

        return balls.Count > 0 ? balls[0].GetComponent<BallPowerupController>() : null;
    }
}

/// <summary>How the power-up popup is asked for: queued behind other popups, with the dimmed background.</summary>
public sealed class PowerupPopupParams : PopupParams
{
    public PowerupPopupParams()
        : base(GameContentTypes.PowerupPopup, NavigationType.Queue, forceShow: false)
    {
    }
}
