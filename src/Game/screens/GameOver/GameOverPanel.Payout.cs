using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexAd;
using QorvexUtils;

namespace Game.Scripts.Views.Panels;

/// <summary>The payout: the reward shown, the gauge over the multipliers, the claim and the decline, and the coin flight.</summary>
public sealed partial class GameOverPanel
{
    public const float GaugeSweepSeconds = 0.6f;

    /// <summary>Written before the reward at every count, down to the last, so it reads as coins won.</summary>
    public const string EarnedPrefix = "+";

    public RewardedButtonBehaviour? _rewardedButton;
    public MultiplierField[] _multiplierFields = Array.Empty<MultiplierField>();
    public MovingCoinAnimator? _movingCoin;
    public Button? _rejectButton;
    public Text? _multipliedAmountText;

    private readonly Action _onGaugeUpdate;
    private readonly Action<bool> _onConnectionChecked;
    private readonly Action<bool> _onAdResulted;
    private readonly Action<LevelSessionState> _onSessionChanged;
    private readonly Action _onLanded;
    private Text? _earnedAmountText;
    private Button? _claimButton;
    private bool _isChoiceMade;
    private bool _listensToSession;
    private int _multiplier = 1;
    private int _resultEarnedAmount;
    private int _shownMultipliedAmount = -1;
    private Tween? _gaugeTween;

    /// <summary>The reward the player would get by choosing now.</summary>
    public int ResultEarnedAmount => _resultEarnedAmount;

    /// <summary>The claim button of the chosen layout, once the panel has opened.</summary>
    public Button? ClaimButton => _claimButton;

    /// <summary>The multiplier of the field under a gauge standing at world x <paramref name="gaugeX"/>.</summary>
    public int MultiplierAt(float gaugeX)
    {
        for (var i = 0; i < _multiplierFields.Length; i++)
        {
            var field = _multiplierFields[i].Field;
            if (field is not null && field.position.X > gaugeX)
            {
                return _multiplierFields[i].MultiplierValue;
            }
        }

        return _multiplierFields.Length == 0 ? 1 : _multiplierFields[^1].MultiplierValue;
    }

    /// <summary>The claim of the ad layout: a video first, the multiplied reward if it was watched.</summary>
    public void RequestRewardedVideo()
    {
        if (_isChoiceMade)
        {
            return;
        }

        ToggleInteraction(false);
        if (_rewardedButton is null)
        {
            ToggleInteraction(true);
            return;
        }

        _rewardedButton.StartRewarded(_onConnectionChecked, null);
    }

    /// <summary>The claim of the no-ad layout, and the claim after a watched video: the multiplier last under the gauge.</summary>
    public void Claim() => Choose(_multiplier);

    /// <summary>The decline button: the base reward, once.</summary>
    public void Reject()
    {
        if (_isChoiceMade)
        {
            return;
        }

        _multiplier = 1;
        _resultEarnedAmount = _params?.EarnedCoin ?? 0;
        SetMultipliedAmount(_resultEarnedAmount);
        Choose(1);
    }

    private void Choose(int multiplier)
    {
        if (_isChoiceMade)
        {
            return;
        }

        _isChoiceMade = true;
        ToggleInteraction(false);

        // The session stores what the choice adds and answers with the payout state, which starts the count.
        if (!LevelSession.Choose(multiplier))
        {
            _log.Warning("A choice on the result panel with no result waiting for one: nothing is paid.");
        }
    }

    private void ShowReward(int baseReward)
    {
        _isChoiceMade = false;
        _multiplier = 1;
        if (_earnedAmountText is not null)
        {
            _earnedAmountText.text = EarnedPrefix + baseReward.ToString(CultureInfo.InvariantCulture);
        }

        _resultEarnedAmount = baseReward;
        SetMultipliedAmount(baseReward);
    }

    private void OfferRejectLater()
    {
        if (_rejectButton is null)
        {
            return;
        }

        _rejectButton.gameObject.SetActive(_adsAvailable);
        if (_adsAvailable)
        {
            // The player cannot decline during the first two seconds.
            var reject = _rejectButton.transform;
            reject.DOKill();
            reject.localScale = Vector3.Zero;
            reject.DOScale(1f, 0.25f).SetDelay(RejectDelaySeconds);
        }
    }

