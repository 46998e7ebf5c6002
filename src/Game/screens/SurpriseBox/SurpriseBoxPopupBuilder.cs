/*
 * Assembles the popup's node tree in code and hands back its SurpriseBoxPopup component with its
 * element fields already filled. Build creates the root, then calls one private method per
 * section; each adds nodes under the root and returns the component that the popup keeps. Children
 * are made in a deliberate order, as later siblings are drawn over earlier ones. The chest and
 * coin templates and the prize flight are left inactive, like the root, so showing them is up to
 * the code that uses them.
 */
using System.Numerics;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the surprise-box popup, inactive, under a popup layer: the best prize on top, the popup's coin counter,
/// the grid of nine chests from one chest template, the keys, the video offer with its decline button, the coin
/// flights and the won skin's flight.
/// </summary>
public static class SurpriseBoxPopupBuilder
{
    /// <summary>
    /// The size is shared by the grid's cells and the chest template, so changing it here keeps
    /// both in step and resizes the grid as well. Pictures inside a chest have fixed sizes, such as
    /// the 190-unit chest image, and do not follow.
    /// </summary>
    public const float ChestWidth = 260;
    public const float ChestHeight = 230;

    private static readonly Color _boxColor = new(0.2f, 0.16f, 0.4f);
    private static readonly Color _chestCard = new(0.32f, 0.26f, 0.58f);

