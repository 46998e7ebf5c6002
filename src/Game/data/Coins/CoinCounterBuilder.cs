/*
 * Assembles the coin counter from nodes at fixed sizes and offsets, then hands the pill, label,
 * coin and two parking markers to a CurrencyElement on the root, which does the counting and
 * moving from then on.
 */
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the coin counter pill (a <see cref="CurrencyElement"/>) in the top-right corner of a screen.</summary>
public static class CoinCounterBuilder
{
    public static CurrencyElement Build(Transform parent)
    {
        var root = Node("Coin Counter", parent, Top.Sized(1080, 140).Offset(0, -40));
        var pill = Node("Coin Pill", root, TopRight.Sized(330, 100).Offset(-40, 0));
        Panel(pill, new Color(0.08f, 0.1f, 0.22f, 0.7f), 50);
        var coin = Icon("Coin", pill, GameSprites.Coin(), Left.Sized(110).Offset(20, 0), White);
        var text = Label("Amount", pill, "0", 56, Right.Sized(180, 90).Offset(-42, 0), White, TextAnchor.MiddleRight);
        // Both markers hang from the root and not from the pill, so they stay put while the pill
        // slides and can give its final resting place.
        var left = Node("Park Left", root, TopLeft.Sized(10).Offset(200, -50));
        var right = Node("Park Right", root, TopRight.Sized(10).Offset(-190, -50));
        var element = root.gameObject.AddComponent<CurrencyElement>();
        element._currencyText = text;
        element._coinContainer = pill;
        element._coinTarget = coin.transform;
        element._tweenLeftParent = left;
        element._tweenRightParent = right;
        return element;
    }
}
