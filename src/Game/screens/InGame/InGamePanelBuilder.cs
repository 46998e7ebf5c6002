/*
 * Assembles the heads-up panel in code and hands its parts to InGamePanel. Build makes an inactive
 * root, adds InGamePanel and HudLayout to it, then creates the elements in turn, stores them in
 * the panel's fields and passes those that move with the window's shape to Slot. Slot records a
 * tall and a wide placement in HudLayout, which InGamePanel.Open applies before the panel shows.
 * The offsets are packed by hand, so a changed size has to be checked against its neighbours in
 * both shapes.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the in-game panel, inactive, under a panel layer: the level title, the settings, map, restart, done,
/// skip and shop buttons, the coins, the collected keys, the launch hints, the rethrows, the star bar and the
/// level map, each with its place in a tall and in a wide window (<see cref="HudLayout"/>).
/// </summary>
public static class InGamePanelBuilder
{
    /// <summary>
    /// The panel's button fields have to be filled before InGamePanel.Awake runs: it adds its click
    /// listeners through null-conditional calls, so a button assigned later would stay without a
    /// listener and raise no error.
    /// </summary>
    public static InGamePanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.InGamePanel, parent);
        var panel = root.gameObject.AddComponent<InGamePanel>();
        var layout = root.gameObject.AddComponent<HudLayout>();
        panel._hudLayout = layout;

        // Tall windows: a band above the arena (buttons, title; map, stars, coins) and one below it (hints, buttons).
        // Wide windows: the same elements in a column on either side of the arena.
        var title = Node("Title", root, Top);
        Panel(title, Night, 55);
        panel._levelText = Label("Level Text", title, "LEVEL 1", 60, Stretched.Inset(6), White);
        // In a wide window the left column is stacked by hand from the top: settings 36 to 156,
        // this title 190 to 300, the star bar 330 to 400, the map button 440 to 540.
        Slot(layout, title, Top.Sized(540, 110).Offset(0, -40), TopLeft.Sized(560, 110).Offset(70, -190));

        var settings = IconButton("Settings", root, GameSprites.Settings(), TopLeft.Sized(120), Sky, White);
        panel._settingsButton = settings;
        Slot(layout, settings, TopLeft.Sized(120).Offset(36, -36), TopLeft.Sized(120).Offset(36, -36));
        var map = TextButton("Map", root, "MAP", 40, TopLeft.Sized(130, 100), Violet, White);
        panel._mapButton = map;
        Slot(layout, map, TopLeft.Sized(130, 100).Offset(36, -170), TopLeft.Sized(130, 100).Offset(36, -440));

        var restart = IconButton("Restart", root, GameSprites.Restart(), TopRight.Sized(120), Orange, White);
        panel._restartButton = restart;
        Slot(layout, restart, TopRight.Sized(120).Offset(-36, -36), TopRight.Sized(120).Offset(-36, -36));
        // InGamePanel.Awake adds no listener to the restart button; the button is handed to this
        // component instead, and the panel itself only switches its visibility and interactable
        // state.
        var refresh = restart.gameObject.AddComponent<RefreshBehaviour>();
        refresh._button = restart;
        panel.RefreshBehaviour = refresh;

        var coins = BuildCoins(root);
        panel._currencyElement = coins;
        Slot(layout, coins, TopRight.Sized(270, 100).Offset(-36, -170), TopRight.Sized(270, 100).Offset(-36, -190));

        var stars = Node("Star Progress", root, Top.Sized(560, 70));
        panel._starProgress = stars.gameObject;
        // In the narrowest tall window (1080 units) the bar ends short of the coin pill beside it.
        Slot(layout, stars, Top.Sized(480, 70).Offset(-24, -185), TopLeft.Sized(560, 70).Offset(70, -330));

        var keys = BuildKeys(root);
        panel._collectedKeyPanel = keys;
        Slot(layout, keys, BottomLeft.Sized(330, 110).Offset(36, 36), BottomLeft.Sized(330, 110).Offset(36, 36));

        // Two nodes, because two owners change them: InGamePanel switches the full-size parent on
        // and off with the ball's state, while the layout moves only the card inside it.
        var hints = Fill("Launch Hints", root);
        var hint = Node("Hint", hints, Bottom);
        Panel(hint, Night, 40);
        Label("Label", hint, "PULL BACK AND RELEASE", 44, Stretched.Inset(10), White);
        Slot(layout, hint, Bottom.Sized(700, 80).Offset(0, 166), BottomRight.Sized(600, 90).Offset(-50, 330));
        panel._initializeRequiredElementsRoot = hints.gameObject;

        // Has no slot, since it stays centred in both window shapes. It starts hidden;
        // InGamePanel.ShowTryAgain activates it and animates its scale, and InitializeElements
        // hides it again.
        var tryAgain = Node("Try Again", root, Centre.Sized(620, 200));
        Panel(tryAgain, Red, 56);
        Label("Label", tryAgain, InGamePanel.TryAgainText.ToUpperInvariant(), 84, Stretched.Inset(10), White);
        tryAgain.gameObject.SetActive(false);
        panel._tryAgain = tryAgain.gameObject;

        // The component sits on the outer node, which stays active while only the card is hidden.
        // PullHint listens for cancelled pulls between OnEnable and OnDisable, so deactivating the
        // outer node would cut it off from the event that shows it. It needs no slot because Show
        // positions it above the blade. Show keeps its centre 280 units from the panel's sides,
        // half of the width of 560 given here, so the two numbers change together.
        var pullHint = Node("Pull Hint", root, Centre.Sized(560, 90));
        var hintGroup = pullHint.gameObject.AddComponent<CanvasGroup>();
        var hintCard = Node("Card", pullHint, Stretched);
        Panel(hintCard, Night, 40);
        var hintLabel = Label("Label", hintCard, PullHint.PullFurtherText, 42, Stretched.Inset(8), White);
        hintCard.gameObject.SetActive(false);
        var hintHolder = pullHint.gameObject.AddComponent<PullHint>();
        hintHolder._card = hintCard.gameObject;
        hintHolder._label = hintLabel;
        hintHolder._group = hintGroup;

        var rethrows = BuildRethrows(root);
        panel._rethrowElement = rethrows.gameObject;
        Slot(layout, rethrows, Bottom.Sized(320, 70).Offset(0, 256), BottomRight.Sized(320, 70).Offset(-190, 490));

        var done = TextButton("Done", root, "DONE", 60, Bottom.Sized(320, 120), Green, Ink);
        panel._doneButton = done;
        Slot(layout, done, Bottom.Sized(320, 120).Offset(0, 30), BottomRight.Sized(320, 120).Offset(-36, 180));

        var skip = Node("Skip", root, BottomRight.Sized(250, 110));
        var skipButton = skip.gameObject.AddComponent<Button>();
        skipButton.targetGraphic = Panel(skip, Violet, 50);
        Icon("Video", skip, GameSprites.Play(), Centre.Sized(52).Offset(-74, 0), White);
        Label("Label", skip, "SKIP", 48, Centre.Sized(150, 96).Offset(28, 0), White);
        // The panel needs both references: it disables and re-enables the Button around an
        // attempt, and starts the video through this behaviour. Without the behaviour a click
        // would only re-enable the button.
        var rewarded = skip.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = skipButton;
        rewarded.Reason = "LevelSkip";
        panel._rewardedSkipButton = skipButton;
        panel._rewardedButton = rewarded;
        Slot(layout, skip, BottomRight.Sized(250, 110).Offset(-36, 36), BottomRight.Sized(250, 110).Offset(-36, 36));

        var shop = Node("Shop", root, BottomLeft.Sized(240, 110));
        var shopButton = shop.gameObject.AddComponent<Button>();
        shopButton.targetGraphic = Panel(shop, Gold, 50);
        Icon("Coin", shop, GameSprites.Coin(), Centre.Sized(60).Offset(-76, 0), White);
        Label("Label", shop, "SHOP", 44, Centre.Sized(140, 96).Offset(38, 0), Ink);
        shop.gameObject.AddComponent<ShopButtonElement>();
        panel._shopButton = shopButton;
        Slot(layout, shop, BottomLeft.Sized(240, 110).Offset(36, 36), BottomLeft.Sized(240, 110).Offset(36, 36));

        // Fills the star node that already has its slot, so the bar's contents are built at the
        // tall size of 480 by 70.
        StarBarBuilder.Build(stars);
        SuccessWordsBuilder.Build(root);
        panel.Map = MapBuilder.Build(root);
        panel._shopController = ShopBuilder.Build(root);
        return panel;
    }

    /// <summary>
    /// Applies the tall placement at once, so the element has a valid place before HudLayout first
    /// runs, and this replaces the placement it was created with: the star bar is made 560 wide and
    /// becomes 480 here. The element must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static void Slot(HudLayout layout, Component element, Placement tall, Placement wide)
    {
        var target = (RectTransform)element.transform;
        target.Place(tall);
        layout._slots.Add(new HudSlot { Target = target, Tall = tall, Wide = wide });
    }

    // The player's coins during play; a compact copy of the counter the result panel shows.
    private static CurrencyElement BuildCoins(RectTransform root)
    {
        var pill = Node("Coins", root, TopRight.Sized(270, 100));
        Panel(pill, Night, 50);
        var coin = Icon("Coin", pill, GameSprites.Coin(), Left.Sized(72).Offset(12, 0), White);
        // Right-aligned, so the number grows towards the coin. The box spans 84 to 234 of the
        // pill's 270 units and begins exactly where the icon ends (12 + 72); a larger icon would
        // run into it.
        var text = Label("Amount", pill, "0", 48, Right.Sized(150, 90).Offset(-36, 0), White, TextAnchor.MiddleRight);
        var element = pill.gameObject.AddComponent<CurrencyElement>();
        element._currencyText = text;
        element._coinContainer = pill;
        element._coinTarget = coin.transform;
        return element;
    }

    private static CollectedKeyPanel BuildKeys(RectTransform root)
    {
        // Where the shop button is while the ball is aimed: it shows only during a throw.
        var row = Node("Collected Keys", root, BottomLeft.Sized(330, 110));
        Panel(row, Night, 50);
        var keys = row.gameObject.AddComponent<CollectedKeyPanel>();
        for (var i = 0; i < CollectedKeyPanel.SlotCount; i++)
        {
            // Indexes 0, 1 and 2 give x = -100, 0 and 100, which centres three slots in the row.
            var at = new Vector2((i - 1) * 100, 0);
            // The dark and the white icon of a slot share one position and are added in the same
            // pass, so the same index in both lists means the same slot.
            keys._disabledKeyList.Add(Icon("Empty Key " + i, row, GameSprites.Key(), Centre.Sized(84).Offset(at), new Color(0f, 0f, 0f, 0.45f)).gameObject);
            keys._keyList.Add(Icon("Key " + i, row, GameSprites.Key(), Centre.Sized(84).Offset(at), White).gameObject);
        }

        return keys;
    }

    private static RethrowElement BuildRethrows(RectTransform root)
    {
        var holder = Node("Rethrows", root, Bottom.Sized(320, 70));
        var template = Icon("Rethrow Icon", holder, SpriteGenerator.Circle(), Centre.Sized(64), Gold);
        // Only a pattern for the icons, so it starts hidden; the element receives it together with
        // the filled and the ring sprite for the two states.
        template.gameObject.SetActive(false);
        var element = holder.gameObject.AddComponent<RethrowElement>();
        element._imageTemplate = template;
        element._activeSprite = SpriteGenerator.Circle();
        element._deactiveSprite = SpriteGenerator.Ring();
        return element;
    }
}
