using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the in-game panel, inactive, under a panel layer. The panel's level map (<see cref="InGamePanel.Map"/>)
/// and the star bar's content belong to the level flow and the gameplay; the builder leaves a place for the bar
/// (<see cref="InGamePanel._starProgress"/>).
/// </summary>
public static class InGamePanelBuilder
{
    public static InGamePanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.InGamePanel, parent);
        var panel = root.gameObject.AddComponent<InGamePanel>();

        var title = Node("Title", root, new Vector2(560, 120), new Vector2(0, -60), Top);
        Panel(title, new Color(0.08f, 0.1f, 0.22f, 0.45f), 60);
        panel._levelText = Label("Level Text", title, "LEVEL 1", 64, new Vector2(540, 110), Vector2.Zero, White);

        var settings = IconButton("Settings", root, GameSprites.Settings(), 130, new Vector2(40, -55), Sky, White, TopLeft);
        panel._settingsButton = settings;
        var map = TextButton("Map", root, "MAP", 44, new Vector2(130, 130), new Vector2(40, -215), Purple, White, TopLeft);
        panel._mapButton = map;

        var restart = IconButton("Restart", root, GameSprites.Restart(), 130, new Vector2(-40, -55), Orange, White, TopRight);
        panel._restartButton = restart;
        var refresh = restart.gameObject.AddComponent<RefreshBehaviour>();
        refresh._button = restart;
        panel.RefreshBehaviour = refresh;

        var stars = Node("Star Progress", root, new Vector2(560, 70), new Vector2(0, -210), Top);
        panel._starProgress = stars.gameObject;

        panel._collectedKeyPanel = BuildKeys(root);

        var hints = Fill("Launch Hints", root);
        Label("Hint", hints, "PULL BACK AND RELEASE", 52, new Vector2(900, 90), new Vector2(0, 330), White, Bottom);
        panel._initializeRequiredElementsRoot = hints.gameObject;

        panel._rethrowElement = BuildRethrows(root).gameObject;

        var done = TextButton("Done", root, "DONE", 64, new Vector2(360, 140), new Vector2(0, 120), Green, White, Bottom);
        panel._doneButton = done;

        var skip = Node("Skip", root, new Vector2(260, 120), new Vector2(-40, 130), BottomRight);
        var skipButton = skip.gameObject.AddComponent<Button>();
        skipButton.targetGraphic = Panel(skip, Purple, 50);
        Icon("Video", skip, GameSprites.Play(), new Vector2(56), new Vector2(-78, 0), White);
        Label("Label", skip, "SKIP", 52, new Vector2(150, 100), new Vector2(30, 0), White);
        var rewarded = skip.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = skipButton;
        rewarded.Reason = "LevelSkip";
        panel._rewardedSkipButton = skipButton;
        panel._rewardedButton = rewarded;

        var shop = Node("Shop", root, new Vector2(240, 120), new Vector2(40, 130), BottomLeft);
        var shopButton = shop.gameObject.AddComponent<Button>();
        shopButton.targetGraphic = Panel(shop, Gold, 50);
        Icon("Coin", shop, GameSprites.Coin(), new Vector2(64), new Vector2(-78, 0), White);
        Label("Label", shop, "SHOP", 46, new Vector2(140, 100), new Vector2(40, 0), Ink);
        panel._shopButton = shopButton;
        return panel;
    }

    private static CollectedKeyPanel BuildKeys(RectTransform root)
    {
        // Bottom left, where the shop button is while the ball is aimed: during a throw the arena stays uncovered.
        var row = Node("Collected Keys", root, new Vector2(330, 110), new Vector2(40, 135), BottomLeft);
        Panel(row, new Color(0.08f, 0.1f, 0.22f, 0.45f), 50);
        var keys = row.gameObject.AddComponent<CollectedKeyPanel>();
        for (var i = 0; i < CollectedKeyPanel.SlotCount; i++)
        {
            var at = new Vector2((i - 1) * 100, 0);
            keys._disabledKeyList.Add(Icon("Empty Key " + i, row, GameSprites.Key(), new Vector2(84), at, new Color(0f, 0f, 0f, 0.45f)).gameObject);
            keys._keyList.Add(Icon("Key " + i, row, GameSprites.Key(), new Vector2(84), at, White).gameObject);
        }

        return keys;
    }

    private static RethrowElement BuildRethrows(RectTransform root)
    {
        var holder = Node("Rethrows", root, new Vector2(320, 80), new Vector2(0, 430), Bottom);
        var template = Icon("Rethrow Icon", holder, SpriteGenerator.Circle(), new Vector2(64), Vector2.Zero, Gold);
        template.gameObject.SetActive(false);
        var element = holder.gameObject.AddComponent<RethrowElement>();
        element._imageTemplate = template;
        element._activeSprite = SpriteGenerator.Circle();
        element._deactiveSprite = SpriteGenerator.Ring();
        return element;
    }
}
