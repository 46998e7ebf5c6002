/*
 * Assembles the shop's object tree in code and hands back the UIShopController that runs it. Build
 * creates the outside blocker and the sheet, then passes the controller through the private
 * builders, which hang nodes under the sheet and store them in the controller's public fields.
 * Page, cell and indicator nodes are templates: they are built once, switched off and handed to
 * the element that uses them. Creation order matters, because a later sibling is drawn in front of
 * an earlier one and takes touches first.
 */
using System.Numerics;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the shop under the in-game panel: the outside blocker, the sheet with its coin counter, the three tabs
/// with their page, cell and indicator templates, the two unlock buttons, the unlock blocker and the free coins.
/// </summary>
public static class ShopBuilder
{
    public const float SheetHeight = 1320;
    /// <summary>
    /// Shared by the tab, its viewport, the page template and the tab's _pageWidth; they have to
    /// stay equal for one page to fill the viewport exactly.
    /// </summary>
    public const float PageWidth = 1000;
    /// <summary>
    /// The viewport and page add 80 to this (640) and the tab root adds 140 (700), which leaves a
    /// 60 unit strip below the pages for the indicators.
    /// </summary>
    public const float GridHeight = 560;
    /// <summary>
    /// Has to stay below the cell pitch set in BuildPageTemplate: 210 in a 240 by 260 pitch leaves
    /// gaps of 30 and 50.
    /// </summary>
    public const float CellSize = 210;

    private static readonly Color _sheetColor = new(0.16f, 0.19f, 0.38f);
    private static readonly Color _tabIdle = new(0.26f, 0.3f, 0.52f);
    private static readonly Color _cellColor = new(0.24f, 0.28f, 0.5f);
    private static readonly Color _legendaryCell = new(0.42f, 0.3f, 0.6f);

    /// <summary>
    /// The order here is the order of the buttons from left to right. Each label also names its
    /// button's node.
    /// </summary>
    private static readonly (SkinType Type, string Label)[] _tabs =
    {
        (SkinType.Ball, "BLADES"),
        (SkinType.Balloon, "BALLOONS"),
        (SkinType.Trail, "TRAILS"),
    };

    /// <summary>
    /// Returns the controller with its fields filled; the sheet stands at its open place until the
    /// controller's PlaceClosed moves it down.
    /// </summary>
    public static UIShopController Build(Transform parent)
    {
        var outside = Fill("Shop Outside", parent);
        Plain(outside, new Color(0.03f, 0.04f, 0.12f, 0.55f), raycastTarget: true);
        var outsideBlocker = outside.gameObject.AddComponent<BlockerWithEventElement>();
        outsideBlocker._button = outside.gameObject.AddComponent<Button>();

        var sheet = Node("Shop", parent, Bottom.Sized(1080, SheetHeight));
        // The panel takes raycasts so that a tap on a bare part of the sheet stops here; otherwise
        // it would reach the outside button behind and close the shop.
        Panel(sheet, _sheetColor, 60).raycastTarget = true;
        var shop = sheet.gameObject.AddComponent<UIShopController>();
        shop._rectTransform = sheet;
        shop._initialTabSprite = SpriteGenerator.RoundedPanel(30);
        shop._activeTabSprite = SpriteGenerator.RoundedPanel(30);
        shop._initialTabColor = _tabIdle;
        shop._activeTabColor = Gold;

        Label("Title", sheet, "SHOP", 72, TopLeft.Sized(400, 120).Offset(60, -30), White, TextAnchor.MiddleLeft);
        var counter = CoinCounterBuilder.Build(sheet);
        shop._btnCloseButton = IconButton("Close", sheet, GameSprites.Close(), TopRight.Sized(100).Offset(-40, -170), Red, White);
        ((RectTransform)counter.transform).anchoredPosition = new Vector2(-120, -30);

        BuildTabs(shop, sheet);
        BuildButtons(shop, sheet);
        shop._movingCoinAnimator = BuildCoins(sheet, counter.CoinTarget!);

        // Added last so that it covers the tabs and buttons. It is invisible but takes raycasts,
        // so while the controller has it switched on during a reveal, taps on the sheet go
        // nowhere.
        var blocker = Fill("Unlock Blocker", sheet);
        Plain(blocker, new Color(0, 0, 0, 0), raycastTarget: true);
        shop._unlockBlocker = blocker.gameObject.AddComponent<BlockerElement>();
        blocker.gameObject.SetActive(false);
        return shop;
    }

