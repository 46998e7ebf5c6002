/*
 * Runs one showing of a recorded level end, from opening to closing. The first Open also picks the
 * ad or plain layout and wires the buttons; each Open then fills in the reward and message, drops
 * the top area and expands the registered elements, whose completion enables input. The player's
 * choice goes to the level session, whose payout state starts the count and the coin flight.
 * OnClosed puts positions and scales back for the next opening.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexAd;
using QorvexAnalytics;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Scripts.Views.Panels;

/// <summary>
/// The panel after a completed level, a view of the level session's result: the result ribbon (message and stars,
/// <c>GameOverPanel.Result.cs</c>) or the league table (<c>GameOverPanel.League.cs</c>), and the payout of the reward
/// the session has already stored (<c>GameOverPanel.Payout.cs</c>): the player multiplies it by watching a video while
/// a gauge sweeps, or takes it as it is, and the coins fly to the counter. This file opens, expands and closes it.
/// </summary>
public sealed partial class GameOverPanel : PanelView
{
    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    /// <summary>
    /// The builder and OnClosed both park the top area here, and an opening drops it from here to
    /// 0.
    /// </summary>
    public const float TopAreaRestingY = 225f;
    public const float RejectDelaySeconds = 2f;

    public RectTransform? _topArea;
    public CurrencyElement? _currencyElement;
    public AdGroup _uiGroupWithAd = new();
    public NonAdGroup _uiGroupWithNoAd = new();
    public Transform? _levelCompletedBanner;
    /// <summary>
    /// The first opening combines it with the ad controller's answer; the layout picked then is
    /// kept for later openings.
    /// </summary>
    public bool _adsAvailable = true;

    private readonly QorLog _log = new("GameOverPanel", DebugLevels.Debug);
    private readonly List<ShrinkElement> _shrinkElements = new();
    private readonly Action _enableInteraction;
    private GameOverPanelParams? _params;
    private bool _isFirstOpen = true;

    public GameOverPanel()
    {
        _onGaugeUpdate = OnGaugeUpdate;
        _onConnectionChecked = OnConnectionChecked;
        _onAdResulted = OnAdResulted;
        _onSessionChanged = OnSessionChanged;
        _onLanded = LevelSession.PayoutShown;
        _enableInteraction = () => ToggleInteraction(true);
    }

    public GameOverPanelParams? CurrentParams => _params;

    public override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams gameOver)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }

        _params = gameOver;
        if (_isFirstOpen)
        {
            Prepare();
            _isFirstOpen = false;
        }

        // Needs Prepare to have run, since the claim button, the reward text and the full font
        // size are set there.
        UpdatePanel(gameOver);
        // Must follow UpdatePanel, which activates the decline button in both layouts; this call
        // hides it again when there is no video to decline.
        OfferRejectLater();
        QorRateUsController.ShowRateUs();
        // The stars' pop-in is still a second away, so hiding them here removes only what a
        // previous opening left.
        HideStars();
        ListenToSession(true);
        base.Open(panelParams);

        // Activation makes the rewarded claim interactable again; the panel stays closed to input until it has expanded.
        ToggleInteraction(false);
    }

    public override void OnClosed()
    {
        base.OnClosed();
        ListenToSession(false);
        ResetLeague();
        for (var i = 0; i < _shrinkElements.Count; i++)
        {
            _shrinkElements[i].Transform.DOKill();
            _shrinkElements[i].Transform.localScale = Vector3.Zero;
        }

        if (_topArea is not null)
        {
            _topArea.DOKill();
            _topArea.anchoredPosition = new Vector2(0, TopAreaRestingY);
        }

        StopGauge();
        PlaceGaugeAtStart();
    }

    /// <summary>Counts the number in <paramref name="text"/> from <paramref name="startValue"/> to <paramref name="endValue"/> over a second.</summary>
    public void PlayScoreAnimation(int startValue, int endValue, Text? text, string prefix, Action? onCompleted)
    {
        // The tween runs even with no text, so onCompleted still fires; the payout counts from the
        // paid sum down to 0 this way and starts the coin flight from it.
        DOVirtual.Int(startValue, endValue, 1f, v =>
        {
            if (text is not null)
            {
                text.text = prefix + KiloFormatter.KiloFormat(v);
            }
        }).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this).OnComplete(onCompleted);
    }

    private void Prepare()
    {
        // Without a network the plain claim is the only offer: no gauge, no video to wait for.
        _adsAvailable &= QorAdController.AreVideosOffered;
        if (_adsAvailable)
        {
            _claimButton = _uiGroupWithAd.ClaimButton;
            // Listeners are added only on the first opening; adding them at each one would run a
            // click's handler several times.
            _claimButton?.onClick.AddListener(RequestRewardedVideo);
            Register(_claimButton?.transform);
            Register(_uiGroupWithAd.MultiplierArea?.transform);
            Register(_uiGroupWithAd.EarnedAmountArea);
            Register(_levelCompletedBanner);
            Register(_starsBackground?.transform);
            _uiGroupWithAd.GroupMainObject?.SetActive(true);
            _uiGroupWithNoAd.GroupMainObject?.SetActive(false);
            _earnedAmountText = _uiGroupWithAd.EarnedAmountText;
            LabelMultiplierFields();
        }
        else
        {
            _claimButton = _uiGroupWithNoAd.ClaimButton;
            _claimButton?.onClick.AddListener(Claim);
            Register(_claimButton?.transform);
            Register(_uiGroupWithNoAd.EarnedAmountArea);
            _uiGroupWithNoAd.GroupMainObject?.SetActive(true);
            _uiGroupWithAd.GroupMainObject?.SetActive(false);
            _earnedAmountText = _uiGroupWithNoAd.EarnedAmountText;
        }

        Register(_currencyElement?.transform);
        Register(_levelCompleteMessage?.transform);
        if (!PrepareLeague())
        {
            ResetStars();
        }

        _rejectButton?.onClick.AddListener(Reject);
        _initialFontSize = _levelCompleteMessage?.fontSize ?? 0;
    }

    /// <summary>
    /// Stores the element's present scale as its full size and then shrinks it to zero. Registering
    /// one element twice would store zero as the second full size.
    /// </summary>
    private void Register(Transform? element)
    {
        if (element is null)
        {
            return;
        }

        _shrinkElements.Add(new ShrinkElement(element, element.localScale));
        element.localScale = Vector3.Zero;
    }

    private void UpdatePanel(GameOverPanelParams gameOver)
    {
        // Stops a gauge still sweeping before the reward is reset, so its update cannot overwrite
        // the multiplier of 1.
        ToggleInteraction(false);
        ShowReward(gameOver.EarnedCoin);
        ShowResultMessage(gameOver.Outcome);
        if (!UpdateLeague())
        {
            var stars = gameOver.StarInfo;
            // The drop and the expansion take 0.35 + 0.2 = 0.55 seconds, so the stars start after
            // the banner is in place.
            CoroutineController.DoAfterGivenTime(1f, () => ShowStars(stars));
        }

        // The coin flight hid these three at the last payout.
        _uiGroupWithAd.MultiplierArea?.SetActive(true);
        _claimButton?.gameObject.SetActive(true);
        _rejectButton?.gameObject.SetActive(true);
        if (_topArea is null)
        {
            ExpandElements();
            return;
        }

        _topArea.DOKill();
        _topArea.DOAnchorPosY(0, TopPanelDropTime).SetEase(Ease.InExpo).OnComplete(ExpandElements);
    }

    private void ExpandElements()
    {
        PlayLeagueAnimation();
        for (var i = 0; i < _shrinkElements.Count; i++)
        {
            var element = _shrinkElements[i];
            element.Transform.localScale = Vector3.Zero;
            // Each finished element calls the enabling action, and a repeat restarts the gauge
            // from its start. Once a choice is made the call does nothing.
            element.Transform.DOScale(element.InitialScale, ShrinkElementsExpansionTime).SetEase(Ease.OutExpo).OnComplete(_enableInteraction);
        }
    }
}
