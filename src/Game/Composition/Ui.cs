/*
 * Builds the interface's objects in code and returns the component just added, so the caller can
 * go on setting it up. The work comes in two steps: Rect or Stretched creates an object with its
 * RectTransform, then Image or Text adds a graphic to that same object. Button chains these steps
 * into a panel with a label child. Apart from the shared palette, no state is kept between calls.
 */
using System.Numerics;
using Platform;
using Game.Scripts.Views;
using Platform.UI;

namespace Game.Composition;

/// <summary>Small builders for the interface objects the main scene is made of.</summary>
internal static class Ui
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.27f);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.42f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.2f);
    public static readonly Color Grey = new(0.62f, 0.64f, 0.7f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f);

    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A rectangle object under <paramref name="parent"/>, anchored at <paramref name="anchor"/> (0–1).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = GameObject.Create(name, parent);
        go.SetActive(active);
        var rt = go.AddComponent<RectTransform>();
        // Equal anchors pin the rectangle to one point of the parent, so sizeDelta is its full
        // size. With the centred pivot, anchor (0.5, 1) and position (0, -100) put its centre 100
        // units below the middle of the parent's top edge.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretched(string name, Transform parent, bool active = true)
    {
        var rt = ScreenKit.Fill(name, parent);
        rt.gameObject.SetActive(active);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        if (sprite is not null && sprite.border != Vector4.Zero)
        {
            // The full name is needed because Image alone means the method here.
            image.type = Platform.UI.Image.Type.Sliced;
        }

        return image;
    }

    public static Text Text(RectTransform rt, string text, int size, Color color)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Keeps the label from taking pointer hits meant for the button under it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, int fontSize = 56)
    {
        var rt = Rect(name, parent, anchor, position, size);
        Image(rt, color, SpriteGenerator.RoundedPanel());
        var button = rt.gameObject.AddComponent<Button>();
        // An empty label adds no child, leaving a bare panel.
        if (label.Length > 0)
        {
            Text(Stretched("Label", rt), label, fontSize, Paper);
        }

        return button;
    }
}
