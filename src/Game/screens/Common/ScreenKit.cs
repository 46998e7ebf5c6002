using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views;

/// <summary>
/// The building blocks the screen builders share: placed rectangles, rounded panels, labels, icon buttons and the
/// game's palette. Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class ScreenKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color Ink = new(0.13f, 0.15f, 0.28f);
    public static readonly Color White = Color.white;
    public static readonly Color Shade = new(0.08f, 0.1f, 0.22f, 0.55f);
    public static readonly Color Card = new(0.98f, 0.97f, 1f);
    public static readonly Color Sky = new(0.32f, 0.6f, 0.96f);
    public static readonly Color Green = new(0.3f, 0.8f, 0.42f);
    public static readonly Color Gold = new(1f, 0.76f, 0.2f);
    public static readonly Color Orange = new(1f, 0.55f, 0.2f);
    public static readonly Color Red = new(0.95f, 0.36f, 0.38f);
    public static readonly Color Purple = new(0.55f, 0.42f, 0.95f);
    public static readonly Color Grey = new(0.62f, 0.65f, 0.74f);

    /// <summary>A rectangle of <paramref name="size"/> anchored and pivoted at <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var go = GameObject.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        var a = anchor ?? Centre;
        rt.SetPlacement(a, a, a, size, position);
        return rt;
    }

    /// <summary>A rectangle over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var go = GameObject.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetPlacement(Vector2.Zero, Vector2.One, Centre, new Vector2(-2 * inset), Vector2.Zero);
        return rt;
    }

    /// <summary>An object that stays inactive until its screen opens it.</summary>
    public static RectTransform InactiveFill(string name, Transform parent)
    {
        var rt = Fill(name, parent);
        rt.gameObject.SetActive(false);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, int radius = 32)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = SpriteGenerator.RoundedPanel(radius);
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    public static Image Plain(RectTransform rt, Color color, bool raycastTarget = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position, Color color, Vector2? anchor = null)
    {
        var image = Node(name, parent, size, position, anchor).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 size, Vector2 position, Color color, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Node(name, parent, size, position, anchor).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? Text.FontStyle.Bold : Text.FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button TextButton(string name, Transform parent, string text, int fontSize, Vector2 size, Vector2 position, Color color, Color textColor, Vector2? anchor = null)
    {
        var rt = Node(name, parent, size, position, anchor);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(rt, color, 40);
        Label("Label", rt, text, fontSize, size - new Vector2(24, 12), Vector2.Zero, textColor);
        return button;
    }

    /// <summary>A round button showing <paramref name="sprite"/>.</summary>
    public static Button IconButton(string name, Transform parent, Sprite sprite, float size, Vector2 position, Color color, Color iconColor, Vector2? anchor = null)
    {
        var rt = Node(name, parent, new Vector2(size), position, anchor);
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = SpriteGenerator.Circle();
        back.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        Icon("Icon", rt, sprite, new Vector2(size * 0.58f), Vector2.Zero, iconColor);
        return button;
    }
}
