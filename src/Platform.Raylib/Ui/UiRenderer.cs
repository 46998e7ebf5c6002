/*
 * Walks the enabled canvases' items in draw order and turns each into coloured, textured vertices
 * in raylib's batch, so later items cover earlier ones. Load must run before Draw, which does
 * nothing until then, and Unload ends that state. Images and raw images fill one shared mesh that
 * Submit sends out, while text goes glyph by glyph through FontCache. Layout coordinates have y
 * pointing up and raylib's point down, so clip rectangles, vertices and glyph positions are each
 * subtracted from the screen height.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;

namespace Platform.Raylib.Ui;

/// <summary>
/// Draws every enabled canvas, in sort order, over the 3D scene: images and raw images as textured
/// triangles (tinted, nine-sliced, filled), text glyph by glyph in the interface font, and clipping
/// rectangles as scissor regions. Reads the draw lists the canvases built this frame; allocates nothing.
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Scratch mesh reused by each image: it must be cleared, filled, transformed and submitted
    /// before the next graphic touches it.
    /// </summary>
    private static readonly UiMesh _mesh = new();
    private static bool _loaded;

    /// <summary>After the window exists: installs the real font's metrics for text layout.</summary>
    public static void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        // Starts the font search in the background; the first measurement or glyph waits for its
        // result.
        FontCache.BeginLookup();
        TextMeasurement.current = FontCache.Measurer;
    }

    /// <summary>Inside the host's BeginDrawing/EndDrawing, after the 3D scene.</summary>
    public static void Draw()
    {
        if (!_loaded)
        {
            return;
        }

        var screenHeight = Screen.height;
        // The batch is deferred, so whatever the scene left in it must be flushed before the
        // culling state changes under it.
        Rlgl.DrawRenderBatchActive();
        // Flipping y in Emit reverses the triangles' winding, which culling could take for back
        // faces.
        Rlgl.DisableBackfaceCulling();
        var scissorOn = false;
        var scissor = default(Rect);
        var canvases = Canvas.DrawOrder;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            var items = canvas.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var graphic = item.Graphic;
                if (!item.Visible || item.Alpha <= 0 || !graphic.isActiveAndEnabled)
                {
                    continue;
                }

                var color = graphic.color * graphic.Tint;
                color.a *= item.Alpha;
                // 0.002 × 255 is about 0.5, half a step of an 8-bit alpha: anything fainter would
                // hardly show.
                if (color.a <= 0.002f)
                {
                    continue;
                }

                if (item.Clipped)
                {
                    // An empty clip hides the item. The open scissor region stays as it is, so the
                    // comparison for the next item still holds.
                    if (item.Clip.width <= 0 || item.Clip.height <= 0)
                    {
                        continue;
                    }

                    // Neighbouring items with an equal clip share one region, because each scissor
                    // change flushes the batch.
                    if (!scissorOn || scissor != item.Clip)
                    {
                        if (scissorOn)
                        {
                            Raylib_cs.Raylib.EndScissorMode();
                        }

                        scissor = item.Clip;
                        scissorOn = true;
                        BeginScissor(scissor, screenHeight);
                    }
                }
                else if (scissorOn)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                    scissorOn = false;
                }

                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, color, screenHeight);
                        break;
                    case RawImage raw:
                        DrawRawImage(raw, color, screenHeight);
                        break;
                    case Text text:
                        DrawText(text, item.Alpha, screenHeight);
                        break;
                }
            }
        }

        // A region left open would also clip what is drawn after the interface.
        if (scissorOn)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Before the window closes.</summary>
    public static void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        FontCache.Unload();
        // The font measurer would load a font again for a character it has not met, so layout goes
        // back to the approximate one.
        TextMeasurement.current = new ApproximateTextMeasurer();
    }

    /// <summary>
    /// Rounds outward so partly covered pixels stay visible. With a screen height of 600 and a clip
    /// from y 100.5 to 200.25, the top is floor(399.75) = 399, the bottom ceil(499.5) = 500 and the
    /// height 101.
    /// </summary>
    private static void BeginScissor(Rect clip, int screenHeight)
    {
        var x = (int)MathF.Floor(clip.xMin);
        var y = (int)MathF.Floor(screenHeight - clip.yMax);
        var w = (int)MathF.Ceiling(clip.xMax) - x;
        var h = (int)MathF.Ceiling(screenHeight - clip.yMin) - y;
        Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(w, 0), Math.Max(h, 0));
    }

    private static void DrawImage(Image image, Platform.Color color, int screenHeight)
    {
        // Raylib's default texture is plain white, so an image without a sprite texture shows just
        // its vertex colours.
        var texture = Rlgl.GetTextureIdDefault();
        var flipV = false;
        var sprite = image.sprite;
        if (sprite is not null && RenderTargets.TryGetTexture(sprite.texture, out var tex))
        {
            texture = tex.Id;
            flipV = true;
        }

        _mesh.Clear();
        image.PopulateMesh(_mesh, color);
        _mesh.Transform(0, image.rectTransform.localToWorldMatrix);
        Submit(texture, flipV, screenHeight);
    }

    private static void DrawRawImage(RawImage raw, Platform.Color color, int screenHeight)
    {
        var texture = Rlgl.GetTextureIdDefault();
        var flipV = false;
        switch (raw.texture)
        {
            case Platform.RenderTexture rt when RenderTargets.TryGetTexture(rt, out var target):
                // Render textures are stored bottom-up, as our texture coordinates are.
                texture = target.Id;
                break;
            case Platform.Texture2D t when RenderTargets.TryGetTexture(t, out var uploaded):
                texture = uploaded.Id;
                flipV = true;
                break;
            case null:
                break;
            // A texture that could not be resolved draws nothing, whereas null above keeps the
            // white default and draws a plain rectangle.
            default:
                return;
        }

        _mesh.Clear();
        raw.PopulateMesh(_mesh, color);
        _mesh.Transform(0, raw.rectTransform.localToWorldMatrix);
        Submit(texture, flipV, screenHeight);
    }

    private static void Submit(uint texture, bool flipV, int screenHeight)
    {
        var vertices = _mesh.vertices;
        var indices = _mesh.indices;
        if (indices.Length == 0)
        {
            return;
        }

        // Triangles go out as quads with the last corner repeated: the same primitive raylib's own
        // textured shapes and text use, so the batch never switches modes (which drops the texture).
        Rlgl.CheckRenderBatchLimit(indices.Length / 3 * 4);
        // The limit check counts emitted vertices, not indices: 6 indices make 2 triangles and so
        // 8 vertices.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            Emit(vertices[indices[i]], flipV, screenHeight);
            Emit(vertices[indices[i + 1]], flipV, screenHeight);
            Emit(vertices[indices[i + 2]], flipV, screenHeight);
            Emit(vertices[indices[i + 2]], flipV, screenHeight);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UiVertex v, bool flipV, int screenHeight)
    {
        var (r, g, b, a) = v.color.ToBytes();
        // Colour and texture coordinate come first because Vertex2f stores the current values with
        // the vertex.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.uv.X, flipV ? 1 - v.uv.Y : v.uv.Y);
        Rlgl.Vertex2f(v.position.X, screenHeight - v.position.Y);
    }

    private static void DrawText(Text text, float alpha, int screenHeight)
    {
        var glyphs = text.GetGlyphs();
        if (glyphs.Length == 0)
        {
            return;
        }

        var m = text.rectTransform.localToWorldMatrix;
        // Length of the transformed unit Y: rotation and translation leave it alone, so only
        // vertical scale changes the glyph size. Size 20 under a scale of 1.5 gives 30 pixels.
        var scale = Vector3.TransformNormal(Vector3.UnitY, m).Length();
        var baseColor = text.color * text.Tint;
        baseColor.a *= alpha;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var colour = baseColor;
            if (g.hasColor)
            {
                // A glyph's own colour replaces the text's colour but still takes the tint and
                // fades with the text's alpha.
                colour = g.color * text.Tint;
                colour.a *= baseColor.a;
            }

            var world = Vector3.Transform(new Vector3(g.position.X, g.position.Y, 0), m);
            var pixels = g.size * scale;
            var position = new Vector2(world.X, screenHeight - world.Y);
            var rl = ToRaylib(colour);
            // Spaces and control characters have no picture, yet can still carry an underline
            // below.
            if (g.codepoint > ' ')
            {
                // Rounding up picks an atlas no smaller than the text, up to the largest size:
                // 30.2 pixels asks for 31, gets the 32 atlas and is drawn scaled down to 30.2.
                var font = FontCache.Get((int)MathF.Ceiling(pixels), g.bold);
                Raylib_cs.Raylib.DrawTextCodepoint(font, g.codepoint, position, pixels, rl);
            }

            if (g.underline)
            {
                // At 20 pixels the line is 1.4 thick and sits 18 below the glyph's top; at 10
                // pixels, 0.7 is raised to 1 so it does not vanish. The extra half pixel of width
                // closes seams between neighbouring glyphs.
                var thickness = MathF.Max(1f, pixels * 0.07f);
                Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(position.X, position.Y + (pixels * 0.9f), (g.advance * scale) + 0.5f, thickness), rl);
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
