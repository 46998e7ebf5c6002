/*
 * Builds the demo's canvas in one pass: Build creates the root and hands it to one method per
 * area, each placing nodes by an anchor, a size and an offset in canvas units. Only the button
 * goes back to the DemoScene. After building, movement comes from endless fill tweens, from the
 * button's click listener and from the scroll rect. The picture-in-picture depends on the world as
 * well, since its camera is aimed at the saw blade's coordinates.
 */
using System.Numerics;
using Game.Scripts.Views;
using Platform;
using Platform.Tweening;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Demos;

/// <summary>
/// The demo's UI on a 1080 × 1920 reference canvas: a title panel with a star bar whose fill animates and
/// a radial timer, a button that reacts and counts taps, a picture-in-picture of a second camera, and a
/// horizontal scroll list of cards in a grid inside a mask.
/// </summary>
internal static class DemoUi
{
    /// <summary>
    /// Slightly see-through white, shared by the title panel and the camera frame so that they
    /// match.
    /// </summary>
    private static readonly Color PanelColor = White.WithAlpha(0.94f);

    public static void Build(DemoScene demo)
    {
        var root = Canvas("Canvas", 0).transform;

        TitlePanel(root);
        demo.Button = PlayButton(root);
        PictureInPicture(root, demo);
        ScrollList(root);
    }