    private void LabelMultiplierFields()
    {
        for (var i = 0; i < _multiplierFields.Length; i++)
        {
            if (_multiplierFields[i].FieldText is { } label)
            {
                label.text = "x" + _multiplierFields[i].MultiplierValue.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void ListenToSession(bool listen)
    {
        if (listen == _listensToSession)
        {
            return;
        }

        _listensToSession = listen;
        if (listen)
        {
            LevelSession.Changed += _onSessionChanged;
        }
        else
        {
            LevelSession.Changed -= _onSessionChanged;
        }
    }

    private void OnSessionChanged(LevelSessionState state)
    {
        if (state == LevelSessionState.Payout)
        {
            PlayScoreAnimation(LevelSession.Paid, 0, _earnedAmountText, EarnedPrefix, StartCoinFlight);
        }
    }

    private void StartCoinFlight()
    {
        _uiGroupWithAd.MultiplierArea?.SetActive(false);
        _claimButton?.gameObject.SetActive(false);
        _rejectButton?.gameObject.SetActive(false);
        if (_movingCoin is null)
        {
            LevelSession.ReleaseHeldCoins();
            LevelSession.PayoutShown();
            return;
        }

        // The animator holds the coins back from here until they land.
        _movingCoin.Fly(LevelSession.Paid, _onLanded);
        LevelSession.ReleaseHeldCoins();
    }

    private void ToggleInteraction(bool on)
    {
        if (on && _isChoiceMade)
        {
            return;
        }

        if (_adsAvailable)
        {
            if (on)
            {
                StartGauge();
            }
            else
            {
                StopGauge();
            }
        }

        if (_claimButton is not null)
        {
            _claimButton.interactable = on;
        }

        if (_rejectButton is not null)
        {
            _rejectButton.interactable = on;
        }
    }

    private void StartGauge()
    {
        StopGauge();
        var gauge = _uiGroupWithAd.MultiplierGauge;
        var end = _uiGroupWithAd.MultiplierGaugeEndPos;
        if (gauge is null || end is null)
        {
            return;
        }

        PlaceGaugeAtStart();
        _gaugeTween = gauge.DOAnchorPos(end.anchoredPosition, GaugeSweepSeconds, true)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .OnUpdate(_onGaugeUpdate);
    }

    private void StopGauge()
    {
        _gaugeTween.Kill();
        _gaugeTween = null;
    }

    private void PlaceGaugeAtStart()
    {
        if (_uiGroupWithAd.MultiplierGauge is { } gauge && _uiGroupWithAd.MultiplierGaugeStartPos is { } start)
        {
            gauge.anchoredPosition = start.anchoredPosition;
        }
    }

    private void OnGaugeUpdate()
    {
        if (_params is null || _uiGroupWithAd.MultiplierGauge is not { } gauge)
        {
            return;
        }

        _multiplier = MultiplierAt(gauge.position.X);
        _resultEarnedAmount = _multiplier * _params.EarnedCoin;
        SetMultipliedAmount(_resultEarnedAmount);
    }

    private void SetMultipliedAmount(int amount)
    {
        // The gauge updates every frame: format only when the amount changes.
        if (_multipliedAmountText is null || amount == _shownMultipliedAmount)
        {
            return;
        }

        _shownMultipliedAmount = amount;
        _multipliedAmountText.text = KiloFormatter.KiloFormat(amount);
    }

    private void OnConnectionChecked(bool connected)
    {
        if (!connected)
        {
            ToggleInteraction(true);
            return;
        }

        if (_rewardedButton is not null)
        {
            _rewardedButton.AdResulted -= _onAdResulted;
            _rewardedButton.AdResulted += _onAdResulted;
        }
    }

    private void OnAdResulted(bool watched)
    {
        if (_rewardedButton is not null)
        {
            _rewardedButton.AdResulted -= _onAdResulted;
        }

        if (watched)
        {
            Claim();
        }
        else
        {
            NoRewardNotice.Show(_rewardedButton);
            ToggleInteraction(true);
        }
    }
}
