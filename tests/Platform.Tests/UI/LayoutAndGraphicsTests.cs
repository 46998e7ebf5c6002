/*
 * Checks where layout groups place their children and what geometry images, radial fills and text
 * produce. Layout tests build a small tree, step the fixture so the layout runs, and then compare
 * screen rectangles relative to the parent, which keeps the numbers free of the parent's own
 * position. Image tests need no step: they ask for the mesh directly and examine its vertices and
 * indices. Screen y grows upwards, so distances from the top are subtracted from yMax.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutAndGraphicsTests
{
    /// <summary>
    /// The list starts 100 high and the fitter must replace that with the sum of its content. Row
    /// width is what the side padding leaves: 400 - 10 - 20 = 370.
    /// </summary>
    [Fact]
    public void VerticalLayout_StacksWithPaddingAndSpacing_AndFitterSizesContent()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var list = UiFixture.CreateRect("list", canvas.transform, Vector2.Zero, new Vector2(400, 100));
        var group = UiFixture.Add<VerticalLayoutGroup>(list);
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        group.childForceExpandHeight = false;
        UiFixture.Add<ContentSizeFitter>(list).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFixture.CreateRect($"row{i}", list, Vector2.Zero, Vector2.Zero);
            UiFixture.Add<LayoutElement>(rows[i]).preferredHeight = 50 + (i * 10);
        }

        ui.Step();

        // 30 + 50 + 5 + 60 + 5 + 70 + 40
        Assert.Equal(260, list.rect.height, 3);
        var top = RectTransformUtility.ScreenRect(list).yMax;
        var left = RectTransformUtility.ScreenRect(list).xMin;
        // Distance of each row's top edge from the list's top: the padding of 30, then 30 + 50 + 5
        // = 85, then 85 + 60 + 5 = 150.
        float[] expectedTops = { 30, 85, 150 };
        for (var i = 0; i < rows.Length; i++)
        {
            var r = RectTransformUtility.ScreenRect(rows[i]);
            Assert.Equal(top - expectedTops[i], r.yMax, 3);
            Assert.Equal(50 + (i * 10), r.height, 3);
            Assert.Equal(left + 10, r.xMin, 3);
            Assert.Equal(370, r.width, 3);
        }
    }

    /// <summary>
    /// The children and the gap take 100 + 20 + 160 = 280 of the 500, which leaves 220. Alignment
    /// puts all, half or none of that to the right of the children, so the first one starts at 0,
    /// 110 or 220.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 110f)]
    [InlineData(TextAnchor.UpperRight, 220f)]
    public void HorizontalLayout_AlignsFixedSizeChildren(TextAnchor alignment, float firstX)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var row = UiFixture.CreateRect("row", canvas.transform, Vector2.Zero, new Vector2(500, 100));
        var group = UiFixture.Add<HorizontalLayoutGroup>(row);
        // With control and forced expansion both off, the group only positions the children, so b
        // must keep its size of 160 by 40.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.spacing = 20;
        group.childAlignment = alignment;
        var a = UiFixture.CreateRect("a", row, Vector2.Zero, new Vector2(100, 40));
        var b = UiFixture.CreateRect("b", row, Vector2.Zero, new Vector2(160, 40));
        ui.Step();

        var origin = RectTransformUtility.ScreenRect(row).xMin;
        Assert.Equal(origin + firstX, RectTransformUtility.ScreenRect(a).xMin, 3);
        Assert.Equal(origin + firstX + 120, RectTransformUtility.ScreenRect(b).xMin, 3);
        Assert.Equal(new Vector2(160, 40), b.rect.size);
    }

    /// <summary>
    /// Five cells in three columns make two rows. Index 4 is the second cell of the second row, so
    /// it starts one cell and one gap in, 100 + 10 = 110, and one row and one gap down, 50 + 20 =
    /// 70.
    /// </summary>
    [Fact]
    public void GridLayout_FillsRowsFromTopLeft_WithFixedColumns()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var grid = UiFixture.CreateRect("grid", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var group = UiFixture.Add<GridLayoutGroup>(grid);
        group.cellSize = new Vector2(100, 50);
        group.spacing = new Vector2(10, 20);
        group.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        group.constraintCount = 3;
        var cells = new RectTransform[5];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = UiFixture.CreateRect($"c{i}", grid, Vector2.Zero, Vector2.Zero);
        }

        ui.Step();
        var g = RectTransformUtility.ScreenRect(grid);
        var c4 = RectTransformUtility.ScreenRect(cells[4]);
        Assert.Equal(g.xMin + 110, c4.xMin, 3);
        Assert.Equal(g.yMax - 70, c4.yMax, 3);
        Assert.Equal(new Vector2(100, 50), c4.size);
        // Axis 1 is the vertical one: two rows and the gap between them, without a gap after the
        // last row.
        Assert.Equal(50 + 20 + 50, LayoutUtility.GetPreferredSize(grid, 1), 3);
    }

    /// <summary>
    /// The filled area is measured from the mesh itself. The full rectangle is 400 × 200 = 80000,
    /// so a vertical fill of 0.6 must cover 48000. Fills of 0 and 1 check that the sweep neither
    /// leaves a sliver nor a gap.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.85f)]
    [InlineData(Image.FillMethod.Radial360, 0, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f)]
    public void FilledImage_CoversTheFilledFractionOfItsRectangle(Image.FillMethod method, int origin, float fill)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var image = UiFixture.Add<Image>(UiFixture.CreateRect("bar", canvas.transform, Vector2.Zero, new Vector2(400, 200)));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = fill;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh, Color.white);

        var area = 0f;
        var v = mesh.vertices;
        var idx = mesh.indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position;
            var b = v[idx[i + 1]].position;
            var c = v[idx[i + 2]].position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the sum independent of winding, but it also means that overlapping triangles count
            // twice and push the total too high.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        // The radial sweep is even in the rectangle's normalised square, so area follows the fill exactly
        // only at multiples of 45°; elsewhere check the sweep's boundary instead.
        if (method != Image.FillMethod.Radial360 || fill * 8 % 1 == 0)
        {
            Assert.Equal(400 * 200 * fill, area, 1);
        }
        else
        {
            Assert.InRange(area, 400 * 200 * (fill - 0.1f), 400 * 200 * (fill + 0.1f));
        }

        // The vertices are relative to the centre of the rectangle, so half its width and height
        // are the limits. A sweep that overshoots an edge fails here even if its area happens to
        // fit.
        foreach (var vertex in v)
        {
            Assert.InRange(vertex.position.X, -200.001f, 200.001f);
            Assert.InRange(vertex.position.Y, -100.001f, 100.001f);
            Assert.InRange(vertex.uv.X, -0.0001f, 1.0001f);
        }
    }

    /// <summary>
    /// Works on a bare mesh, without a canvas or fixture. The rectangle runs from -1 to 1 on both
    /// axes, so the sweep starts at (0, -1) and ends at (-1, 0).
    /// </summary>
    [Fact]
    public void RadialFill_FromBottomClockwise_SweepsThroughTheLeftFirst()
    {
        var mesh = new UiMesh();
        RadialFill.Add(mesh, new Rect(-1, -1, 2, 2), new Rect(0, 0, 1, 1), 0.25f, 0, true, Color.white);

        // A quarter turn clockwise from the bottom ends at the middle of the left edge.
        var last = mesh.vertices[^1].position;
        Assert.Equal(-1, last.X, 4);
        Assert.Equal(0, last.Y, 4);
        // The corner between start and end needs a vertex of its own, or the fill would cut
        // straight across it.
        Assert.Contains(mesh.vertices.ToArray(), x => x.position == new Vector2(-1, -1));
    }

    /// <summary>
    /// Slicing gives a 3 by 3 grid of quads with two triangles each, hence 9 × 6 indices.
    /// </summary>
    [Fact]
    public void SlicedImage_KeepsCornersAtBorderSize()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var image = UiFixture.Add<Image>(UiFixture.CreateRect("panel", canvas.transform, Vector2.Zero, new Vector2(500, 300)));
        image.sprite = SpriteGenerator.RoundedPanel(32);
        image.type = Image.Type.Sliced;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh, Color.white);

        Assert.Equal(9 * 6, mesh.indexCount);
        var border = image.sprite.border.X;
        // The set sorts the x values and drops repeats, leaving the four column lines. The outer
        // columns must be exactly as wide as the sprite's border, whatever the width of the panel.
        var xs = new SortedSet<float>();
        foreach (var v in mesh.vertices)
        {
            xs.Add(v.position.X);
        }

        Assert.Equal(new[] { -250f, -250 + border, 250 - border, 250f }, xs.ToArray());
    }

    /// <summary>
    /// Covers upper-case tags, nested tags and a quoted attribute. A tag the parser does not know
    /// must stay in the text as written.
    /// </summary>
    [Fact]
    public void Text_ParsesRichTags_WrapsAndFindsLinks()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var text = UiFixture.Add<Text>(UiFixture.CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(400, 400)));
        text.fontSize = 40;
        text.text = "Read our <U><link=\"https://example.org/p\">privacy policy</link></U> and <b><color=#FF0000>enjoy</color></b> <unknown>";
        ui.Step();

        Assert.Equal("Read our privacy policy and enjoy <unknown>", text.GetParsedText());
        Assert.True(text.lineCount > 1);
        var glyphs = text.GetGlyphs();
        var link = -1;
        var red = false;
        foreach (var g in glyphs)
        {
            // Only the link text is underlined, so an underlined p must come from it and carry the
            // link's index.
            if (g.codepoint == 'p' && g.underline)
            {
                link = g.link;
            }

            // An e that is bold and red can only come from the word inside both tags, so this
            // shows that nested styles add up.
            red |= g.codepoint == 'e' && g.bold && g.hasColor && g.color == Color.red;
        }

        Assert.Equal(0, link);
        Assert.True(red);

        // Hit the middle of the first underlined glyph.
        TextGlyph first = default;
        // Stops at the first match, so the point is taken from the start of the link. The check
        // above has already shown that a glyph with link 0 exists.
        foreach (var g in glyphs)
        {
            if (g.link == 0)
            {
                first = g;
                break;
            }
        }

        // The glyph's position is its left edge at the top, so the middle lies half an advance to
        // the right and half a font size down. It is local to the text and has to be transformed
        // before the lookup.
        var world = text.rectTransform.TransformPoint(new Vector3(first.position.X + (first.advance / 2), first.position.Y - (first.size / 2), 0));
        Assert.True(text.TryGetLinkAt(new Vector2(world.X, world.Y), out var id));
        Assert.Equal("https://example.org/p", id);
        Assert.False(text.TryGetLinkAt(new Vector2(world.X, world.Y + 300), out _));
    }

    /// <summary>
    /// The size is read without a step, so it has to be worked out on demand. After the rectangle
    /// grows, the second read must give a larger size, which fails if the first result is kept.
    /// </summary>
    [Fact]
    public void Text_BestFit_ShrinksUntilItFits()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var text = UiFixture.Add<Text>(UiFixture.CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(300, 60)));
        text.text = "LEVEL 12 COMPLETED";
        // Without wrapping, the text must fit the 300 width on one line, so the size cannot be
        // kept up by breaking it into several.
        text.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 80;

        Assert.InRange(text.resolvedFontSize, 10, 40);
        text.rectTransform.sizeDelta = new Vector2(1000, 200);
        Assert.True(text.resolvedFontSize > 40);
    }
}
