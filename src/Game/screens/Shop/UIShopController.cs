/*
 * Runs the shop sheet: opening and closing, switching tabs, selling random unlocks and paying out
 * coins for videos. Open and Close slide the sheet and tell the outside blocker through the static
 * OnToggle, while ChangeTab shows one tab content and hides the rest. The page of the current tab
 * supplies the price and draws the winner, Wallet takes the payment, and OnUnlocked ends the
 * reveal. The current tab is None while the shop is closed, and the methods that need a page then
 * do nothing. Button listeners live from OnEnable to OnDisable.
 */
using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The shop sheet that slides over the in-game panel: one tab per skin kind, a random unlock of a locked skin of
/// the current page for the page's price, free coins for a watched video, and equipping by tapping a skin.
/// </summary>
public sealed class UIShopController : SingletonBehaviour<UIShopController>
{
    /// <summary>
    /// ShopPageElement moves its selection frame this many times, waiting the step duration after
    /// each, so a full reveal lasts 10 × 0.5 = 5 seconds.
    /// </summary>
    public const int UnlockAnimationStepCount = 10;
    public const float UnlockAnimationStepDuration = 0.5f;
    /// <summary>
    /// Tied to ShopPageElement.Columns: eight cells in four columns make the two rows its grid
    /// origin is centred for. A ninth cell would start a third row, below the page built by
    /// ShopBuilder.
    /// </summary>
    public const int ElementPerPage = 8;

    /// <summary>How far below its open place the closed sheet waits, beyond its own height.</summary>
    public const float ClosedGap = 300;

    private static readonly EngineEvent<bool, int> _onToggle = new();
    private static readonly EngineValue<bool> _isDragging = new(false);

    public float _animationDuration = 0.5f;
    public RectTransform? _rectTransform;
    public Button? _btnCloseButton;
    public List<TabButton> _tabButtons = new();
    public List<TabContent> _tabContents = new();
    public Button? _btnUnlockNormal;
    public Text? _unlockRandomText;
    public Button? _btnUnlockRewarded;
    public Text? _unlockRewardedText;
    public RewardedButtonBehaviour? _rewardedButtonBehaviour;
    public Sprite? _initialTabSprite;
    public Sprite? _activeTabSprite;
    public Color _initialTabColor = Color.white;
    public Color _activeTabColor = Color.white;
    public BlockerElement? _unlockBlocker;
    public MovingCoinAnimator? _movingCoinAnimator;

    private readonly QorLog _log = new("UIShopController", DebugLevels.Debug);
    /// <summary>
    /// These delegates are created once and kept, so that the instance added to an event is the one
    /// later removed.
    /// </summary>
    private readonly Action _close;
    private readonly Action _updateUnlockButtons;
    private readonly Action _unlockRandom;
    private readonly Action _unlockRandomRewarded;
    private readonly Action _onUnlocked;
    private readonly Action<bool> _onAdResulted;
    /// <summary>
    /// Runs parallel to _tabButtons: entry i is the click handler of button i. Kept because a
    /// lambda can only be removed through the same instance.
    /// </summary>
    private readonly List<Action> _tabClicks = new();
    /// <summary>
    /// The open place of the sheet, valid once _placed is true.
    /// </summary>
    private Vector2 _initialPosition;
    private SkinType _currentTab = SkinType.None;
    private bool _isOpened;
    private bool _placed;

    public UIShopController()
    {
        _close = Close;
        _updateUnlockButtons = UpdateUnlockButtons;
        _unlockRandom = UnlockRandom;
        _unlockRandomRewarded = UnlockRandomRewarded;
        _onUnlocked = OnUnlocked;
        _onAdResulted = OnAdResulted;
    }

    /// <summary>Raised when the sheet opens (true) or closes, with the sheet's sibling index for the outside blocker.</summary>
    public static event Action<bool, int>? OnToggle
    {
        add => _onToggle.Add(value);
        remove => _onToggle.Remove(value);
    }

    /// <summary>Set while a drag that started on a skin moves, so the tap that ends it does not equip.</summary>
    public static bool IsDragging
    {
        get => _isDragging.Value;
        set => _isDragging.Value = value;
    }

    /// <summary>
    /// Changes at the start of a slide, not at its end.
    /// </summary>
    public bool IsOpened => _isOpened;

    public SkinType CurrentTab => _currentTab;

    public ShopTabElement? CurrentTabElement => Content(_currentTab);

    /// <summary>
    /// Returns the first content of that type, or null when there is none, as for None while the
    /// shop is closed.
    /// </summary>
    public ShopTabElement? Content(SkinType type)
    {
        for (var i = 0; i < _tabContents.Count; i++)
        {
            if (_tabContents[i].Type == type)
            {
                return _tabContents[i].Element;
            }
        }

        return null;
    }