    private static void BuildTabs(UIShopController shop, RectTransform sheet)
    {
        // Shifted 60 to the left, which leaves room at the right for the Close button at the same
        // -170 height.
        var row = Node("Tabs", sheet, Top.Sized(900, 96).Offset(-60, -170));
        for (var i = 0; i < _tabs.Length; i++)
        {
            var (type, label) = _tabs[i];
            // Centres three buttons on the row: i = 0, 1, 2 gives -295, 0 and 295, with 15 units
            // between buttons 280 wide. The i - 1 holds for three tabs only, so a fourth needs a
            // new offset and narrower buttons.
            var rt = Node(label, row, Centre.Sized(280, 88).Offset((i - 1) * 295, 0));
            var image = Panel(rt, _tabIdle, 30);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            Label("Label", rt, label, 40, Centre.Sized(270, 80), White);
            // The button and its content are paired by Type, which is how the controller finds
            // both; the content hangs under the sheet, not under the row.
            shop._tabButtons.Add(new TabButton { Type = type, Button = button, Image = image });
            shop._tabContents.Add(new TabContent { Type = type, Element = BuildTab(sheet, type) });
        }
    }

    private static ShopTabElement BuildTab(RectTransform sheet, SkinType type)
    {
        var root = Node(type + " Tab", sheet, Top.Sized(PageWidth, GridHeight + 140).Offset(0, -290));
        // A transparent plate that takes raycasts, so a touch between the cells lands on the tab
        // rather than on the sheet.
        Plain(root, new Color(0, 0, 0, 0), raycastTarget: true);
        var tab = root.gameObject.AddComponent<ShopTabElement>();
        tab._skinType = type;
        tab._pageWidth = PageWidth;

        var viewport = Node("Viewport", root, Top.Sized(PageWidth, GridHeight + 80));
        // The Mask clips the pages to this image's shape, so the image must exist even though
        // showMaskGraphic keeps it from being drawn.
        Plain(viewport, new Color(1, 1, 1, 1)).raycastTarget = false;
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var pages = Node("Pages", viewport, Centre.Sized(PageWidth, GridHeight + 80));
        tab._pagesRectTransform = pages;
        // Held under the tab root, outside Pages, so the template never counts among the children
        // of Pages.
        tab._pageTemplate = BuildPageTemplate(root);

        var indicators = Node("Page Indicators", root, Bottom.Sized(600, 40).Offset(0, 10));
        tab._pageIndicatorParent = indicators;
        var indicator = Node("Indicator", indicators, Centre.Sized(26));
        indicator.gameObject.AddComponent<Image>().sprite = SpriteGenerator.Circle();
        indicator.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.3f);
        indicator.GetComponent<Image>()!.raycastTarget = false;
        Icon("On", indicator, SpriteGenerator.Circle(), Centre.Sized(26), Gold);
        indicator.gameObject.SetActive(false);
        tab._pageIndicatorElementTemplate = indicator.gameObject;

