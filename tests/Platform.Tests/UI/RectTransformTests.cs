/*
 * Checks how a rectangle's anchors, pivot, offsets and size turn into corners, and how the canvas
 * scaler maps layout units to pixels. Each test opens its own fixture, builds rectangles through
 * its helpers, and compares results with hand-computed numbers. Tests that read world or screen
 * positions step a frame first; those on offsets and resizing read their values straight after the
 * assignment, so the properties have to be current without a frame. Screen origin is the bottom
 * left, with Y growing upwards.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Buffer that GetWorldCorners fills, reused by the theory's cases. Index 0 holds the minimum
    /// corner and index 2 the maximum, so it must be read right after the call that fills it.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    // Parent: 1000 × 2000 with its pivot at the centre, placed at screen (540, 960).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 590f, 985f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 50f, -20f, 150f, 30f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 930f, 1890f, 1030f, 1940f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 40f, -40f, 1040f, 1960f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 60f, 10f, 1020f, 1910f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, -20f, 80f, 50f, 1850f, 1030f, 1930f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 540f, -40f, 740f, 60f)]
    public void WorldCorners_FollowAnchorsPivotAndOffsets(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float xMin, float yMin, float xMax, float yMax)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var parent = UiFixture.CreateRect("parent", canvas.transform, Vector2.Zero, new Vector2(1000, 2000));
        var child = UiFixture.CreateRect("child", parent, Vector2.Zero, Vector2.Zero);
        // The parent spans x 40 to 1040 and y -40 to 1960. Where the anchors differ, the size is
        // added to the anchored span. In the sixth case the width is 1000 - 20 = 980, giving x 50
        // to 1030, while the top edge hangs 30 below 1960 at 1930 and the height of 80 puts the
        // bottom at 1850.
        child.SetPlacement(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY), new Vector2(sizeX, sizeY), new Vector2(posX, posY));
        ui.Step();

        child.GetWorldCorners(Corners);
        Assert.Equal(xMin, Corners[0].X, 3);
        Assert.Equal(yMin, Corners[0].Y, 3);
        Assert.Equal(xMax, Corners[2].X, 3);
        Assert.Equal(yMax, Corners[2].Y, 3);
        // The default screen matches the reference layout, so the canvas scale is 1 and the world
        // extent equals the local size.
        Assert.Equal(new Vector2(xMax - xMin, yMax - yMin), child.rect.size);
    }

    [Fact]
    public void Offsets_SetCornersRelativeToAnchors()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var child = UiFixture.CreateRect("child", canvas.transform, Vector2.Zero, Vector2.Zero);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        // Offsets are measured from the anchors, so a negative maximum pulls the top right corner
        // inwards.
        child.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        // On the 1080 × 1920 canvas the width is 1080 - 10 - 30 = 1040 and the height 1920 - 20 -
        // 40 = 1860. The centred pivot puts the minimum at half of that, negated. The size delta
        // is the maximum offset minus the minimum one.
        Assert.Equal(new Rect(-520, -930, 1040, 1860), child.rect);
        Assert.Equal(new Vector2(-40, -60), child.sizeDelta);
    }

    [Fact]
    public void ResizingParent_KeepsChildAnchoredPosition_AndDirectMovesAreAdopted()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var parent = UiFixture.CreateRect("parent", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var child = UiFixture.CreateRect("child", parent, Vector2.Zero, new Vector2(50, 50));
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.anchoredPosition = new Vector2(-25, -25);
        // The parent's top right corner lies (200, 200) from its centred pivot, and the anchored
        // offset of -25 takes the child to 175.
        Assert.Equal(new Vector3(175, 175, 0), child.localPosition);

        parent.sizeDelta = new Vector2(600, 800);
        Assert.Equal(new Vector2(-25, -25), child.anchoredPosition);
        // The corner is now at (300, 400), so the same anchored offset gives (275, 375).
        Assert.Equal(new Vector3(275, 375, 0), child.localPosition);

        // Writing the local position has to work backwards into the anchored one: (200, 300) minus
        // the corner at (300, 400) is (-100, -100).
        child.localPosition = new Vector3(200, 300, 0);
        Assert.Equal(new Vector2(-100, -100), child.anchoredPosition);
    }

    /// <summary>
    /// The two ratios are width / 1080 and height / 1920. Expand takes the smaller and Shrink the
    /// larger, so 540 × 1400 gives 0.5 or 0.729167. Matching blends the ratios geometrically, not
    /// linearly: for 0.5 and 1 at a match of 0.5 the scale is the square root of 0.5, 0.707107,
    /// where a plain average would be 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 1f)]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 0.5f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 0.5625f)]
    [InlineData(540, 1400, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 0.5f)]
    [InlineData(540, 1400, CanvasScaler.ScreenMatchMode.Shrink, 0.5f, 0.729167f)]
    [InlineData(540, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(540, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(540, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.707107f)]
    public void Scaler_FitsReferenceToScreen(int width, int height, CanvasScaler.ScreenMatchMode mode, float match, float scale)
    {
        using var ui = new UiFixture(width, height);
        var canvas = UiFixture.CreateCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        var corner = UiFixture.CreateRect("corner", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        // With anchors and pivot all at one, the rectangle's top right corner lies on the canvas
        // corner and must map to the window's full width and height.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        ui.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var size = Graphic.RectTransformOf(canvas).rect.size;
        // The canvas grows in layout units as the scale shrinks: 540 × 1400 at 0.5 is 1080 × 2800.
        Assert.Equal(width / scale, size.X, 2);
        Assert.Equal(height / scale, size.Y, 2);

        // A corner-anchored element stays in the window's corner at the scaled size.
        var screen = RectTransformUtility.ScreenRect(corner);
        Assert.Equal(width, screen.xMax, 2);
        Assert.Equal(height, screen.yMax, 2);
        Assert.Equal(100 * scale, screen.width, 2);
    }

    [Fact]
    public void Scaler_FollowsWindowResize()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = UiFixture.CreateCanvas();
        var full = UiFixture.CreateRect("full", canvas.transform, Vector2.Zero, Vector2.Zero);
        full.Stretch();
        ui.Step();
        Assert.Equal(new Rect(0, 0, 540, 960), RectTransformUtility.ScreenRect(full));

        // The new size changes the aspect ratio as well, so the stretched rectangle covers the
        // window only if the scale and the canvas size are both recomputed in the next frame.
        Screen.SetSize(800, 600, 96);
        ui.Step();
        var screen = RectTransformUtility.ScreenRect(full);
        Assert.Equal(0, screen.xMin, 3);
        Assert.Equal(800, screen.width, 3);
        Assert.Equal(600, screen.height, 3);
    }

    [Fact]
    public void ScreenPoint_ConvertsToLocalPoint_ThroughScaleAndPivot()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = UiFixture.CreateCanvas();
        var rt = UiFixture.CreateRect("r", canvas.transform, new Vector2(100, 200), new Vector2(300, 300));
        // Moving the pivot keeps the anchored position, so the rectangle now extends right and up
        // from that point instead of around it.
        rt.pivot = Vector2.Zero;
        ui.Step();

        // Canvas scale 0.5: the rectangle's origin sits at screen (270 + 50, 480 + 100).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(330, 600), out var local));
        // The point lies (10, 20) pixels from the origin at (320, 580); dividing by the scale of
        // 0.5 gives (20, 40).
        Assert.Equal(20, local.X, 3);
        Assert.Equal(40, local.Y, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(330, 600)));
        // At x 300 the point is 20 pixels left of the rectangle's left edge.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(300, 600)));
    }
}
