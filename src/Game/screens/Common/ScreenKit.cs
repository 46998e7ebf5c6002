using System.Numerics;
using Platform;
using Platform.UI;
using static Platform.UI.Placement;

namespace Game.Scripts.Views;

/// <summary>
/// The building blocks every screen, the main scene and the demos share: canvases, placed rectangles, rounded
/// panels, pictures, labels, buttons and the game's palette. Sizes are canvas units of the 1080 × 1920 reference;
/// where a rectangle goes is a <see cref="Placement"/>.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.28f);
    public static readonly Color White = Color.white;
    public static readonly Color Paper = new(1f, 0.98f, 0.94f);
    public static readonly Color Shade = new(0.08f, 0.1f, 0.22f, 0.55f);
    public static readonly Color Card = new(0.98f, 0.97f, 1f);
    public static readonly Color Sky = new(0.32f, 0.6f, 0.96f);
    public static readonly Color Green = new(0.3f, 0.8f, 0.42f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.2f);
    public static readonly Color Gold = new(1f, 0.76f, 0.2f);
    public static readonly Color Orange = new(1f, 0.55f, 0.2f);
    public static readonly Color Red = new(0.95f, 0.36f, 0.38f);
    public static readonly Color Purple = new(0.55f, 0.42f, 0.95f);
    public static readonly Color Grey = new(0.62f, 0.65f, 0.74f);

    /// <summary>A purple deep enough for white text on it.</summary>
    public static readonly Color Violet = new(0.42f, 0.28f, 0.82f);

    /// <summary>The backing of labels over the scene: white text on it reads over the brightest sky.</summary>
    public static readonly Color Night = new(0.08f, 0.1f, 0.22f, 0.85f);

    /// <summary>A screen-space canvas drawn in <paramref name="order"/>, scaled from the reference resolution.</summary>
    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform Node(string name, Transform parent, Placement placement, bool active = true)
    {
        var go = GameObject.Create(name, parent);
        go.SetActive(active);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(placement);
        return rt;
    }

    /// <summary>A rectangle over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0) => Node(name, parent, Stretched.Inset(inset));

    /// <summary>An object that stays inactive until its screen opens it.</summary>
    public static RectTransform InactiveFill(string name, Transform parent) => Node(name, parent, Stretched, active: false);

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

    /// <summary>A sprite filling <paramref name="rt"/>, sliced when the sprite has a border; it takes pointer hits.</summary>
    public static Image Picture(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        if (sprite.hasBorder)
        {
            image.type = Image.Type.Sliced;
        }

        return image;
    }

    /// <summary>A sprite keeping its aspect that lets pointer hits through.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Placement placement, Color color)
    {
        var image = Node(name, parent, placement).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Placement placement, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Node(name, parent, placement).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? Text.FontStyle.Bold : Text.FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Canvas units a button stands above its side, and sinks while pressed.</summary>
    public const float ButtonDepth = 12f;

    /// <summary>A raised rounded button with a centred label.</summary>
    public static Button TextButton(string name, Transform parent, string text, int fontSize, Placement placement, Color color, Color textColor)
    {
        var rt = Node(name, parent, placement);
        var button = rt.gameObject.AddComponent<Button>();
        var face = Raised(rt, button, SpriteGenerator.RoundedPanel(40), color);
        Label("Label", face, text, fontSize, Centre.Sized(placement.Size - new Vector2(24, 12)), textColor);
        return button;
    }

    /// <summary>A raised round button showing <paramref name="sprite"/>.</summary>
    public static Button IconButton(string name, Transform parent, Sprite sprite, Placement placement, Color color, Color iconColor)
    {
        var rt = Node(name, parent, placement);
        var button = rt.gameObject.AddComponent<Button>();
        var face = Raised(rt, button, SpriteGenerator.Circle(), color);
        Icon("Icon", face, sprite, Centre.Sized(placement.Size * 0.58f), iconColor);
        return button;
    }

    /// <summary>
    /// Gives <paramref name="button"/> its depth: a darker side showing below the face, and the face, which takes the
    /// pointer and the press tint and sinks onto the side while pressed. Returns the face, the parent of the contents.
    /// </summary>
    public static RectTransform Raised(RectTransform rt, Button button, Sprite shape, Color color)
    {
        var side = Node("Side", rt, Stretched.Offset(0, -ButtonDepth));
        var sideImage = side.gameObject.AddComponent<Image>();
        sideImage.sprite = shape;
        sideImage.type = shape.hasBorder ? Image.Type.Sliced : Image.Type.Simple;
        sideImage.color = SideOf(color);
        sideImage.raycastTarget = false;

        var face = Node("Face", rt, Stretched);
        var faceImage = face.gameObject.AddComponent<Image>();
        faceImage.sprite = shape;
        faceImage.type = sideImage.type;
        faceImage.color = color;
        button.targetGraphic = faceImage;
        face.gameObject.AddComponent<PressDepth>()._button = button;
        return face;
    }

    /// <summary>The colour of a raised shape's side: its own colour, darker and a little more saturated.</summary>
    public static Color SideOf(Color color) => new(color.r * 0.68f, color.g * 0.62f, color.b * 0.72f, color.a);
}
