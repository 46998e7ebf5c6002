/*
 * Lays out a coin icon and an amount label on a pill, then wires them to a CurrencyElement on the
 * root. The element also receives two empty marker nodes as tween parents. Nothing here sets the
 * real amount; the label starts at 0.
 */
using System.Numerics;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the coin counter pill (a <see cref="CurrencyElement"/>) in the top-right corner of a screen.</summary>
public static class CoinCounterBuilder
{
    public static CurrencyElement Build(Transform parent)
    {
        var root = Node("Coin Counter", parent, new Vector2(1080, 140), new Vector2(0, -40), Top);
        var pill = Node("Coin Pill", root, new Vector2(300, 100), new Vector2(-40, 0), TopRight);
        // With the pivot in its top-right corner, the pill's right edge sits 40 inside the root;
        // with a centred pivot the same -40 would push a 300 wide pill 110 past it.
        pill.pivot = TopRight;
        pill.anchoredPosition = new Vector2(-40, 0);
        Panel(pill, new Color(0.08f, 0.1f, 0.22f, 0.7f), 50);
        var coin = Icon("Coin", pill, GameSprites.Coin(), new Vector2(110), new Vector2(20, 0), White, new Vector2(0, 0.5f));
        // Right alignment keeps the last digit in place while longer amounts grow towards the
        // coin.
        var text = Label("Amount", pill, "0", 56, new Vector2(170, 90), new Vector2(-22, 0), White, new Vector2(1, 0.5f), TextAnchor.MiddleRight);
        // Both markers hang under the root, not the pill, so moving the pill leaves them where
        // they are.
        var left = Node("Park Left", root, new Vector2(10), new Vector2(200, -50), TopLeft);
        var right = Node("Park Right", root, new Vector2(10), new Vector2(-190, -50), TopRight);
        var element = root.gameObject.AddComponent<CurrencyElement>();
        element._currencyText = text;
        element._coinContainer = pill;
        element._coinTarget = coin.transform;
        element._tweenLeftParent = left;
        element._tweenRightParent = right;
        return element;
    }
}