    private static void TitlePanel(Transform root)
    {
        var panel = Node("Title Panel", root, Top.Sized(780, 300).Offset(0, -40));
        Picture(Node("Shadow", panel, Centre.Sized(780, 300).Offset(0, -12)), SpriteGenerator.RoundedPanel(), new Color(0.1f, 0.15f, 0.35f, 0.25f));
        Picture(panel, SpriteGenerator.RoundedPanel(), PanelColor);
        var title = Label("Title", panel, "<b>Blade Pop</b>", 96, Top.Sized(700, 130).Offset(0, -18), Ink, bold: false);
        // The title text carries bold tags, which would show as plain characters without rich
        // text. The weight comes from those tags, as the label itself is made with bold off.
        title.supportRichText = true;

        // Three star slots and a fill that sweeps across them.
        var bar = Node("Star Bar", panel, Bottom.Sized(480, 110).Offset(-40, 30));
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        // The row takes over the width and height of the star slots, so the bar's size and spacing
        // govern the layout more than the size each slot asks for.
        row.childControlWidth = true;
        row.childControlHeight = true;
        for (var i = 0; i < 3; i++)
        {
            var slot = Node($"Star {i}", bar, Centre.Sized(110));
            Picture(slot, GameSprites.Star(), new Color(0.85f, 0.87f, 0.93f));
            var fill = Node("Fill", slot, Stretched);
            var image = Picture(fill, GameSprites.Star(), new Color(1f, 0.78f, 0.15f));
            image.type = Image.Type.Filled;
            image.fillMethod = Image.FillMethod.Horizontal;
            // The tween below reads its starting value through the getter, so this 0 is where the
            // sweep begins.
            image.fillAmount = 0;
            var index = i;
            // Each star fills in 0.6 s and then runs back, without end. The delays are 0.3, 0.8
            // and 1.3 s, so a star starts 0.1 s before the one to its left is full, which makes
            // the fill seem to travel along the bar.
            DOTween.To(() => image.fillAmount, v => image.fillAmount = v, 1f, 0.6f)
                .SetDelay(0.3f + (index * 0.5f))
                .SetEase(Ease.OutCubic)
                .SetLoops(-1, LoopType.Yoyo);
        }

        // A round timer that empties clockwise.
        var timer = Node("Timer", panel, BottomRight.Sized(110).Offset(-40, 30));
        Picture(timer, SpriteGenerator.Circle(), new Color(0.88f, 0.9f, 0.96f));
        var ring = Node("Ring", timer, Centre.Sized(110));
        var radial = Picture(ring, SpriteGenerator.Circle(), new Color(0.35f, 0.62f, 1f));
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillAmount = 1f;
        // Restart jumps back to full after 4 s, where Yoyo would refill the ring gradually. Linear
        // easing keeps the speed even, like a clock.
        DOTween.To(() => radial.fillAmount, v => radial.fillAmount = v, 0f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var coin = Node("Coin", panel, TopLeft.Sized(70).Offset(34, -34));
        Picture(coin, GameSprites.Coin(), Color.white);
    }

    private static GameObject PlayButton(Transform root)
    {
        var rt = Node("Play Button", root, Bottom.Sized(500, 160).Offset(-150, 310));
        Picture(Node("Shadow", rt, Centre.Sized(500, 160).Offset(0, -14)), SpriteGenerator.RoundedPanel(), new Color(0.1f, 0.35f, 0.15f, 0.45f));
        // White, so the button's state colours appear as given when they tint it.
        var body = Picture(rt, SpriteGenerator.RoundedPanel(), Color.white);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = body;
        var colors = button.colors;
        colors.normalColor = new Color(0.3f, 0.82f, 0.42f);
        colors.highlightedColor = new Color(0.38f, 0.9f, 0.5f);
        colors.pressedColor = new Color(0.16f, 0.55f, 0.28f);
        colors.disabledColor = new Color(0.6f, 0.65f, 0.62f, 0.8f);
        // State colours switch at once, with no blend between normal and pressed.
        colors.fadeDuration = 0f;
        button.colors = colors;
        var icon = Node("Icon", rt, Left.Sized(90).Offset(60, 0));
        // Leaves the icon out of hit testing, so a press on it lands on the button body behind.
        Picture(icon, GameSprites.Play(), Color.white).raycastTarget = false;
        var label = Label("Label", rt, "PLAY", 80, Centre.Sized(360, 140).Offset(40, 0), Color.white, bold: false);
        // Captured by the listener, so the count lives as long as the button and starts at 0 for
        // each new build.
        var taps = 0;
        button.onClick.AddListener(() =>
        {
            taps++;
            label.text = $"TAPS {taps}";
            // Completes a punch still running, which returns the scale to rest. Without it, quick
            // taps would start a new punch from a half-stretched scale and the button could stay
            // the wrong size.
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
        // Sends this camera's image to the texture instead of the window; the RawImage below shows
        // the same texture.
        cam.targetTexture = target;
        cam.fieldOfView = 30;
        // A lower depth renders earlier, so the texture is drawn before cameras with a higher
        // depth.
        cam.depth = -1;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.24f, 0.42f);
        camGo.transform.position = new Vector3(1.9f, -0.4f, -7f);
        // The saw blade's position in DemoScene, repeated as a literal. If the blade moves, this
        // target and the camera position above must follow.
        camGo.transform.LookAt(new Vector3(1.9f, -0.9f, 0));

        var frame = Node("Blade View", root, BottomRight.Sized(250).Offset(-60, 300));
        Picture(frame, SpriteGenerator.RoundedPanel(), PanelColor);
        var view = Node("View", frame, Centre.Sized(220));
        var raw = view.gameObject.AddComponent<RawImage>();
        raw.texture = target;
        raw.raycastTarget = false;
        _ = demo;
    }

    private static void ScrollList(Transform root)
    {
        var area = Node("Scroll", root, Bottom.Sized(1000, 240).Offset(0, 40));
        Picture(area, SpriteGenerator.RoundedPanel(), new Color(0.12f, 0.16f, 0.36f, 0.55f));
        var viewport = Node("Viewport", area, Centre.Sized(960, 210));
        Picture(viewport, SpriteGenerator.RoundedPanel(), Color.white);
        // The viewport's picture gives the mask its rounded shape, so it must stay even though it
        // isn't drawn itself.
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Each of the 12 cards takes 180 plus a gap of 20, so 2400 in all, against a viewport of
        // 960. The loop below repeats the 12; change both together or the scroll range no longer
        // fits.
        var content = Node("Content", viewport, Left.Sized(12 * 200, 200).Offset(10, 0));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 190);
        grid.spacing = new Vector2(20, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        Sprite[] icons = { GameSprites.Coin(), GameSprites.Key(), GameSprites.Star(), GameSprites.Heart(), GameSprites.Lock(), GameSprites.Settings() };
        // Paired with icons by position, six entries each. Both are indexed modulo their own
        // length, so unequal lengths would mix up the pairs. Card 7 wraps to index 1, the key in
        // white, with a price of 400.
        Color[] tints = { Color.white, Color.white, new(1f, 0.78f, 0.15f), new(1f, 0.36f, 0.45f), new(0.55f, 0.6f, 0.75f), new(0.45f, 0.62f, 0.95f) };
        for (var i = 0; i < 12; i++)
        {
            var card = Node($"Card {i}", content, Centre.Sized(180, 190));
            Picture(card, SpriteGenerator.RoundedPanel(), i % 2 == 0 ? new Color(1f, 0.97f, 0.9f) : new Color(0.92f, 0.95f, 1f));
            var icon = Node("Icon", card, Centre.Sized(96).Offset(0, 18));
            Picture(icon, icons[i % icons.Length], tints[i % tints.Length]).raycastTarget = false;
            Label("Price", card, $"{(i + 1) * 50}", 40, Bottom.Sized(170, 50).Offset(0, 14), Ink, bold: false);
        }

        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.horizontal = true;
    }
}
