using QorvexAd;
using QorvexNavigation;
using QorvexUtils;
using Platform.UI;

namespace Game.Scripts.Views.Popups;

/// <summary>
/// Offers a random power-up for a rewarded video. Power-ups themselves are not part of the game yet: a watched
/// video is logged and closes the popup.
/// </summary>
public sealed class PowerupPopup : PopupView
{
    public RewardedButtonBehaviour? _rewardedButtonBehaviour;
    public Button? _claimButton;

    private readonly QorLog _log = new("PowerupPopup", DebugLevels.Debug);
    private readonly Action<bool> _onConnectionChecked;
    private readonly Action<bool> _onAdResulted;

    public PowerupPopup()
    {
        _onConnectionChecked = OnConnectionChecked;
        _onAdResulted = OnAdResulted;
    }

    public void OnClaimClicked()
    {
        SetClaimInteractable(false);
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

    private void OnConnectionChecked(bool connected)
    {
        if (!connected)
        {
            SetClaimInteractable(true);
            return;
        }

        if (_rewardedButtonBehaviour is not null)
        {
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
            return;
        }

        _log.Info("Power-ups are not available yet: the reward is not granted.", nameof(OnAdResulted));
        Nav.Popup?.Close();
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
