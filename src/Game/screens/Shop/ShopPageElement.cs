using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Coroutines;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// One grid page of a shop tab: up to eight skins of one rarity and the price of a random unlock among its
/// locked skins, which rises with every skin unlocked on the page.
/// </summary>
public sealed class ShopPageElement : Behaviour
{
    public const int Columns = 4;

    public UnlockableElement? _unlockElementTemplate;

    /// <summary>Cell pitch in canvas units, left to right and top to bottom.</summary>
    public Vector2 _cellPitch = new(230, 250);

    public SkinRarityType _skinRarityType;

    /// <summary>Names the page's rarity above the grid, in the rarity's colour.</summary>
    public Text? _rarityText;
    public Color _commonColor = Color.white;
    public Color _legendaryColor = Color.white;

    private readonly List<UnlockableElement> _unlockableElements = new();
    private readonly List<UnlockableElement> _locked = new();
    private Coroutine? _unlockAnimation;
    private UnlockableElement? _revealed;
    private Action? _onRevealed;
    private int _unlockPrice;
    private int _initialUnlockPrice;
    private float _unlockMultiplier;
    private int _defaultUnlockedCount;

    public int UnlockPrice => _unlockPrice;

    public IReadOnlyList<UnlockableElement> UnlockableElements => _unlockableElements;

    public int CanUnlockCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _unlockableElements.Count; i++)
            {
                if (!_unlockableElements[i].IsUnlocked())
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The price of a random unlock after <paramref name="unlockedBeyondDefault"/> unlocks on the page.</summary>
    public static int PriceAfter(int unlockedBeyondDefault, int initialPrice, float multiplier)
    {
        var price = initialPrice;
        for (var i = 0; i < unlockedBeyondDefault; i++)
        {
            // Adds a share of the initial price, not of the current one, so growth is linear. The
            // cast drops the fraction at each step: 10 with multiplier 0.25 goes to 12 and then
            // 14, not 15. A count of zero returns the initial price.
            price = (int)(price + (initialPrice * multiplier));
        }

        return price;
    }

    /// <summary>
    /// Called once per page, right after it is cloned, since cells are added to the list and not
    /// replaced. An empty list leaves the page untouched, with a price of 0.
    /// </summary>
    public void Initialize(IReadOnlyList<SkinBaseData> skinDatas, SkinRarityType rarity)
    {
        if (skinDatas.Count == 0)
        {
            return;
        }

        var config = GameConfig.Instance;
        _skinRarityType = rarity;
        var common = rarity == SkinRarityType.Common;
        _initialUnlockPrice = common ? config.ShopInitialUnlockCommonPrice : config.ShopInitialUnlockLegendaryPrice;
        _unlockMultiplier = common ? config.ShopUnlockCommonPerLevelMultiplier : config.ShopUnlockLegendaryPerLevelMultiplier;
        _defaultUnlockedCount = common ? 1 : 0;
        if (_rarityText is not null)
        {
            _rarityText.text = common ? "COMMON" : "LEGENDARY";
            _rarityText.color = common ? _commonColor : _legendaryColor;
        }

        // Sets the initial price even when there is no template to build cells from; the call at
        // the end counts the real cells.
        UpdateUnlockPrice();
        if (_unlockElementTemplate is null)
        {
            return;
        }

        // Centres four columns and two rows on the page. With a pitch of 240 by 260 the first cell
        // is at (-360, 130), and index 5, column 1 of row 1, lands at (-120, -130).
        var origin = new Vector2(-(Columns - 1) * _cellPitch.X / 2, _cellPitch.Y / 2);
        for (var i = 0; i < skinDatas.Count; i++)
        {
            var cell = Instantiate(_unlockElementTemplate, transform);
            cell.gameObject.name = "Skin " + skinDatas[i].ID;
            cell.gameObject.SetActive(true);
            ((RectTransform)cell.transform).anchoredPosition = origin + new Vector2(i % Columns * _cellPitch.X, -(i / Columns) * _cellPitch.Y);
            cell.Initialize(skinDatas[i]);
            _unlockableElements.Add(cell);
        }

        UpdateUnlockPrice();
    }

    public void UpdateUnlockPrice()
    {
        var unlocked = _unlockableElements.Count - CanUnlockCount;
        // A common page with three skins unlocked is charged two steps. Max keeps the count at
        // zero when fewer than the default are unlocked.
        _unlockPrice = PriceAfter(Math.Max(0, unlocked - _defaultUnlockedCount), _initialUnlockPrice, _unlockMultiplier);
    }

    /// <summary>Refreshes every cell (lock, picture, equipped frame); with <paramref name="showFrame"/> false all frames go.</summary>
    public void UpdateElementFrames(bool showFrame)
    {
        for (var i = 0; i < _unlockableElements.Count; i++)
        {
            _unlockableElements[i].UpdateElements();
            if (!showFrame)
            {
                _unlockableElements[i].ToggleFrame(false);
            }
        }
    }

    /// <summary>Draws the skin a random unlock wins among the page's locked skins (null when none is left); the page remembers them for the reveal.</summary>
    public UnlockableElement? DrawWinner()
    {
        _locked.Clear();
        for (var i = 0; i < _unlockableElements.Count; i++)
        {
            if (!_unlockableElements[i].IsUnlocked())
            {
                _locked.Add(_unlockableElements[i]);
            }
        }

        return _locked.Count switch
        {
            0 => null,
            1 => _locked[0],
            _ => _locked[Platform.Random.Range(0, _locked.Count)],
        };
    }

    /// <summary>
    /// Shows <paramref name="winner"/>, drawn by <see cref="DrawWinner"/> and already bought, coming out of the
    /// selection frame's run over the skins that were locked; at once when it was the last one.
    /// </summary>
    public void RevealWinner(UnlockableElement winner, Action? onComplete)
    {
        EndReveal();
        _revealed = winner;
        _onRevealed = onComplete;
        if (_locked.Count <= 1)
        {
            EndReveal();
            return;
        }

        winner.Conceal(true);
        _unlockAnimation = StartCoroutine(RunUnlockAnimation(new List<UnlockableElement>(_locked)));
    }

    // A page hidden mid-run shows the bought skin at once: the purchase is stored, and the shop must not wait on a run that stopped.
    protected override void OnDisable() => EndReveal();

    private System.Collections.IEnumerator RunUnlockAnimation(List<UnlockableElement> locked)
    {
        UpdateElementFrames(false);
        UnlockableElement? previous = null;
        var draws = 0;
        for (var step = 0; step < UIShopController.UnlockAnimationStepCount; step++)
        {
            UnlockableElement pick;
            do
            {
                pick = locked[Platform.Random.Range(0, locked.Count)];
                draws++;
            }
            while (pick == previous && draws < 100);

            previous?.ToggleFrame(false);
            pick.ToggleFrame(true);
            previous = pick;
            yield return new WaitForSeconds(UIShopController.UnlockAnimationStepDuration);
        }

        previous?.ToggleFrame(false);
        _unlockAnimation = null;
        EndReveal();
    }

    private void EndReveal()
    {
        if (_unlockAnimation is not null)
        {
            StopCoroutine(_unlockAnimation);
            _unlockAnimation = null;
        }

        if (_revealed is not { } winner)
        {
            return;
        }

        var onComplete = _onRevealed;
        _revealed = null;
        _onRevealed = null;
        winner.Conceal(false);
        UpdateElementFrames(true);
        onComplete?.Invoke();
    }
}
