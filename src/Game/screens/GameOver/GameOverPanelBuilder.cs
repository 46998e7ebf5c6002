/*
 * Creates the panel's node tree from code and hands the parts the panel drives to its matching
 * fields. Build makes the inactive root and the panel component, then has its helpers add the top
 * area, coin counter, both reward groups and flying coins. The coins come after the counter
 * because they fly to its target. No click is wired and no layout chosen here: the panel does both
 * on its first opening, so it relies on these fields being filled by then.
 */
using System.Numerics;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the game-over panel, inactive, under a panel layer: the dropping top area with the result ribbon and
/// the stars, the coin counter, the reward with the multiplier gauge and its claim, the no-ad claim, the decline
/// button and the flying coins.
/// </summary>
public static class GameOverPanelBuilder
{
    public const int CoinCount = 10;
    /// <summary>
    /// Pitch of the strip, gap included: a field is drawn 10 units narrower, and five of them take
    /// 900 units.
    /// </summary>
    public const float FieldWidth = 180;

    /// <summary>Where the reward's coin sits in its row; the flying coins burst from it.</summary>
    private const float CoinIconX = -130;

    /// <summary>The gauge sweeps above the strip: its tip touches the fields' top edge and never covers a label.</summary>
    private const float GaugeY = 95;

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

        var reject = TextButton("No Thanks", root, "NO, THANKS", 46, Centre.Sized(420, 100).Offset(0, -650), new Color(1f, 1f, 1f, 0.16f), White);
        panel._rejectButton = reject;

