/*
 * Builds the demo's UI in code. Build makes the canvas and passes its transform to four builders,
 * which place objects through Node and give them graphics through Picture and Label. The button is
 * the one object handed back, through the demo scene; the tweens and the tap listener go on
 * working after Build returns, through the images and transforms their closures hold.
 */
using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Raylib.Demo;

/// <summary>
/// The demo's UI on a 1080 × 1920 reference canvas: a title panel with a star bar whose fill animates and
/// a radial timer, a button that reacts and counts taps, a picture-in-picture of a second camera, and a
/// horizontal scroll list of cards in a grid inside a mask.
/// </summary>
internal static class DemoUi
{
    private static readonly Color Ink = new(0.16f, 0.18f, 0.32f);
    private static readonly Color PanelColor = new(1f, 1f, 1f, 0.94f);

    /// <summary>
    /// Meant to run once per scene: each call creates another canvas, another camera and another
    /// set of endless tweens.
    /// </summary>
    public static void Build(DemoScene demo)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>().sortingOrder = 0;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        var root = canvasGo.transform;

        TitlePanel(root);
        demo.Button = PlayButton(root);
        PictureInPicture(root, demo);
        ScrollList(root);
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and does not follow the parent.
    /// Without a pivot the anchor serves as one: anchored at (0.5, 1), an element hangs by the
    /// middle of its top edge, and a position of (0, -40) leaves a gap of 40 below the parent's
    /// top.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetPlacement(anchor, anchor, pivot ?? anchor, size, position);
        return rt;
    }

    private static Image Picture(RectTransform rt, Sprite sprite, Color color, bool sliced = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        if (sliced)
        {
            image.type = Image.Type.Sliced;
        }

        return image;
    }

    private static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Labels stay out of hit tests, so a tap on the text goes to the graphic behind it.
        label.raycastTarget = false;
        return label;
    }

    private static void TitlePanel(Transform root)
    {
        var panel = Node("Title Panel", root, new Vector2(0.5f, 1f), new Vector2(780, 300), new Vector2(0, -40));
        Picture(Node("Shadow", panel, new Vector2(0.5f, 0.5f), new Vector2(780, 300), new Vector2(0, -12)), SpriteGenerator.RoundedPanel(), new Color(0.1f, 0.15f, 0.35f, 0.25f), sliced: true);
        Picture(panel, SpriteGenerator.RoundedPanel(), PanelColor, sliced: true);
        var title = Label(Node("Title", panel, new Vector2(0.5f, 1f), new Vector2(700, 130), new Vector2(0, -18)), "<b>Blade Pop</b>", 96, Ink);
        title.supportRichText = true;

        // Three star slots and a fill that sweeps across them.
        var bar = Node("Star Bar", panel, new Vector2(0.5f, 0f), new Vector2(480, 110), new Vector2(-40, 30), new Vector2(0.5f, 0f));
        // With both control flags on, the group sizes the slots, so the size and position given to
        // Node for them are only starting values.
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childControlWidth = true;
        row.childControlHeight = true;
        for (var i = 0; i < 3; i++)
        {
            var slot = Node($"Star {i}", bar, new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
            Picture(slot, GameSprites.Star(), new Color(0.85f, 0.87f, 0.93f));
            var fill = Node("Fill", slot, new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
            // Stretched to follow the slot, which the layout group may resize; a fixed 110 by 110
            // would no longer cover it.
            fill.Stretch();
            var image = Picture(fill, GameSprites.Star(), new Color(1f, 0.78f, 0.15f));
            image.type = Image.Type.Filled;
            image.fillMethod = Image.FillMethod.Horizontal;
            image.fillAmount = 0;
            var index = i;
            // The stars start at 0.3, 0.8 and 1.3 s and take 0.6 s each, so every star begins just
            // before the previous one is full. The image is declared inside the loop, so each
            // tween's closures move their own star.
            DOTween.To(() => image.fillAmount, v => image.fillAmount = v, 1f, 0.6f)
                .SetDelay(0.3f + (index * 0.5f))
                .SetEase(Ease.OutCubic)
                .SetLoops(-1, LoopType.Yoyo);
        }

        // A round timer that empties clockwise.
        var timer = Node("Timer", panel, new Vector2(1f, 0f), new Vector2(110, 110), new Vector2(-40, 30), new Vector2(1f, 0f));
        Picture(timer, SpriteGenerator.Circle(), new Color(0.88f, 0.9f, 0.96f));
        var ring = Node("Ring", timer, new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        var radial = Picture(ring, SpriteGenerator.Circle(), new Color(0.35f, 0.62f, 1f));
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillAmount = 1f;
        // Linear, so the ring measures time: after 1 of the 4 seconds it stands at 0.75. Restart
        // jumps back to full, where Yoyo would run it backwards.
        DOTween.To(() => radial.fillAmount, v => radial.fillAmount = v, 0f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var coin = Node("Coin", panel, new Vector2(0f, 1f), new Vector2(70, 70), new Vector2(34, -34), new Vector2(0f, 1f));
        Picture(coin, GameSprites.Coin(), Color.white);
    }

    private static GameObject PlayButton(Transform root)
    {
        // On the reference canvas the button spans 140 to 640 across, which leaves room for the
        // camera view at 770 to 1020. Its bottom edge at 310 clears the scroll list, which ends at
        // 280. Moving one of the three means checking the others.
        var rt = Node("Play Button", root, new Vector2(0.5f, 0f), new Vector2(500, 160), new Vector2(-150, 310), new Vector2(0.5f, 0f));
        Picture(Node("Shadow", rt, new Vector2(0.5f, 0.5f), new Vector2(500, 160), new Vector2(0, -14)), SpriteGenerator.RoundedPanel(), new Color(0.1f, 0.35f, 0.15f, 0.45f), sliced: true);
        // White, because the button's state colours tint this graphic and white lets them show
        // unchanged.
        var body = Picture(rt, SpriteGenerator.RoundedPanel(), Color.white, sliced: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = body;
        var colors = button.colors;
        colors.normalColor = new Color(0.3f, 0.82f, 0.42f);
        colors.highlightedColor = new Color(0.38f, 0.9f, 0.5f);
        colors.pressedColor = new Color(0.16f, 0.55f, 0.28f);
        colors.disabledColor = new Color(0.6f, 0.65f, 0.62f, 0.8f);
        // No fade, so the pressed colour shows at once even on a short tap.
        colors.fadeDuration = 0f;
        button.colors = colors;
        var icon = Node("Icon", rt, new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(60, 0), new Vector2(0f, 0.5f));
        Picture(icon, GameSprites.Play(), Color.white).raycastTarget = false;
        var label = Label(Node("Label", rt, new Vector2(0.5f, 0.5f), new Vector2(360, 140), new Vector2(40, 0)), "PLAY", 80, Color.white);
        // The count lives in the listener's closure, so each button built starts from zero.
        var taps = 0;
        button.onClick.AddListener(() =>
        {
            taps++;
            label.text = $"TAPS {taps}";
            // Completes a running punch first, which puts the scale back at rest. Otherwise a
            // quick second tap would take the swollen scale as its starting point and the button
            // would end up the wrong size.
            rt.DOKill(true);
            rt.DOPunchScale(new Vector3(0.12f, 0.12f, 0), 0.3f, 8, 0.6f);
        });
        return rt.gameObject;
    }

    private static void PictureInPicture(Transform root, DemoScene demo)
    {
        // A second camera watches the saw blade into a texture the UI shows.
        var target = new RenderTexture(256, 256) { name = "Blade Cam" };
        var camGo = new GameObject("Blade Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.targetTexture = target;
        cam.fieldOfView = 30;
        // Renders before a camera of depth 0, so the texture already holds this frame's picture
        // when such a camera's frame is drawn.
        cam.depth = -1;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.24f, 0.42f);
        // Stands straight in front of the point it looks at, 7 units away and half a unit higher,
        // so it looks down by about 4 degrees. With a 30 degree field of view it sees some 3.75
        // units of height there.
        camGo.transform.position = new Vector3(1.9f, -0.4f, -7f);
        camGo.transform.LookAt(new Vector3(1.9f, -0.9f, 0));

        var frame = Node("Blade View", root, new Vector2(1f, 0f), new Vector2(250, 250), new Vector2(-60, 300), new Vector2(1f, 0f));
        Picture(frame, SpriteGenerator.RoundedPanel(), PanelColor, sliced: true);
        // 220 inside 250 leaves a border of 15 on each side.
        var view = Node("View", frame, new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
        var raw = view.gameObject.AddComponent<RawImage>();
        raw.texture = target;
        raw.raycastTarget = false;
        _ = demo;
    }

    private static void ScrollList(Transform root)
    {
        var area = Node("Scroll", root, new Vector2(0.5f, 0f), new Vector2(1000, 240), new Vector2(0, 40), new Vector2(0.5f, 0f));
        Picture(area, SpriteGenerator.RoundedPanel(), new Color(0.12f, 0.16f, 0.36f, 0.55f), sliced: true);
        var viewport = Node("Viewport", area, new Vector2(0.5f, 0.5f), new Vector2(960, 210), Vector2.Zero);
        Picture(viewport, SpriteGenerator.RoundedPanel(), Color.white, sliced: true);
        // The mask cuts the cards to the shape of the viewport's own picture, so that picture has
        // to exist even though it is hidden here.
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Twelve cards of 180 plus 20 spacing make 2400, of which the viewport shows 960. The
        // width has to change together with the loop's count and the grid's cell size. The pivot
        // on the left edge makes the list begin at card 0.
        var content = Node("Content", viewport, new Vector2(0f, 0.5f), new Vector2(12 * 200, 200), new Vector2(10, 0), new Vector2(0f, 0.5f));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 190);
        grid.spacing = new Vector2(20, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        // Icons and tints are paired by index, so both arrays need the same order and length: card
        // 7 takes entry 1 of each, the key in white. Coin and key are painted in their own
        // colours, hence the white tints.
        Sprite[] icons = { GameSprites.Coin(), GameSprites.Key(), GameSprites.Star(), GameSprites.Heart(), GameSprites.Lock(), GameSprites.Settings() };
        Color[] tints = { Color.white, Color.white, new(1f, 0.78f, 0.15f), new(1f, 0.36f, 0.45f), new(0.55f, 0.6f, 0.75f), new(0.45f, 0.62f, 0.95f) };
        for (var i = 0; i < 12; i++)
        {
            var card = Node($"Card {i}", content, new Vector2(0.5f, 0.5f), new Vector2(180, 190), Vector2.Zero);
            Picture(card, SpriteGenerator.RoundedPanel(), i % 2 == 0 ? new Color(1f, 0.97f, 0.9f) : new Color(0.92f, 0.95f, 1f), sliced: true);
            var icon = Node("Icon", card, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 18));
            Picture(icon, icons[i % icons.Length], tints[i % tints.Length]).raycastTarget = false;
            Label(Node("Price", card, new Vector2(0.5f, 0f), new Vector2(170, 50), new Vector2(0, 14), new Vector2(0.5f, 0f)), $"{(i + 1) * 50}", 40, Ink);
        }

        // Added last, as it needs the content and viewport built above. With vertical off, a drag
        // moves the row sideways only.
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.horizontal = true;
    }
}