    public void ToggleUI(bool on)
    {
        if (on)
        {
            Open();
        }
        else
        {
            Close();
        }
    }

    public void Open()
    {
        if (_isOpened)
        {
            return;
        }

        // Repeated here because OnAwake can do nothing if it runs before _rectTransform is
        // assigned; without it the open place would be unknown.
        PlaceClosed();
        IsDragging = false;
        // Removing first keeps the handler subscribed once, whatever happened before.
        BlockerWithEventElement.OnClicked -= _close;
        BlockerWithEventElement.OnClicked += _close;
        _onToggle.Raise(true, transform.GetSiblingIndex());
        _isOpened = true;
        // Close left the current tab at None, so this call gets past ChangeTab's early return and
        // refreshes the contents on each opening.
        ChangeTab(SkinType.Ball);
        UpdateUnlockButtons();
        Slide(_initialPosition.Y);
    }

    /// <summary>
    /// Only slides the sheet away; the object stays active and its button listeners stay attached.
    /// </summary>
    public void Close()
    {
        if (!_isOpened)
        {
            return;
        }

        BlockerWithEventElement.OnClicked -= _close;
        _onToggle.Raise(false, transform.GetSiblingIndex());
        _isOpened = false;
        _currentTab = SkinType.None;
        Slide(ClosedY());
    }

    public void ChangeTab(SkinType tab)
    {
        if (tab == _currentTab)
        {
            return;
        }

        for (var i = 0; i < _tabButtons.Count; i++)
        {
            var button = _tabButtons[i];
            var active = button.Type == tab;
            if (button.Image is not null)
            {
                button.Image.sprite = active ? _activeTabSprite : _initialTabSprite;
                button.Image.color = active ? _activeTabColor : _initialTabColor;
            }

            // The current tab stands a little taller than the others.
            if (button.Button?.transform is RectTransform rect)
            {
                rect.sizeDelta = rect.sizeDelta with { Y = active ? 88 : 84 };
            }
        }

        // Set before the contents are shown, so that anything reading CurrentTabElement from there
        // on gets the new tab.
        _currentTab = tab;
        for (var i = 0; i < _tabContents.Count; i++)
        {
            if (_tabContents[i].Element is not { } content)
            {
                continue;
            }

            // Called for each content on each tab change, so Initialize has to bear being
            // repeated.
            content.Initialize();
            if (_tabContents[i].Type == tab)
            {
                content.Show();
            }
            else
            {
                content.Hide();
            }
        }

        // Comes after Show, so that the price is read from the page the new tab displays.
        UpdateUnlockButtons();
    }