        // Created after the viewport and the indicators so that it lies over both when switched
        // on.
        var blocker = Fill("Snap Blocker", root);
        Plain(blocker, new Color(0, 0, 0, 0), raycastTarget: true);
        blocker.gameObject.SetActive(false);
        tab._blocker = blocker.gameObject;
        root.gameObject.SetActive(false);
        return tab;
    }

    private static ShopPageElement BuildPageTemplate(RectTransform holder)
    {
        var page = Node("Page Template", holder, Centre.Sized(PageWidth, GridHeight + 80));
        var element = page.gameObject.AddComponent<ShopPageElement>();
        // Replaces the element's default pitch. With four columns the cells stand at x -360, -120,
        // 120 and 360, and the two rows at y 130 and -130; the outermost frame edge is 360 + 117 =
        // 477, inside the page's half width of 500.
        element._cellPitch = new Vector2(240, 260);
        // The text is a placeholder: ShopPageElement.Initialize writes the rarity's name and
        // colour.
        element._rarityText = Label("Rarity", page, "COMMON", 36, Top.Sized(600, 50), White);
        element._commonColor = new Color(0.55f, 0.85f, 1f);
        element._legendaryColor = Gold;
        element._unlockElementTemplate = BuildCellTemplate(page);
        page.gameObject.SetActive(false);
        return element;
    }

    private static UnlockableElement BuildCellTemplate(RectTransform page)
    {
        // The offset matters only to the template, since ShopPageElement.Initialize sets
        // anchoredPosition on each copy. The centre placement does carry over, and the grid origin
        // is reckoned from it.
        var cell = Node("Cell Template", page, Centre.Sized(CellSize).Offset(0, -20));
        var element = cell.gameObject.AddComponent<UnlockableElement>();

        // Lies behind the card and is 24 larger, so a rim of 12 shows on each side; at 234 it
        // still fits the 240 pitch without touching its neighbour.
        var frame = Node("Frame", cell, Centre.Sized(CellSize + 24));
        Panel(frame, Green, 44).raycastTarget = false;
        element._frameGo = frame.gameObject;

        var card = Node("Card", cell, Stretched);
        element._cardImage = Panel(card, _cellColor, 36);
        element._cardImage.raycastTarget = false;
        element._commonCardColor = _cellColor;
        element._legendaryCardColor = _legendaryCell;

        var shadow = Node("Shadow", cell, Bottom.Sized(130, 30).Offset(0, 24));
        Plain(shadow, new Color(0, 0, 0, 0.25f)).sprite = SpriteGenerator.Circle();
        element._shadowGo = shadow.gameObject;

        var unlocked = Node("Unlocked", cell, Stretched);
        // Fully transparent: it only gives the equip button an area to hit, while the card and the
        // picture take no raycasts.
        var equip = unlocked.gameObject.AddComponent<Image>();
        equip.color = new Color(0, 0, 0, 0);
        var equipButton = unlocked.gameObject.AddComponent<Button>();
        equipButton.targetGraphic = equip;
        element._btnEquip = equipButton;
        // Sits on the same object as the button, so one touch reaches both: the button for
        // equipping, this element for passing a drag on.
        element._equipButtonElement = unlocked.gameObject.AddComponent<ShopEquipButtonElement>();
        var picture = Node("Picture", unlocked, Centre.Sized(CellSize - 20));
        var raw = picture.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        element._unlockedImage = raw;
        element._unlockedGo = unlocked.gameObject;

        var locked = Node("Locked", cell, Stretched);
        Panel(locked, new Color(0.1f, 0.12f, 0.26f, 0.55f), 36).raycastTarget = false;
        var silhouette = Node("Silhouette", locked, Centre.Sized(CellSize - 20));
        element._lockedImage = silhouette.gameObject.AddComponent<RawImage>();
        // The tint multiplies the skin's picture down to near black, so only its outline can be
        // made out.
        element._lockedImage.color = new Color(0.05f, 0.06f, 0.16f, 0.9f);
        element._lockedImage.raycastTarget = false;
        Icon("Lock", locked, GameSprites.Lock(), Centre.Sized(80), new Color(1, 1, 1, 0.85f));
        element._lockedGo = locked.gameObject;

        cell.gameObject.SetActive(false);
        return element;
    }

    private static void BuildButtons(UIShopController shop, RectTransform sheet)
    {
        var unlock = Node("Unlock Random", sheet, Bottom.Sized(470, 170).Offset(-250, 150));
        var unlockButton = unlock.gameObject.AddComponent<Button>();
        var unlockFace = Raised(unlock, unlockButton, SpriteGenerator.RoundedPanel(50), Green);
        Label("Caption", unlockFace, "UNLOCK RANDOM", 34, Top.Sized(440, 56).Offset(0, -14), White);
        // The coin and the price sit side by side with a gap, the pair about centred under the caption.
        Icon("Coin", unlockFace, GameSprites.Coin(), Centre.Sized(70).Offset(-70, -24), White);
        // The price here and the amount on the video button are placeholders, overwritten by
        // UIShopController.UpdateUnlockButtons.
        shop._unlockRandomText = Label("Price", unlockFace, "250", 64, Centre.Sized(240, 80).Offset(100, -24), White, TextAnchor.MiddleLeft);
        shop._btnUnlockNormal = unlockButton;

        var free = Node("Free Coins", sheet, Bottom.Sized(470, 170).Offset(250, 150));
        var freeButton = free.gameObject.AddComponent<Button>();
        var freeFace = Raised(free, freeButton, SpriteGenerator.RoundedPanel(50), Purple);
        Label("Caption", freeFace, "WATCH VIDEO", 34, Top.Sized(440, 56).Offset(0, -14), White);
        Icon("Video", freeFace, GameSprites.Play(), Centre.Sized(60).Offset(-150, -24), White);
        shop._unlockRewardedText = Label("Amount", freeFace, "Free 500", 56, Centre.Sized(330, 80).Offset(40, -24), White);
        var rewarded = free.gameObject.AddComponent<RewardedButtonBehaviour>();
        // The same button goes to the rewarded behaviour and to the controller, whose click
        // handler starts the video.
        rewarded.RewardedButton = freeButton;
        rewarded.Reason = "ShopFreeCoins";
        shop._btnUnlockRewarded = freeButton;
        shop._rewardedButtonBehaviour = rewarded;
    }

    private static MovingCoinAnimator BuildCoins(RectTransform sheet, Transform target)
    {
        // Placed at the middle of the Free Coins button: the same x of 250, and 150 + 170 / 2 =
        // 235 up.
        var burst = Node("Free Coins Burst", sheet, Bottom.Sized(10).Offset(250, 235));
        // Switched off while it is put together, so that the animator wakes only at the
        // SetActive(true) below, with its coins and target already set.
        burst.gameObject.SetActive(false);
        var animator = burst.gameObject.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < 8; i++)
        {
            animator._coins.Add(Icon("Coin " + i, burst, GameSprites.Coin(), Centre.Sized(72), White).transform);
        }

        animator._targetPosition = target;
        burst.gameObject.SetActive(true);
        return animator;
    }
}
