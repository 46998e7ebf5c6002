/*
 * Runs one surprise box from opening to payout. Open resets the per-box state, spawns the chests
 * and shows either the keys or the video offer, depending on Wallet.Keys. A tap reaches
 * OnBoxSelected, which draws the content, has the wallet store it, and only then starts the
 * animations, so a lost animation costs the player nothing. When the keys run out the popup offers
 * a video, whose result comes back through OnAdResulted, or closes if all nine chests are open.
 * The delayed and coroutine-driven endings both finish in Close, which the _closing flag lets
 * through once per opening.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Scripts.Views.Popups;

/// <summary>
/// The surprise box: nine closed chests and the keys held. Each key opens a chest of coins or the box's one best
/// prize, spent and granted in the wallet at the tap; the chest, the coin flight and the prize's flight then show
/// what is stored. Once the keys are spent a video buys three more until every chest is open.
/// </summary>
public sealed class SurpriseBoxPopup : PopupView
{
    public const float CloseAfterAllOpenSeconds = 3.5f;
    public const float PuffDelay = 0.25f;
    public const float PrizeFlightSeconds = 0.8f;

    private static readonly EngineEvent _rewardClaimed = new();

    public SurpriseBoxKeysElement? _keys;
    public ChestSpawnHelper? _chestSpawnHelper;
    public BestPrizeElement? _bestPrizeElement;
    public RewardedButtonBehaviour? _rewardedVideoButton;
    public Button? _noThanksButton;
    public GameObject? _noThanksButtonContainer;
    public float _noThanksWaitTime = 2f;
    public ParticleSystem? _puffParticle;
    public MovingCoinAnimator? _movingCoinAnimatorTemplate;
    public CurrencyElement? _currencyElement;

    /// <summary>The won skin's picture, flown from its chest to the best-prize frame.</summary>
    public RawImage? _prizeFlight;

    private readonly List<SurpriseBoxElement> _surpriseBoxes = new();
    /// <summary>
    /// Coin flights still in the air; CloseWhenCoinsLanded waits for this list to empty, so each
    /// flight must remove itself on landing.
    /// </summary>
    private readonly List<MovingCoinAnimator> _movingCoinAnimators = new();
    private readonly Action<SurpriseBoxElement, bool> _onBoxSelected;
    private readonly Action<bool> _onAdResulted;
    private bool _watchedRewarded;
    /// <summary>
    /// Set by GiveItemReward for a skin and for the coin prize alike; from then on CanGetBestPrize
    /// refuses, which keeps the prize to one per box.
    /// </summary>
    private bool _bestPrizeFound;
    private bool _bestPrizeAvailable;
    private bool _closing;
    private SkinBaseData? _bestPrize;
    private int _openedBoxCount;
    private SurpriseBoxPopupParams? _params;
    private SurpriseBoxController? _controller;

    public SurpriseBoxPopup()
    {
        _onBoxSelected = OnBoxSelected;
        _onAdResulted = OnAdResulted;
    }

    /// <summary>Raised as each chest's coins, already in the wallet, reach the counter.</summary>
    public static event Action? RewardClaimed
    {
        add => _rewardClaimed.Add(value);
        remove => _rewardClaimed.Remove(value);
    }

    /// <summary>
    /// Counted from the constant nine, not from the spawned list: after four openings it is 5.
    /// </summary>
    public int RemainingBoxCount => SurpriseBoxController.BoxCount - _openedBoxCount;

    public int RemainingKeys => Wallet.Keys;

    public int OpenedBoxCount => _openedBoxCount;

    public bool BestPrizeFound => _bestPrizeFound;

    public bool WatchedRewarded => _watchedRewarded;

    public IReadOnlyList<SurpriseBoxElement> Chests => _surpriseBoxes;

    /// <summary>
    /// The parameters are stored before the chests are spawned, because SpawnChests reads them.
    /// Parameters of another type leave _params null: no chests appear and the frame shows the coin
    /// prize.
    /// </summary>
    public override void Open(PopupParams popupParams)
    {
        _surpriseBoxes.Clear();
        _params = popupParams as SurpriseBoxPopupParams;
        _controller = _params?.Controller;
        _bestPrize = null;
        _bestPrizeAvailable = _controller is not null && _controller.TryGetBestPrize(out _bestPrize);
        _closing = false;
        base.Open(popupParams);
        SpawnChests();
        _watchedRewarded = false;
        _bestPrizeFound = false;
        _openedBoxCount = 0;

        // A box reopened after a restart may hold fewer keys than three, or none left to spend.
        if (Wallet.Keys > 0)
        {
            ChangeToKeys();
        }
        else
        {
            ChangeToRewardedButton();
        }

        _prizeFlight?.gameObject.SetActive(false);
        _bestPrizeElement?.Show(_bestPrizeAvailable ? _bestPrize : null);
    }

    /// <summary>
    /// Undoes the subscriptions made by SpawnChests and OnRewardedButtonClick and sets the time
    /// scale back to 1. A second call, such as a delayed close arriving after the player has
    /// declined, returns at once, so the box is not finished twice.
    /// </summary>
    public override void Close()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        Time.timeScale = 1;
        for (var i = 0; i < _surpriseBoxes.Count; i++)
        {
            _surpriseBoxes[i].BoxSelected -= _onBoxSelected;
        }

        if (_rewardedVideoButton is not null)
        {
            _rewardedVideoButton.AdResulted -= _onAdResulted;
        }

        // Stored before anyone hears of the close, so what follows starts from a finished box.
        Wallet.FinishSurpriseBox();
        _params?.CallBack?.Invoke();
        base.Close();
    }

    /// <summary>
    /// Handles a tap on a chest. Without keys the chest only shakes, unless isRewarded skips that
    /// check; a chest already open, or one without data, is ignored.
    /// </summary>
    public void OnBoxSelected(SurpriseBoxElement chest, bool isRewarded)
    {
        if (Wallet.Keys <= 0 && !isRewarded)
        {
            chest.Shake();
            return;
        }

        if (chest.IsOpened || chest.Data is not { } data)
        {
            return;
        }

        // The key and the prize are in the save before anything is shown of them.
        var showItem = CanGetBestPrize();
        // Three outcomes: an ordinary chest gives its own 15 to 84 coins, a coin best prize gives
        // 2000, and a skin gives 0 coins because the skin itself is passed to the wallet.
        var coins = !showItem ? (int)data.RewardAmount : data.IsMoneyPrize ? (int)data.MaxRewardAmount : 0;
        // If the wallet refuses, nothing has changed here yet: the chest stays closed, the count
        // stays put and the best prize can still be drawn.
        if (!Wallet.TryOpenChest(coins, showItem ? data.SkinData : null))
        {
            return;
        }

        _keys?.UseKey();
        chest.OpenBox(showItem);
        _openedBoxCount++;
        CoroutineController.DoAfterGivenTime(PuffDelay, () => Puff(chest));
        // The count already includes this chest, so the ninth opening takes the closing branch
        // instead of offering keys that no chest is left to use.
        if (Wallet.Keys <= 0)
        {
            if (_openedBoxCount < SurpriseBoxController.BoxCount)
            {
                ChangeToRewardedButton();
            }
            else
            {
                _keys?.Hide();
                CloseWindow(CloseAfterAllOpenSeconds);
            }
        }

        // A coin best prize passes through both branches: the first marks it as found, the second
        // flies its coins.
        if (showItem)
        {
            GiveItemReward(chest);
        }

        if (coins > 0)
        {
            GiveCoinReward(chest, coins);
        }
    }

    /// <summary>Whether the chest about to open (number <see cref="OpenedBoxCount"/> + 1) holds the best prize.</summary>
    public bool CanGetBestPrize()
    {
        if (_bestPrizeFound)
        {
            return false;
        }

        // The upper bound is exclusive, so r is one of the 101 values from 0 to 100.
        var r = Platform.Random.Range(0, 101);
        // The first three chests have their own odds. Until FirstChestPopupShown is set, the
        // threshold is 34, then 50, then 100, so the third chest is certain to hold the prize if
        // the first two did not; afterwards the configured chance applies to each of the three.
        if (_openedBoxCount < 3)
        {
            return PlayerData.FirstChestPopupShown
                ? r < GameConfig.Instance.SurpriseBoxFirstThreeBoxesChance
                : (int)MathF.Ceiling(100f / (3 - _openedBoxCount)) >= r;
        }

        // The odds rise as chests run out: with six left the threshold is 17, with two left 50,
        // and with one left 100, which no r exceeds. A box opened to the end therefore always
        // yields its prize.
        return (int)MathF.Ceiling(100f / RemainingBoxCount) >= r;
    }

    /// <summary>Shows the best prize coming out of <paramref name="chest"/>; the wallet holds it already.</summary>
    public void GiveItemReward(SurpriseBoxElement chest)
    {
        _bestPrizeFound = true;
        // The coin prize has no skin, so it gets no picture flight; a missing frame or portrait
        // source skips only the show.
        if (chest.Data?.SkinData is { } skin && _prizeFlight is not null && _bestPrizeElement is not null && SkinPortraits.Instance is { } portraits)
        {
            FlyPrize(chest, portraits.For(skin));
        }
    }

    /// <summary>Shows <paramref name="coins"/>, already in the wallet, flying from <paramref name="chest"/> to the counter.</summary>
    public void GiveCoinReward(SurpriseBoxElement chest, int coins)
    {
        // Without a template there is no flight to wait for, so listeners are told at once.
        if (_movingCoinAnimatorTemplate is null)
        {
            _rewardClaimed.Raise();
            return;
        }

        var animator = Instantiate(_movingCoinAnimatorTemplate, transform);
        animator.gameObject.SetActive(true);
        animator.transform.position = chest.transform.position;
        if (_currencyElement?.CoinTarget is { } target)
        {
            animator.SetTargetPosition(target);
        }

        // Listed before the flight starts, so the landing callback finds its entry to remove. Each
        // chest gets its own copy, which lets several flights overlap.
        _movingCoinAnimators.Add(animator);
        animator.Fly(coins, () =>
        {
            _rewardClaimed.Raise();
            _movingCoinAnimators.Remove(animator);
            Destroy(animator.gameObject);
        });
    }

    /// <summary>Shows the keys held, ready to open chests.</summary>
    public void ChangeToKeys()
    {
        _keys?.ShowKeys(Wallet.Keys);
        _rewardedVideoButton?.gameObject.SetActive(false);
        _noThanksButtonContainer?.SetActive(false);
        _noThanksButton?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Swaps the keys for the video offer. The decline button is held back for _noThanksWaitTime
    /// seconds, or shown at once when no videos are offered.
    /// </summary>
    public void ChangeToRewardedButton()
    {
        _keys?.Hide();
        _rewardedVideoButton?.gameObject.SetActive(true);
        _noThanksButtonContainer?.SetActive(true);
        _noThanksButton?.gameObject.SetActive(false);
        if (!QorAdController.AreVideosOffered)
        {
            // The video is shown as unavailable; nothing to wait for.
            _noThanksButton?.gameObject.SetActive(true);
            return;
        }

        CoroutineController.DoAfterGivenTime(_noThanksWaitTime, () =>
        {
            // Checked again after the wait: by then the popup may be gone or closing, or a video
            // may have brought new keys, and the decline button would be out of place.
            if (this.IsAlive() && Wallet.Keys <= 0 && !_closing)
            {
                _noThanksButton?.gameObject.SetActive(true);
            }
        });
    }

    public void OnRewardedButtonClick()
    {
        if (!InternetConnectionController.HasConnection)
        {
            Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
            return;
        }

        if (_rewardedVideoButton is null)
        {
            return;
        }

        // Removing before adding leaves a single subscription however often the button is tapped,
        // so one video cannot grant its keys twice.
        _rewardedVideoButton.AdResulted -= _onAdResulted;
        _rewardedVideoButton.AdResulted += _onAdResulted;
        _rewardedVideoButton.StartRewarded(null, null);
    }

    /// <summary>Declines more keys; the popup closes once every coin flight has landed.</summary>
    public void OnNoThanksButtonClicked()
    {
        // Both buttons go first, so the player can neither start a video nor decline again while
        // the last coins are flying.
        _rewardedVideoButton?.gameObject.SetActive(false);
        _noThanksButton?.gameObject.SetActive(false);
        StartCoroutine(CloseWhenCoinsLanded());
    }

    public void CloseWindow(float delay) => CoroutineController.DoAfterGivenTime(delay, () =>
    {
        if (this.IsAlive() && !_closing)
        {
            Close();
        }
    });

    protected override void Awake()
    {
        base.Awake();
        _noThanksButton?.onClick.AddListener(OnNoThanksButtonClicked);
        _rewardedVideoButton?.RewardedButton?.onClick.AddListener(OnRewardedButtonClick);
    }

    private void SpawnChests()
    {
        if (_chestSpawnHelper is null || _params is null)
        {
            return;
        }

        var chests = _params.SurpriseBoxDataList;
        // Shuffles the parameters' own list in place, each chest swapping with one at or below its
        // index. All nine carry the same best prize, so only the coin amounts change places.
        for (var i = chests.Count - 1; i > 0; i--)
        {
            var j = Platform.Random.Range(0, i + 1);
            (chests[i], chests[j]) = (chests[j], chests[i]);
        }

        _chestSpawnHelper.Clear();
        for (var i = 0; i < chests.Count; i++)
        {
            // When the helper returns no chest, that entry is skipped and its coins are not on
            // offer.
            if (_chestSpawnHelper.Spawn() is not { } chest)
            {
                continue;
            }

            chest.Initialize(chests[i]);
            chest.BoxSelected += _onBoxSelected;
            _surpriseBoxes.Add(chest);
        }
    }

    private void Puff(SurpriseBoxElement chest)
    {
        // The puff comes 0.25 seconds after the tap, when the chest may already have been
        // destroyed.
        if (_puffParticle is null || !chest.IsAlive())
        {
            return;
        }

        _puffParticle.transform.position = chest.transform.position;
        _puffParticle.Play();
    }

    /// <summary>
    /// Flies the skin's picture from the chest to the frame. The caller has checked that both the
    /// picture and the frame exist; the frame's position is read now, not when the flight starts.
    /// </summary>
    private void FlyPrize(SurpriseBoxElement chest, RenderTexture picture)
    {
        var flight = _prizeFlight!;
        var to = _bestPrizeElement!.transform.position;
        flight.texture = picture;
        // Stops a flight still running on the shared picture, which would otherwise fight over its
        // position and scale.
        flight.transform.DOKill();
        flight.transform.position = chest.transform.position;
        flight.transform.localScale = Vector3.One;
        flight.gameObject.SetActive(false);
        CoroutineController.DoAfterGivenTime(SurpriseBoxElement.RevealDelay + 0.4f, () =>
        {
            if (!flight.IsAlive())
            {
                return;
            }

            flight.gameObject.SetActive(true);
            flight.transform.SetAsLastSibling();
            // Pops up for 0.25 seconds, moves while shrinking to 1.1 for 0.8, punches the frame on
            // arrival and vanishes in 0.2: 1.25 seconds in all. It runs on unscaled time, and the
            // target set at the end is what lets DOKill find the whole sequence.
            DOTween.Sequence()
                .Append(flight.transform.DOScale(1.6f, 0.25f).SetEase(Ease.OutBack))
                .Append(flight.transform.DOMove(to, PrizeFlightSeconds).SetEase(Ease.InOutSine))
                .Join(flight.transform.DOScale(1.1f, PrizeFlightSeconds))
                .AppendCallback(() => _bestPrizeElement.transform.DOPunchScale(0.2f, 0.4f))
                .Append(flight.transform.DOScale(0f, 0.2f))
                .SetUpdate(true)
                .SetTarget(flight.transform);
        });
    }

    private System.Collections.IEnumerator CloseWhenCoinsLanded()
    {
        // Checked once a frame; with no coins in the air the loop is skipped and the popup closes
        // directly.
        while (_movingCoinAnimators.Count > 0)
        {
            yield return null;
        }

        Close();
    }

    private void OnAdResulted(bool watched)
    {
        if (_rewardedVideoButton is not null)
        {
            _rewardedVideoButton.AdResulted -= _onAdResulted;
        }

        if (!watched)
        {
            NoRewardNotice.Show(_rewardedVideoButton);
            return;
        }

        _watchedRewarded = true;
        // The keys must be in the wallet before ChangeToKeys, which draws as many as the wallet
        // holds.
        Wallet.AddKeys(Wallet.VideoKeys);
        ChangeToKeys();
    }
}