    public static SurpriseBoxPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.SurpriseBoxPopup, parent, Centre.Sized(1000, 1640));
        // The root is switched off before any component is added, so the popup is put together
        // while inactive and returned in that state.
        root.gameObject.SetActive(false);
        // The background takes raycasts, so a touch that misses the buttons lands on the box
        // instead of reaching what lies behind it.
        Panel(root, _boxColor, 60).raycastTarget = true;
        var popup = root.gameObject.AddComponent<SurpriseBoxPopup>();

        var header = Node("Header", root, Top.Sized(760, 130).Offset(0, 40));
        Panel(header, Gold, 56);
        Label("Title", header, "SURPRISE BOX", 70, Centre.Sized(720, 120), Ink);

        // The counter is moved only after its builder returns, so this position replaces whatever
        // the builder chose: 120 units below its anchor.
        popup._currencyElement = CoinCounterBuilder.Build(root);
        ((RectTransform)popup._currencyElement.transform).anchoredPosition = new Vector2(0, -120);
        popup._bestPrizeElement = BuildBestPrize(root);
        popup._chestSpawnHelper = BuildGrid(root);
        popup._keys = BuildKeys(root);

        // The video button shares the band at the bottom with the keys row (offsets 140 and 150),
        // so the two overlap while both are active. Move one and the other needs the same change.
        var video = Node("Get Keys", root, Bottom.Sized(620, 150).Offset(0, 140));
        var videoButton = video.gameObject.AddComponent<Button>();
        videoButton.targetGraphic = Panel(video, Green, 50);
        Icon("Video", video, GameSprites.Play(), Centre.Sized(64).Offset(-220, 0), White);
        Label("Label", video, "GET", 56, Centre.Sized(120, 120).Offset(-110, 0), White);
        for (var i = 0; i < 3; i++)
        {
            // Key pictures stand 80 units apart, at x = 30, 110 and 190, to the right of the label
            // centred at -110.
            Icon("Key " + i, video, GameSprites.Key(), Centre.Sized(84).Offset(30 + (i * 80), 0), White);
        }

        var rewarded = video.gameObject.AddComponent<RewardedButtonBehaviour>();
        // The behaviour needs the button on its own node, so the button has to be added first.
        rewarded.RewardedButton = videoButton;
        rewarded.Reason = "SurpriseBoxKeys";
        popup._rewardedVideoButton = rewarded;

        var decline = Node("No Thanks Container", root, Bottom.Sized(420, 90).Offset(0, 30));
        // The popup gets the container as well as the button inside it, so the whole decline area
        // can be switched with one object.
        popup._noThanksButtonContainer = decline.gameObject;
        popup._noThanksButton = TextButton("No Thanks", decline, "NO, THANKS", 42, Centre.Sized(420, 90), new Color(1f, 1f, 1f, 0.16f), White);

        popup._movingCoinAnimatorTemplate = BuildCoinTemplate(root);
        // Created last under the root, so the flying prize is drawn over the chests, keys and
        // buttons. It ignores raycasts and therefore blocks no touch on its way.
        var flight = Node("Prize Flight", root, Centre.Sized(200));
        popup._prizeFlight = flight.gameObject.AddComponent<RawImage>();
        popup._prizeFlight.raycastTarget = false;
        flight.gameObject.SetActive(false);
        return popup;
    }

    private static BestPrizeElement BuildBestPrize(RectTransform root)
    {
        var holder = Node("Best Prize", root, Top.Sized(560, 300).Offset(0, -230));
        Panel(holder, new Color(0.1f, 0.08f, 0.24f, 0.7f), 50);
        Label("Caption", holder, "BEST PRIZE", 40, Top.Sized(500, 60).Offset(0, -12), Gold);
        Icon("Glow", holder, SpriteGenerator.Glow(), Centre.Sized(280).Offset(0, -24), new Color(1f, 0.85f, 0.35f, 0.6f));
        var element = holder.gameObject.AddComponent<BestPrizeElement>();
        var picture = Node("Skin", holder, Centre.Sized(210).Offset(0, -24));
        element._thumbnailImage = picture.gameObject.AddComponent<RawImage>();
        element._thumbnailImage.raycastTarget = false;
        // The coin group has the same centre offset as the skin picture and covers it. Both are
        // left active here, and the element receives a reference to each.
        var coins = Node("Coin Prize", holder, Centre.Sized(400, 210).Offset(0, -24));
        Icon("Coins", coins, GameSprites.Coin(), Centre.Sized(150).Offset(-90, 0), White);
        Label("Amount", coins, "2000", 64, Centre.Sized(220, 100).Offset(100, 0), White);
        element._defaultThumbnailImage = coins.gameObject;
        return element;
    }

    private static ChestSpawnHelper BuildGrid(RectTransform root)
    {
        // Three cells and the two 20-unit gaps between them give the size: 3 × 260 + 40 = 820 wide
        // and 3 × 230 + 40 = 730 high. The 40 must change along with the layout's spacing.
        var grid = Node("Chests", root, Centre.Sized((ChestWidth * 3) + 40, (ChestHeight * 3) + 40).Offset(0, -130));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(ChestWidth, ChestHeight);
        layout.spacing = new Vector2(20, 20);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var helper = grid.gameObject.AddComponent<ChestSpawnHelper>();
        helper._gridLayout = grid;
        // The template is parented to the root, not to the grid, so the layout group does not
        // count it as a cell.
        helper._surpriseBoxElementTemplate = BuildChestTemplate(root);
        return helper;
    }

    private static SurpriseBoxElement BuildChestTemplate(RectTransform root)
    {
        var chest = Node("Chest Template", root, Centre.Sized(ChestWidth, ChestHeight));
        var element = chest.gameObject.AddComponent<SurpriseBoxElement>();
        var background = Panel(chest, _chestCard, 40);
        element._backgroundImage = background;
        // Regular and rewarded backgrounds are given the same sprite, so swapping one for the
        // other leaves the card's shape as it is.
        element._regularBgSprite = background.sprite;
        element._rewardedBgSprite = background.sprite;
        var button = chest.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        element._regularButton = button;

        var visuals = chest.gameObject.AddComponent<SurpriseBoxVisualsElement>();
        element._visualsContainer = visuals;
        // Three containers stretch over the same card: closed chest, coins and prize. All are
        // built active, so they overlap until ResetVisuals, ShowCoins or ShowPrize of the visuals
        // element leaves just one on.
        var closed = Node("Chest", chest, Stretched);
        // The element holds the picture's transform while the visuals hold the container around
        // it, so moving or scaling the picture does not interfere with showing and hiding the
        // closed chest.
        element._chestImage = Icon("Chest Image", closed, GameSprites.Chest(), Centre.Sized(190).Offset(0, -6), White).transform;
        visuals._chestImageContainer = closed.gameObject;

        var coins = Node("Coins", chest, Stretched);
        Icon("Coin", coins, GameSprites.Coin(), Centre.Sized(100).Offset(0, 30), White);
        visuals._amountText = Label("Amount", coins, "+0", 52, Centre.Sized(220, 70).Offset(0, -60), White);
        visuals._coinContainer = coins.gameObject;

        var prize = Node("Prize", chest, Stretched);
        Icon("Glow", prize, SpriteGenerator.Glow(), Centre.Sized(240), new Color(1f, 0.85f, 0.35f, 0.8f));
        var skin = Node("Skin", prize, Centre.Sized(180));
        visuals._itemPrizethumbnailImage = skin.gameObject.AddComponent<RawImage>();
        visuals._itemPrizethumbnailImage.raycastTarget = false;
        // The coin picture and its amount are separate references because ShowPrize switches each
        // of them, against the skin picture, inside this one container.
        visuals._rewardedItemthumbnailImage = Icon("Coin Prize", prize, GameSprites.Coin(), Centre.Sized(120).Offset(0, 30), White).gameObject;
        visuals._moneyPrizeAmountText = Label("Money Prize", prize, "+2K", 52, Centre.Sized(220, 70).Offset(0, -60), Gold);
        visuals._rewardedItemContainer = prize.gameObject;

        chest.gameObject.SetActive(false);
        return element;
    }

    private static SurpriseBoxKeysElement BuildKeys(RectTransform root)
    {
        var row = Node("Keys", root, Bottom.Sized(420, 130).Offset(0, 150));
        Panel(row, new Color(0.08f, 0.06f, 0.2f, 0.6f), 50);
        var keys = row.gameObject.AddComponent<SurpriseBoxKeysElement>();
        for (var i = 0; i < 3; i++)
        {
            // Subtracting 1 centres the row: i = 0, 1, 2 gives x = -120, 0, 120.
            var at = new Vector2((i - 1) * 120, 0);
            // The dark key is made before the bright one at the same spot, so an active bright key
            // hides it. Index i means the same slot in both lists.
            keys._emptyKeys.Add(Icon("Empty Key " + i, row, GameSprites.Key(), Centre.Sized(100).Offset(at), new Color(0f, 0f, 0f, 0.45f)).gameObject);
            keys._keys.Add(Icon("Key " + i, row, GameSprites.Key(), Centre.Sized(100).Offset(at), White).gameObject);
        }

        return keys;
    }

    private static MovingCoinAnimator BuildCoinTemplate(RectTransform root)
    {
        var burst = Node("Coin Flight Template", root, Centre.Sized(10));
        var animator = burst.gameObject.AddComponent<MovingCoinAnimator>();
        // All six coins start stacked at the centre of the node, and the animator gets their
        // transforms in creation order.
        for (var i = 0; i < 6; i++)
        {
            animator._coins.Add(Icon("Coin " + i, burst, GameSprites.Coin(), Centre.Sized(70), White).transform);
        }

        burst.gameObject.SetActive(false);
        return animator;
    }
}