        panel._movingCoin = BuildCoins(root, panel._currencyElement.CoinTarget!);
        return panel;
    }

    private static void BuildTopArea(GameOverPanel panel, RectTransform root)
    {
        // Built at the height an opening drops it from, so the first opening moves like the later
        // ones.
        var top = Node("Top Area", root, Top.Sized(1080, 760).Offset(0, GameOverPanel.TopAreaRestingY));
        panel._topArea = top;

        var banner = Node("Level Completed Banner", top, Top.Sized(900, 240).Offset(0, -300));
        Panel(banner, Gold, 60);
        Panel(Node("Shine", banner, Top.Sized(860, 90).Offset(0, -20)), new Color(1f, 1f, 1f, 0.25f), 40);
        panel._levelCompletedBanner = banner;
        // The panel reads 76 as the full font size on its first opening; the text here is replaced
        // before it shows.
        panel._levelCompleteMessage = Label("Level Complete Message", banner, "LEVEL 1\nCOMPLETED!", 76, Centre.Sized(860, 220), Ink);

        var stars = Node("Stars Background", top, Top.Sized(720, 250).Offset(0, -570));
        Panel(stars, new Color(0.08f, 0.1f, 0.22f, 0.6f), 70);
        panel._starsBackground = stars.gameObject;
        var slots = new[] { (new Vector2(-225, -12), 170f), (new Vector2(0, 18), 210f), (new Vector2(225, -12), 170f) };
        var shown = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var (at, size) = slots[i];
            // The faint slot stays under each star, so an unearned one still shows its place; only
            // the gold star is handed to the panel to hide and pop.
            Icon("Star Slot", stars, GameSprites.Star(), Centre.Sized(size).Offset(at), new Color(1f, 1f, 1f, 0.18f));
            shown[i] = Icon("Star", stars, GameSprites.Star(), Centre.Sized(size).Offset(at), Gold).transform;
        }

        panel._leaderboardTableElement = LeaderboardBuilder.Build(top, Top.Sized(LeaderboardBuilder.Size).Offset(0, -544));
        panel._leftStar = shown[0];
        panel._middleStar = shown[1];
        panel._rightStar = shown[2];
    }

    /// <summary>
    /// Serves both layouts. The coin's right edge is at -130 + 65 = -65 and the label's left edge
    /// at 165 - 210 = -45, so the left-aligned amount starts 20 units after the coin.
    /// </summary>
    private static RectTransform EarnedAmountArea(Transform parent, out Text amount)
    {
        // The amount starts right beside its coin, so the two read as one figure at any count.
        var area = Node("Earned Amount Area", parent, Centre.Sized(640, 160).Offset(0, 40));
        Icon("Coin", area, GameSprites.Coin(), Centre.Sized(130).Offset(CoinIconX, 0), White);
        // Empty until the panel is given the level's reward, so no "+0" shows meanwhile.
        amount = Label("Earned Amount", area, string.Empty, 104, Centre.Sized(420, 150).Offset(CoinIconX + 85 + 210, 0), White, TextAnchor.MiddleLeft);
        return area;
    }

    private static void BuildAdGroup(GameOverPanel panel, RectTransform root)
    {
        var group = Fill("With Ad", root);
        var g = panel._uiGroupWithAd;
        g.GroupMainObject = group.gameObject;
        g.EarnedAmountArea = EarnedAmountArea(group, out var amount);
        g.EarnedAmountText = amount;

        var area = Node("Multiplier Area", group, Centre.Sized(960, 250).Offset(0, -175));
        g.MultiplierArea = area.gameObject;
        var strip = Node("Strip", area, Centre.Sized(Multipliers.Length * FieldWidth + 24, 130).Offset(0, -40));
        Panel(strip, new Color(0.08f, 0.1f, 0.22f, 0.85f), 36);
        var fields = new MultiplierField[Multipliers.Length];
        // Left end of the fields, -450 for five. Their right edges then fall at -275, -95, 85, 265
        // and 445, and the panel takes the first edge to the right of the gauge: at 0 that is 85,
        // which pays 5.
        var left = -Multipliers.Length * FieldWidth / 2;
        for (var i = 0; i < Multipliers.Length; i++)
        {
            // The pivot sits on the field's right edge: the gauge pays a field while it is left of that edge.
            var field = Node("Field x" + Multipliers[i], strip, Centre.PivotAt(new Vector2(1, 0.5f)).Sized(FieldWidth - 10, 106).Offset(left + ((i + 1) * FieldWidth) - 5, 0));
            var hot = Multipliers[i] == 5 ? Orange : Multipliers[i] == 3 ? Gold : Green;
            Panel(field, hot, 26);
            var label = Label("Label", field, "x" + Multipliers[i], 60, Centre.Sized(FieldWidth - 20, 100), Ink);
            fields[i] = new MultiplierField { Field = field, FieldText = label, MultiplierValue = Multipliers[i] };
        }

        panel._multiplierFields = fields;
        // The sweep runs from -438 to 438, short of the last right edge at 445, so some field
        // always lies ahead of the gauge.
        var start = Node("Gauge Start", area, Centre.Sized(10).Offset(left + 12, GaugeY));
        var end = Node("Gauge End", area, Centre.Sized(10).Offset(-left - 12, GaugeY));
        // Start, end and gauge share parent and anchor, so the panel can tween between their
        // anchored positions.
        var gauge = Node("Gauge", area, Centre.Sized(56, 150).Offset(start.anchoredPosition));
        Panel(Node("Needle", gauge, Centre.Sized(14, 100).Offset(0, -5)), White, 7);
        Icon("Head", gauge, SpriteGenerator.Circle(), Centre.Sized(56).Offset(0, 50), White);
        // Turned to point down. Its lower edge is at 95 - 62 - 20 = 13, the same height as the
        // fields' top, -40 + 53.
        Icon("Tip", gauge, GameSprites.Play(), Centre.Sized(40).Offset(0, -62), White).transform.localEulerAngles = new Vector3(0, 0, -90);
        g.MultiplierGauge = gauge;
        g.MultiplierGaugeStartPos = start;
        g.MultiplierGaugeEndPos = end;

        var claim = Node("Claim With Ad", group, Centre.Sized(640, 170).Offset(0, -440));
        var button = claim.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(claim, Green, 50);
        Icon("Video", claim, GameSprites.Play(), Centre.Sized(80).Offset(-220, 0), White);
        panel._multipliedAmountText = Label("Multiplied Amount", claim, "0", 80, Centre.Sized(300, 150).Offset(20, 0), White);
        Icon("Coin", claim, GameSprites.Coin(), Centre.Sized(90).Offset(230, 0), White);
        g.ClaimButton = button;
        // The panel's click handler locks input first and then starts the video through this
        // component.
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
        // No amount on the label: without a gauge the multiplier stays 1, so the claim pays the
        // base reward.
        g.ClaimButton = TextButton("Claim", group, "CLAIM", 72, Centre.Sized(560, 170).Offset(0, -300), Green, White);
    }

    private static MovingCoinAnimator BuildCoins(RectTransform root, Transform target)
    {
        // The same point as the reward's coin: the earned area is 40 up and its icon at CoinIconX.
        var burst = Node("Moving Coins", root, Centre.Sized(10).Offset(CoinIconX, 40));
        // Kept off until the coins and the target are set, so the animator is not activated half
        // filled.
        burst.gameObject.SetActive(false);
        var animator = burst.gameObject.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < CoinCount; i++)
        {
            animator._coins.Add(Icon("Coin " + i, burst, GameSprites.Coin(), Centre.Sized(84), White).transform);
        }

        animator._targetPosition = target;
        burst.gameObject.SetActive(true);
        return animator;
    }
}
