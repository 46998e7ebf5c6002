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
/// skip and shop buttons, the collected keys, the launch hints, the rethrows, the star bar and the level map.
/// </summary>
public static class InGamePanelBuilder
{
    public static InGamePanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.InGamePanel, parent);
        var panel = root.gameObject.AddComponent<InGamePanel>();

        var title = Node("Title", root, Top.Sized(560, 120).Offset(0, -60));
        Panel(title, new Color(0.08f, 0.1f, 0.22f, 0.45f), 60);
        panel._levelText = Label("Level Text", title, "LEVEL 1", 64, Centre.Sized(540, 110), White);

        var settings = IconButton("Settings", root, GameSprites.Settings(), TopLeft.Sized(130).Offset(40, -55), Sky, White);
        panel._settingsButton = settings;
        var map = TextButton("Map", root, "MAP", 44, TopLeft.Sized(130).Offset(40, -215), Purple, White);
        panel._mapButton = map;

        var restart = IconButton("Restart", root, GameSprites.Restart(), TopRight.Sized(130).Offset(-40, -55), Orange, White);
        panel._restartButton = restart;
        var refresh = restart.gameObject.AddComponent<RefreshBehaviour>();
        refresh._button = restart;
        panel.RefreshBehaviour = refresh;

        var stars = Node("Star Progress", root, Top.Sized(560, 70).Offset(0, -210));
        panel._starProgress = stars.gameObject;

        panel._collectedKeyPanel = BuildKeys(root);

        var hints = Fill("Launch Hints", root);
        Label("Hint", hints, "PULL BACK AND RELEASE", 52, Bottom.Sized(900, 90).Offset(0, 330), White);
        panel._initializeRequiredElementsRoot = hints.gameObject;

        panel._rethrowElement = BuildRethrows(root).gameObject;

        var done = TextButton("Done", root, "DONE", 64, Bottom.Sized(360, 140).Offset(0, 120), Green, White);
        panel._doneButton = done;

        var skip = Node("Skip", root, BottomRight.Sized(260, 120).Offset(-40, 130));
        var skipButton = skip.gameObject.AddComponent<Button>();
        skipButton.targetGraphic = Panel(skip, Purple, 50);
        Icon("Video", skip, GameSprites.Play(), Centre.Sized(56).Offset(-78, 0), White);
        Label("Label", skip, "SKIP", 52, Centre.Sized(150, 100).Offset(30, 0), White);
        var rewarded = skip.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = skipButton;
        rewarded.Reason = "LevelSkip";
        panel._rewardedSkipButton = skipButton;
        panel._rewardedButton = rewarded;

        var shop = Node("Shop", root, BottomLeft.Sized(240, 120).Offset(40, 130));
        var shopButton = shop.gameObject.AddComponent<Button>();
        shopButton.targetGraphic = Panel(shop, Gold, 50);
        Icon("Coin", shop, GameSprites.Coin(), Centre.Sized(64).Offset(-78, 0), White);
        Label("Label", shop, "SHOP", 46, Centre.Sized(140, 100).Offset(40, 0), Ink);
        panel._shopButton = shopButton;

        StarBarBuilder.Build(stars);
        SuccessWordsBuilder.Build(root);
        panel.Map = MapBuilder.Build(root);
        panel._shopController = ShopBuilder.Build(root);
        return panel;
    }

    private static CollectedKeyPanel BuildKeys(RectTransform root)
    {
        // Bottom left, where the shop button is while the ball is aimed: during a throw the arena stays uncovered.
        var row = Node("Collected Keys", root, BottomLeft.Sized(330, 110).Offset(40, 135));
        Panel(row, new Color(0.08f, 0.1f, 0.22f, 0.45f), 50);
        var keys = row.gameObject.AddComponent<CollectedKeyPanel>();
        for (var i = 0; i < CollectedKeyPanel.SlotCount; i++)
        {
            var at = new Vector2((i - 1) * 100, 0);
            keys._disabledKeyList.Add(Icon("Empty Key " + i, row, GameSprites.Key(), Centre.Sized(84).Offset(at), new Color(0f, 0f, 0f, 0.45f)).gameObject);
            keys._keyList.Add(Icon("Key " + i, row, GameSprites.Key(), Centre.Sized(84).Offset(at), White).gameObject);
        }

        return keys;
    }

    private static RethrowElement BuildRethrows(RectTransform root)
    {
        var holder = Node("Rethrows", root, Bottom.Sized(320, 80).Offset(0, 430));
        var template = Icon("Rethrow Icon", holder, SpriteGenerator.Circle(), Centre.Sized(64), Gold);
        template.gameObject.SetActive(false);
        var element = holder.gameObject.AddComponent<RethrowElement>();
        element._imageTemplate = template;
        element._activeSprite = SpriteGenerator.Circle();
        element._deactiveSprite = SpriteGenerator.Ring();
        return element;
    }
}