    /// <summary>
    /// Copies the current page's state to the two buttons. Also runs on each currency change,
    /// including while the shop is closed, when it returns early.
    /// </summary>
    public void UpdateUnlockButtons()
    {
        if (_currentTab == SkinType.None || CurrentTabElement?.CurrentPage is not { } page)
        {
            return;
        }

        // A page with nothing left to unlock hides both buttons, the video one too.
        var canUnlock = page.CanUnlockCount > 0;
        _btnUnlockNormal?.gameObject.SetActive(canUnlock);
        _btnUnlockRewarded?.gameObject.SetActive(canUnlock);
        if (_unlockRandomText is not null)
        {
            // The page works this price out from its unlock count. With an initial price of 250
            // and a multiplier of 0.5, two unlocks beyond the default give 250 + 125 + 125 = 500.
            _unlockRandomText.text = KiloFormatter.KiloFormat(page.UnlockPrice);
        }

        if (_unlockRewardedText is not null)
        {
            // Cut to a whole number just as in OnAdResulted, so the label shows the amount that is
            // paid.
            _unlockRewardedText.text = "Free " + ((int)GameConfig.Instance.ShopRewardedFreeCoin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Buys a random locked skin of the current page for the page's price: the winner is drawn, charged for, unlocked
    /// and equipped at once, and the selection frame's run then reveals it. Without the coins the video button pulses.
    /// </summary>
    public void UnlockRandom()
    {
        if (CurrentTabElement?.CurrentPage is not { } page || page.CanUnlockCount == 0)
        {
            return;
        }

        if (Wallet.Coins < page.UnlockPrice)
        {
            var pulse = (_btnUnlockRewarded ?? _btnUnlockNormal)?.transform;
            // Finishes a pulse still running, so that quick taps each start from the resting scale
            // instead of adding up.
            pulse?.DOKill(true);
            pulse?.DOPunchScale(0.1f, 0.15f, 10, 1f);
            return;
        }

        // The order of the tests matters: the purchase is tried only for a drawn winner that has
        // skin data, and a refused purchase leaves before anything is blocked or revealed.
        if (page.DrawWinner() is not { SkinData: { } skin } winner || !Wallet.TryBuySkin(skin, page.UnlockPrice))
        {
            return;
        }

        // Has to precede RevealWinner, which calls _onUnlocked at once when the winner was the
        // page's last locked skin. The other way round, the blocker would be switched on after its
        // release and stay.
        _unlockBlocker?.Toggle(true);
        page.RevealWinner(winner, _onUnlocked);
    }

    /// <summary>Free coins for a watched rewarded video.</summary>
    public void UnlockRandomRewarded()
    {
        if (!InternetConnectionController.HasConnection)
        {
            Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
            return;
        }

        if (_rewardedButtonBehaviour is null)
        {
            return;
        }

        // A second tap before the result arrives must not subscribe twice, or one video would pay
        // out twice.
        _rewardedButtonBehaviour.AdResulted -= _onAdResulted;
        _rewardedButtonBehaviour.AdResulted += _onAdResulted;
        _rewardedButtonBehaviour.StartRewarded(null, null);
    }

    protected override void OnAwake() => PlaceClosed();

    protected override void OnEnable()
    {
        _btnUnlockNormal?.onClick.AddListener(_unlockRandom);
        _btnUnlockRewarded?.onClick.AddListener(_unlockRandomRewarded);
        _btnCloseButton?.onClick.AddListener(_close);
        for (var i = 0; i < _tabButtons.Count; i++)
        {
            // Handlers are made on the first enable and reused later: three tabs add three
            // entries, and a second enable finds the list full. The lambda captures the tab's
            // type, not the loop index, which would have moved on by the time of a click.
            if (i == _tabClicks.Count)
            {
                var type = _tabButtons[i].Type;
                _tabClicks.Add(() => ChangeTab(type));
            }

            _tabButtons[i].Button?.onClick.AddListener(_tabClicks[i]);
        }

        PlayerData.OnCurrencyAmountChanged += _updateUnlockButtons;
    }

    protected override void OnDisable()
    {
        _btnUnlockNormal?.onClick.RemoveListener(_unlockRandom);
        _btnUnlockRewarded?.onClick.RemoveListener(_unlockRandomRewarded);
        _btnCloseButton?.onClick.RemoveListener(_close);
        // The second bound covers buttons added since the last enable, which have no handler yet.
        for (var i = 0; i < _tabButtons.Count && i < _tabClicks.Count; i++)
        {
            _tabButtons[i].Button?.onClick.RemoveListener(_tabClicks[i]);
        }

        PlayerData.OnCurrencyAmountChanged -= _updateUnlockButtons;
        BlockerWithEventElement.OnClicked -= _close;
    }

    // The open place is where the builder put the sheet; it waits below it until opened.
    private void PlaceClosed()
    {
        // Runs to the end only once. A second pass would take the closed place for the open one
        // and push the sheet further down.
        if (_placed || _rectTransform is null)
        {
            return;
        }

        _placed = true;
        _initialPosition = _rectTransform.anchoredPosition;
        _rectTransform.anchoredPosition = new Vector2(_initialPosition.X, ClosedY());
    }

    /// <summary>
    /// For the builder's sheet, 1320 high, this lies 1320 + 300 = 1620 below the open place.
    /// </summary>
    private float ClosedY() => _initialPosition.Y - ((_rectTransform?.rect.height ?? 0) + ClosedGap);

    private void Slide(float y)
    {
        if (_rectTransform is null)
        {
            return;
        }

        // Stops a slide under way where it is, so closing during the opening turns back from the
        // current height without a jump.
        _rectTransform.DOKill();
        _rectTransform.DOAnchorPosY(y, _animationDuration);
    }

    /// <summary>
    /// Called by the page when its reveal ends, even one cut short. The blocker is released last
    /// and without conditions, so it also goes when the shop was closed meanwhile and no tab is
    /// current.
    /// </summary>
    private void OnUnlocked()
    {
        CurrentTabElement?.UpdateUnlockPrices();
        UpdateUnlockButtons();
        _unlockBlocker?.Toggle(false);
    }

    /// <summary>
    /// Unsubscribes before anything else, so each request is answered once; the next one subscribes
    /// again.
    /// </summary>
    private void OnAdResulted(bool watched)
    {
        if (_rewardedButtonBehaviour is not null)
        {
            _rewardedButtonBehaviour.AdResulted -= _onAdResulted;
        }

        if (!watched)
        {
            _log.Debug("Failed.", nameof(UnlockRandomRewarded));
            NoRewardNotice.Show(_rewardedButtonBehaviour);
            return;
        }

        var coins = (int)GameConfig.Instance.ShopRewardedFreeCoin;
        // The coins are credited before the animation starts, so the payout does not depend on the
        // flight finishing or on an animator being present.
        Wallet.AddCoins(coins);
        _movingCoinAnimator?.Fly(coins, null);

        _log.Debug("Watched.", nameof(UnlockRandomRewarded));
    }
}
