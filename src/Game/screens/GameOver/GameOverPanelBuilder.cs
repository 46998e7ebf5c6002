using System.Numerics;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the game-over panel, inactive, under a panel layer: the dropping top area with the result ribbon and
/// the stars, the coin counter, the reward with the multiplier gauge and its claim, the no-ad claim, the decline
/// button and the flying coins.
/// </summary>
public static class GameOverPanelBuilder
{
    public const int CoinCount = 10;
    public const float FieldWidth = 180;

    /// <summary>The multipliers of the gauge strip, left to right.</summary>
    public static readonly int[] Multipliers = { 2, 3, 5, 3, 2 };

    public static GameOverPanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.GameOverPanel, parent);
        Plain(root, new Color(0.05f, 0.07f, 0.18f, 0.72f), raycastTarget: true);
        var panel = root.gameObject.AddComponent<GameOverPanel>();

        BuildTopArea(panel, root);
        panel._currencyElement = CoinCounterBuilder.Build(root);
        BuildAdGroup(panel, root);
        BuildNoAdGroup(panel, root);

        var reject = TextButton("No Thanks", root, "NO, THANKS", 46, new Vector2(420, 100), new Vector2(0, -650), new Color(1f, 1f, 1f, 0.16f), White);
        panel._rejectButton = reject;

        panel._movingCoin = BuildCoins(root, panel._currencyElement.CoinTarget!);
        return panel;
    }

    private static void BuildTopArea(GameOverPanel panel, RectTransform root)
    {
        var top = Node("Top Area", root, new Vector2(1080, 760), new Vector2(0, GameOverPanel.TopAreaRestingY), Top);
        panel._topArea = top;

        var banner = Node("Level Completed Banner", top, new Vector2(900, 240), new Vector2(0, -300), Top);
        Panel(banner, Gold, 60);
        Panel(Node("Shine", banner, new Vector2(860, 90), new Vector2(0, -20), Top), new Color(1f, 1f, 1f, 0.25f), 40);
        panel._levelCompletedBanner = banner;
        panel._levelCompleteMessage = Label("Level Complete Message", banner, "LEVEL 1\nCOMPLETED!", 76, new Vector2(860, 220), Vector2.Zero, Ink);

        var stars = Node("Stars Background", top, new Vector2(720, 250), new Vector2(0, -570), Top);
        Panel(stars, new Color(0.08f, 0.1f, 0.22f, 0.6f), 70);
        panel._starsBackground = stars.gameObject;
        var slots = new[] { (new Vector2(-225, -12), 170f), (new Vector2(0, 18), 210f), (new Vector2(225, -12), 170f) };
        var shown = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var (at, size) = slots[i];
            Icon("Star Slot", stars, GameSprites.Star(), new Vector2(size), at, new Color(1f, 1f, 1f, 0.18f));
            shown[i] = Icon("Star", stars, GameSprites.Star(), new Vector2(size), at, Gold).transform;
        }

        panel._leftStar = shown[0];
        panel._middleStar = shown[1];
        panel._rightStar = shown[2];
    }

    private static RectTransform EarnedAmountArea(Transform parent, out Text amount)
    {
        var area = Node("Earned Amount Area", parent, new Vector2(640, 160), new Vector2(0, 40));
        Icon("Coin", area, GameSprites.Coin(), new Vector2(130), new Vector2(-170, 0), White);
        amount = Label("Earned Amount", area, "+0", 104, new Vector2(420, 150), new Vector2(80, 0), White, null, TextAnchor.MiddleCenter);
        return area;
    }

    private static void BuildAdGroup(GameOverPanel panel, RectTransform root)
    {
        var group = Fill("With Ad", root);
        var g = panel._uiGroupWithAd;
        g.GroupMainObject = group.gameObject;
        g.EarnedAmountArea = EarnedAmountArea(group, out var amount);
        g.EarnedAmountText = amount;

        var area = Node("Multiplier Area", group, new Vector2(960, 250), new Vector2(0, -175));
        g.MultiplierArea = area.gameObject;
        var strip = Node("Strip", area, new Vector2(Multipliers.Length * FieldWidth + 24, 130), new Vector2(0, -40));
        Panel(strip, new Color(0.08f, 0.1f, 0.22f, 0.85f), 36);
        var fields = new MultiplierField[Multipliers.Length];
        var left = -Multipliers.Length * FieldWidth / 2;
        for (var i = 0; i < Multipliers.Length; i++)
        {
            // The pivot sits on the field's right edge: the gauge pays a field while it is left of that edge.
            var field = Node("Field x" + Multipliers[i], strip, new Vector2(FieldWidth - 10, 106), new Vector2(left + ((i + 1) * FieldWidth) - 5, 0));
            field.pivot = new Vector2(1, 0.5f);
            field.anchoredPosition = new Vector2(left + ((i + 1) * FieldWidth) - 5, 0);
            var hot = Multipliers[i] == 5 ? Orange : Multipliers[i] == 3 ? Gold : Green;
            Panel(field, hot, 26);
            var label = Label("Label", field, "x" + Multipliers[i], 60, new Vector2(FieldWidth - 20, 100), Vector2.Zero, Ink);
            fields[i] = new MultiplierField { Field = field, FieldText = label, MultiplierValue = Multipliers[i] };
        }

        panel._multiplierFields = fields;
        var start = Node("Gauge Start", area, new Vector2(10), new Vector2(left + 12, 60));
        var end = Node("Gauge End", area, new Vector2(10), new Vector2(-left - 12, 60));
        var gauge = Node("Gauge", area, new Vector2(56, 190), start.anchoredPosition);
        Panel(Node("Needle", gauge, new Vector2(18, 170), new Vector2(0, -20)), White, 9);
        Icon("Head", gauge, SpriteGenerator.Circle(), new Vector2(56), new Vector2(0, 68), White);
        g.MultiplierGauge = gauge;
        g.MultiplierGaugeStartPos = start;
        g.MultiplierGaugeEndPos = end;

        var claim = Node("Claim With Ad", group, new Vector2(640, 170), new Vector2(0, -440));
        var button = claim.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(claim, Green, 50);
        Icon("Video", claim, GameSprites.Play(), new Vector2(80), new Vector2(-220, 0), White);
        panel._multipliedAmountText = Label("Multiplied Amount", claim, "0", 80, new Vector2(300, 150), new Vector2(20, 0), White);
        Icon("Coin", claim, GameSprites.Coin(), new Vector2(90), new Vector2(230, 0), White);
        g.ClaimButton = button;
        var rewarded = claim.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = button;
        rewarded.Reason = "GameOverMultiplier";
        panel._rewardedButton = rewarded;
    }

    private static void BuildNoAdGroup(GameOverPanel panel, RectTransform root)
    {
        var group = Fill("Without Ad", root);
        group.gameObject.SetActive(false);
        var g = panel._uiGroupWithNoAd;
        g.GroupMainObject = group.gameObject;
        g.EarnedAmountArea = EarnedAmountArea(group, out var amount);
        g.EarnedAmountText = amount;
        g.ClaimButton = TextButton("Claim", group, "CLAIM", 72, new Vector2(560, 170), new Vector2(0, -300), Green, White);
    }

    private static MovingCoinAnimator BuildCoins(RectTransform root, Transform target)
    {
        var burst = Node("Moving Coins", root, new Vector2(10), new Vector2(-170, 40));
        burst.gameObject.SetActive(false);
        var animator = burst.gameObject.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < CoinCount; i++)
        {
            animator._coins.Add(Icon("Coin " + i, burst, GameSprites.Coin(), new Vector2(84), Vector2.Zero, White).transform);
        }

        animator._targetPosition = target;
        burst.gameObject.SetActive(true);
        return animator;
    }
}
