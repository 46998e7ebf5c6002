/*
 * Runs the game-over screen from opening to payout. Open prepares the layout once, UpdatePanel
 * refreshes it for the new result, and ExpandElements unlocks the buttons through
 * ToggleInteraction, which also starts the gauge in the ad layout. Claim or Reject then settles
 * the amount, PlayScoreAnimation counts it down, and ExitWithPayout adds it to the player's
 * currency before AfterLastCoin runs the queue and the caller's callback. Two fields tie the steps
 * together: _resultEarnedAmount carries the amount to pay, and _isChoiceMade lets a single choice
 * through per opening.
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
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Panels;

/// <summary>
/// The panel after a completed level: the result, the stars and the coin reward, which the player multiplies by
/// watching a video while a gauge sweeps over the multiplier fields, or takes as it is. The coins fly to the
/// counter, queued follow-ups run, and the caller hears that the payout is done.
/// </summary>
public sealed class GameOverPanel : PanelView
{
    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    /// <summary>
    /// OnClosed puts the top area back at this height, from which the next opening drops it to 0.
    /// </summary>
    public const float TopAreaRestingY = 225f;
    /// <summary>
    /// Time for one pass over the strip; the sweep turns back at the end, so there and back takes
    /// 1.2 seconds.
    /// </summary>
    public const float GaugeSweepSeconds = 0.6f;
    public const float RejectDelaySeconds = 2f;

    /// <summary>Written before the reward at every count, down to the last, so it reads as coins won.</summary>
    public const string EarnedPrefix = "+";

    /// <summary>
    /// Static, so follow-ups can be queued without a panel at hand; RunClosingCallbacks empties it
    /// after a payout.
    /// </summary>
    private static readonly List<Action?> _closingCallbackBuffer = new();

    public RewardedButtonBehaviour? _rewardedButton;
    /// <summary>
    /// Must be ordered by rising world x, because MultiplierAt takes the first field that lies
    /// beyond the gauge.
    /// </summary>
    public MultiplierField[] _multiplierFields = Array.Empty<MultiplierField>();
    public RectTransform? _topArea;
    public CurrencyElement? _currencyElement;
    public Text? _levelCompleteMessage;
    public MovingCoinAnimator? _movingCoin;
    public Button? _rejectButton;
    public Text? _multipliedAmountText;
    public GameObject? _starsBackground;
    public Transform? _leftStar;
    public Transform? _middleStar;
    public Transform? _rightStar;
    public float _animationDuration = 0.45f;
    /// <summary>
    /// Gap between one star's pop and the next: with 0.25 the three start at 0, 0.25 and 0.5
    /// seconds.
    /// </summary>
    public float _animationDelay = 0.25f;
    public AdGroup _uiGroupWithAd = new();
    public NonAdGroup _uiGroupWithNoAd = new();

    /// <summary>Shows the league table instead of the stars; the backend's leaderboardEnabled game setting also switches it on.</summary>
    public bool _isLeaderboardActive;
    public LeaderboardTableElement? _leaderboardTableElement;
    public Transform? _levelCompletedBanner;
    /// <summary>
    /// Set this before the first Open: Prepare picks the layout and the claim listener from it
    /// once, while Open and ToggleInteraction read it again each time.
    /// </summary>
    public bool _adsAvailable = true;

    private readonly QorLog _log = new("GameOverPanel", DebugLevels.Debug);
    /// <summary>
    /// Filled once by Prepare. The stored scales are what ExpandElements grows the elements back to
    /// after OnClosed has shrunk them to zero.
    /// </summary>
    private readonly List<ShrinkElement> _shrinkElements = new();
    /// <summary>
    /// These delegates are made once in the constructor and reused for every sweep, expansion and
    /// video request, instead of being allocated each time.
    /// </summary>
    private readonly Action _onGaugeUpdate;
    private readonly Action<bool> _onConnectionChecked;
    private readonly Action<bool> _onAdResulted;
    private readonly Action _enableInteraction;
    private GameOverPanelParams? _params;
    private Text? _earnedAmountText;
    private Button? _claimButton;
    private bool _isFirstOpen = true;
    /// <summary>
    /// Set by Claim and Reject and cleared only by UpdatePanel. While it is set, ToggleInteraction
    /// ignores requests to unlock, so a late tween or ad callback cannot offer a second payout.
    /// </summary>
    private bool _isChoiceMade;
    /// <summary>
    /// Starts as the base reward and follows the gauge while it sweeps. ExitWithPayout reads it
    /// only after the one-second countdown, so it must stay untouched once a choice is made.
    /// </summary>
    private int _resultEarnedAmount;
    /// <summary>
    /// Starts at -1 so that even a first amount of 0 differs from it and gets written.
    /// </summary>
    private int _shownMultipliedAmount = -1;
    private int _initialFontSize;
    private Tween? _gaugeTween;

    // Callbacks waiting for the panel to close belong to the engine run that queued them.
    static GameOverPanel() => EngineScope.OnReset(_closingCallbackBuffer.Clear);

    public GameOverPanel()
    {
        _onGaugeUpdate = OnGaugeUpdate;
        _onConnectionChecked = OnConnectionChecked;
        _onAdResulted = OnAdResulted;
        _enableInteraction = () => ToggleInteraction(true);
    }

    /// <summary>The reward that will be paid if the player chooses now.</summary>
    public int ResultEarnedAmount => _resultEarnedAmount;

    /// <summary>The claim button of the chosen layout, once the panel has opened.</summary>
    public Button? ClaimButton => _claimButton;

    public GameOverPanelParams? CurrentParams => _params;

    /// <summary>Queues <paramref name="action"/> to run after the next payout, before the panel reports completion.</summary>
    public static void ExecuteAfterClosing(Action? action) => _closingCallbackBuffer.Add(action);

    public override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams gameOver)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }

        // An EarnedCoin of -1 asks for a random reward, so a drawn 150 gives 1500. It is written
        // back into the params because the gauge and Reject take the base reward from there.
        if (gameOver.EarnedCoin == -1)
        {
            gameOver.EarnedCoin = 10 * Random.Range(100, 200);
        }

        _params = gameOver;
        // Prepare may run only once: a second run would add the button listeners again and record
        // the already shrunken scales as the full ones.
        if (_isFirstOpen)
        {
            Prepare();
            _isFirstOpen = false;
        }

        UpdatePanel(gameOver);
        if (_rejectButton is not null)
        {
            // Has to follow UpdatePanel, which activates the button in both layouts; here it is
            // hidden again when there is no video to decline.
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

        QorRateUsController.ShowRateUs();
        // Stars from the previous opening would otherwise stay visible until ShowStars resets them
        // a second later.
        HideStars();
        base.Open(panelParams);

        // Activation makes the rewarded claim interactable again; the panel stays closed to input until it has expanded.
        ToggleInteraction(false);
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (_isLeaderboardActive)
        {
            _leaderboardTableElement?.Reset();
        }

        // Kills expansions still running, so none can unlock the buttons after closing, and leaves
        // the elements at zero scale for the next opening.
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
        // The tween runs even when there is no text to write to, so onCompleted still fires; the
        // payout hangs on that. SetUpdate(true) keeps it going while the time scale is zero.
        DOVirtual.Int(startValue, endValue, 1f, v =>
        {
            if (text is not null)
            {
                text.text = prefix + KiloFormatter.KiloFormat(v);
            }
        }).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this).OnComplete(onCompleted);
    }

    /// <summary>The multiplier of the field under a gauge standing at world x <paramref name="gaugeX"/>.</summary>
    public int MultiplierAt(float gaugeX)
    {
        // With fields at x 100, 200 and 300 worth 2, 3 and 5, a gauge at 150 gives 3 and one at
        // exactly 100 also gives 3, as the comparison is strict. Beyond 300 the last value, 5,
        // applies; without any fields the result is 1.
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

        // Locking the buttons also stops the gauge, which freezes _resultEarnedAmount at the
        // multiplier the player hit. From here the path is OnConnectionChecked, then OnAdResulted,
        // then Claim.
        ToggleInteraction(false);
        if (_rewardedButton is null)
        {
            ToggleInteraction(true);
            return;
        }

        _rewardedButton.StartRewarded(_onConnectionChecked, null);
    }

    /// <summary>The claim of the no-ad layout, and the claim after a watched video.</summary>
    public void Claim()
    {
        if (_isChoiceMade)
        {
            return;
        }

        _isChoiceMade = true;
        ToggleInteraction(false);
        // The payout waits for the count to reach zero, since ExitWithPayout runs as its
        // completion callback.
        PlayScoreAnimation(_resultEarnedAmount, 0, _earnedAmountText, EarnedPrefix, ExitWithPayout);
    }

    /// <summary>The decline button: the base reward, once.</summary>
    public void Reject()
    {
        if (_isChoiceMade || _params is null)
        {
            return;
        }

        _isChoiceMade = true;
        ToggleInteraction(false);
        // The gauge left a multiplied amount here, so the base is restored: with a base of 1200
        // and the gauge on 3, declining pays 1200, not 3600. The gauge is already stopped by then,
        // or its next update would overwrite this.
        _resultEarnedAmount = _params.EarnedCoin;
        SetMultipliedAmount(_resultEarnedAmount);
        PlayScoreAnimation(_params.EarnedCoin, 0, _earnedAmountText, EarnedPrefix, ExitWithPayout);
    }

    private void Prepare()
    {
        if (_adsAvailable)
        {
            _claimButton = _uiGroupWithAd.ClaimButton;
            _claimButton?.onClick.AddListener(RequestRewardedVideo);
            Register(_claimButton?.transform);
            Register(_uiGroupWithAd.MultiplierArea?.transform);
            Register(_uiGroupWithAd.EarnedAmountArea);
            Register(_levelCompletedBanner);
            Register(_starsBackground?.transform);
            _uiGroupWithAd.GroupMainObject?.SetActive(true);
            _uiGroupWithNoAd.GroupMainObject?.SetActive(false);
            _earnedAmountText = _uiGroupWithAd.EarnedAmountText;
            for (var i = 0; i < _multiplierFields.Length; i++)
            {
                if (_multiplierFields[i].FieldText is { } label)
                {
                    label.text = "x" + _multiplierFields[i].MultiplierValue.ToString(CultureInfo.InvariantCulture);
                }
            }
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
        // Without a table the panel falls back to the stars, whatever the settings say; this check
        // is also what makes the null-forgiving access below hold.
        _isLeaderboardActive = (_isLeaderboardActive || QorGm.GameSettings.LeaderboardEnabled) && _leaderboardTableElement is not null;
        if (_isLeaderboardActive)
        {
            _starsBackground?.SetActive(false);
            _leaderboardTableElement!.gameObject.SetActive(true);
            _leaderboardTableElement.Initialize();
        }
        else
        {
            ResetStars();
        }

        _rejectButton?.onClick.AddListener(Reject);
        // Kept because ShowResultMessage shrinks the font for the tutorial and needs the full size
        // to return to.
        _initialFontSize = _levelCompleteMessage?.fontSize ?? 0;
    }

    private void Register(Transform? element)
    {
        if (element is null)
        {
            return;
        }

        // The scale must be read before it is zeroed. Registering an element twice would store
        // zero as its full size, and the later expansion would leave it invisible.
        _shrinkElements.Add(new ShrinkElement(element, element.localScale));
        element.localScale = Vector3.Zero;
    }

    private void UpdatePanel(GameOverPanelParams gameOver)
    {
        // Reopens the choice for this result; until this runs, ToggleInteraction(true) has no
        // effect after an earlier payout.
        _isChoiceMade = false;
        ToggleInteraction(false);
        if (_earnedAmountText is not null)
        {
            _earnedAmountText.text = EarnedPrefix + gameOver.EarnedCoin.ToString(CultureInfo.InvariantCulture);
        }

        _resultEarnedAmount = gameOver.EarnedCoin;
        SetMultipliedAmount(gameOver.EarnedCoin);
        ShowResultMessage(gameOver.IsSuccess);
        if (_isLeaderboardActive)
        {
            _leaderboardTableElement?.UpdateLeaderboard();
        }
        else
        {
            // Copied to a local so the delayed call shows this result's stars even if the panel
            // gets new params within the second.
            var stars = gameOver.StarInfo;
            CoroutineController.DoAfterGivenTime(1f, () => ShowStars(stars));
        }

        _uiGroupWithAd.MultiplierArea?.SetActive(true);
        _claimButton?.gameObject.SetActive(true);
        _rejectButton?.gameObject.SetActive(true);
        if (_topArea is null)
        {
            ExpandElements();
            return;
        }

        // This reaches the drop tween because DOAnchorPosY sets the rectangle as its target. A
        // leftover drop would otherwise compete with the new one and expand the elements a second
        // time.
        _topArea.DOKill();
        _topArea.DOAnchorPosY(0, TopPanelDropTime).SetEase(Ease.InExpo).OnComplete(ExpandElements);
    }

    private void ShowResultMessage(bool isSuccess)
    {
        if (_levelCompleteMessage is null)
        {
            return;
        }

        if (GameConfig.Instance.IsTutorialLevelActive && !PlayerData.TutorialWatched)
        {
            // The cast drops the fraction: a size of 48 gives 38.4 and is set as 38.
            _levelCompleteMessage.fontSize = (int)(_initialFontSize * 0.8f);
            _levelCompleteMessage.text = isSuccess ? "TUTORIAL \nCOMPLETED!" : "TRY\nAGAIN";
            return;
        }

        _levelCompleteMessage.fontSize = _initialFontSize;
        // The chosen level is taken to have moved on already, so a value of 8 reads "LEVEL 7".
        // Without a controller the fallback gives level 0.
        var completed = (InGameController.Instance?.ChosenCurrentLevel ?? 1) - 1;
        _levelCompleteMessage.text = isSuccess
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", completed)
            : "TRY\nAGAIN";
    }

    private void ExpandElements()
    {
        if (_isLeaderboardActive)
        {
            _leaderboardTableElement?.PlayUpdateAnimation();
        }

        for (var i = 0; i < _shrinkElements.Count; i++)
        {
            var element = _shrinkElements[i];
            element.Transform.localScale = Vector3.Zero;
            // Each element unlocks the panel when it finishes. Repeated unlocks do no harm to the
            // buttons, and StartGauge replaces the running sweep instead of adding another.
            element.Transform.DOScale(element.InitialScale, ShrinkElementsExpansionTime).SetEase(Ease.OutExpo).OnComplete(_enableInteraction);
        }
    }

    private void ToggleInteraction(bool on)
    {
        // Only unlocking is refused after a choice; locking always goes through.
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
        // Stopping first keeps a single sweep alive however often the panel is unlocked.
        StopGauge();
        var gauge = _uiGroupWithAd.MultiplierGauge;
        var end = _uiGroupWithAd.MultiplierGaugeEndPos;
        if (gauge is null || end is null)
        {
            return;
        }

        PlaceGaugeAtStart();
        // Loops without end until StopGauge kills it. The gauge moves in whole units and in
        // unscaled time, and each step recalculates the reward.
        _gaugeTween = gauge.DOAnchorPos(end.anchoredPosition, GaugeSweepSeconds, true)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .OnUpdate(_onGaugeUpdate);
    }

    private void StopGauge()
    {
        // Also reached before any sweep exists, as on the first opening, when the field is still
        // null.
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

        // Uses the world position, which is what MultiplierAt compares with the fields, not the
        // anchored position the tween moves. A base of 1200 under a 3 gives 3600.
        _resultEarnedAmount = MultiplierAt(gauge.position.X) * _params.EarnedCoin;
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
            // Removing before adding leaves one subscription even if an earlier request never
            // delivered its result; OnAdResulted removes it again when the result comes.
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
            // An unwatched video costs nothing: the buttons unlock and the gauge starts over from
            // the beginning of the strip.
            ToggleInteraction(true);
        }
    }

    private void ExitWithPayout()
    {
        _uiGroupWithAd.MultiplierArea?.SetActive(false);
        _claimButton?.gameObject.SetActive(false);
        _rejectButton?.gameObject.SetActive(false);
        // Reward and callback are copied now because the coins finish later, when the fields may
        // already belong to another opening.
        var reward = _resultEarnedAmount;
        var onCompleted = _params?.OnCompleted;
        if (_movingCoin is null || _movingCoin._coins.Count == 0)
        {
            // Nothing to fly: pay and finish as if the coins had arrived.
            PlayerData.CurrencyAmount += reward;
            AfterLastCoin(onCompleted);
            return;
        }

        // The first callback adds the whole reward, not a share per coin, so it must run exactly
        // once per payout.
        _movingCoin.Move(() => PlayerData.CurrencyAmount += reward, () => AfterLastCoin(onCompleted));
    }

    private void AfterLastCoin(Action? onCompleted)
    {
        // The queue runs a second after the coins are done, and the caller hears 0.1 seconds after
        // that, so follow-ups start before the game moves on.
        CoroutineController.DoAfterGivenTime(1f, () =>
        {
            RunClosingCallbacks();
            CoroutineController.DoAfterGivenTime(0.1f, () => onCompleted?.Invoke());
        }, ignoreTimeScale: false);
    }

    private void RunClosingCallbacks()
    {
        // The count is fixed up front, so an action queued by a running one waits for the next
        // payout. With two queued and the first adding a third, two run and the third stays.
        var count = _closingCallbackBuffer.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                _closingCallbackBuffer[i]?.Invoke();
            }
            catch (Exception e)
            {
                // One failing follow-up must not keep the others, or the end of the game, from running.
                _log.Error("A queued action failed after the payout: " + e.Message);
            }
        }

        _closingCallbackBuffer.RemoveRange(0, count);
    }

    private void ResetStars()
    {
        ResetStar(_leftStar);
        ResetStar(_middleStar);
        ResetStar(_rightStar);
    }

    private static void ResetStar(Transform? star)
    {
        if (star is not null)
        {
            star.DOKill();
            star.gameObject.SetActive(false);
            star.localScale = Vector3.Zero;
        }
    }

    private void HideStars()
    {
        _leftStar?.gameObject.SetActive(false);
        _middleStar?.gameObject.SetActive(false);
        _rightStar?.gameObject.SetActive(false);
    }

    private void ShowStars(StarInfo stars)
    {
        // Stops pops left from an earlier showing and hides all three, so stars that were not
        // earned stay hidden.
        ResetStars();
        _starsBackground?.SetActive(true);
        if (stars >= StarInfo.One)
        {
            PopStar(_leftStar, 1, 0, 5);
        }

        if (stars >= StarInfo.Two)
        {
            // The second star goes to the right and the third to the middle, so two stars frame an
            // empty centre. The comparisons rely on StarInfo values rising with the number of
            // stars.
            PopStar(_rightStar, 2, _animationDelay, 5);
        }

        if (stars >= StarInfo.Three)
        {
            PopStar(_middleStar, 3, 2 * _animationDelay, 6);
        }
    }

    private void PopStar(Transform? star, int number, float delay, float overshoot)
    {
        if (star is null)
        {
            return;
        }

        star.gameObject.SetActive(true);
        star.localScale = Vector3.Zero;
        // The sound hangs on the tween's start, not on this call, so it waits out the delay
        // together with its star. The number follows the order of appearance, not the place on
        // screen.
        star.DOScale(1f, _animationDuration).SetEase(Ease.OutBack, overshoot).SetDelay(delay).OnStart(() => SoundController.PlayStar(number));
    }
}
