using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    // Four diagonal copies ring the glyphs as fully as eight around a circle at the sizes labels are drawn, for half the fill.
    private static readonly Vector2[] OutlineDirections = { new(1, 1), new(-1, 1), new(-1, -1), new(1, -1) };

    private readonly Dictionary<TextMesh, TextCache> _texts = new(ReferenceEqualityComparer.Instance);

    private void DrawTexts(int cullingMask)
    {
        var texts = RenderRegistry.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (string.IsNullOrEmpty(tm.text) || ((1 << tm.gameObject.layer) & cullingMask) == 0)
            {
                continue;
            }

            var px = Math.Clamp(tm.fontSize, 8, 256);
            var font = Ui.FontCache.Get(px);
            if (!_texts.TryGetValue(tm, out var cache) || !ReferenceEquals(cache.Text, tm.text) || cache.PixelSize != px)
            {
                cache = new TextCache(tm.text, px, font);
                _texts[tm] = cache;
            }

            // Lay the text's pixel plane into the world, facing the camera: x along its right, y down its up.
            var s = tm.characterSize / px;
            var origin = tm.transform.position - (_camRight * (cache.Size.X * 0.5f * s));
            var anchorY = tm.anchor switch
            {
                TextAnchorPoint.UpperCenter => 0f,
                TextAnchorPoint.LowerCenter => cache.Size.Y,
                _ => cache.Size.Y * 0.5f,
            };
            origin += _camUp * (anchorY * s);
            var m = new Matrix4x4(
                _camRight.X * s, _camRight.Y * s, _camRight.Z * s, 0,
                -_camUp.X * s, -_camUp.Y * s, -_camUp.Z * s, 0,
                _camForward.X, _camForward.Y, _camForward.Z, 0,
                origin.X, origin.Y, origin.Z, 1);
            Rlgl.PushMatrix();

            // rlgl takes column-major floats, which is exactly the memory order of a row-vector matrix.
            Rlgl.MultMatrixf((float*)&m);
            var spacing = px / 24f;
            fixed (byte* utf8 = cache.Utf8)
            {
                var outline = tm.outlineColor;
                if (outline.a > 0)
                {
                    var o = MathF.Max(1.5f, px * 0.06f);
                    var oc = ToRl(outline);
                    for (var k = 0; k < OutlineDirections.Length; k++)
                    {
                        DrawTextEx(font, (sbyte*)utf8, OutlineDirections[k] * o, px, spacing, oc);
                    }
                }

                DrawTextEx(font, (sbyte*)utf8, Vector2.Zero, px, spacing, ToRl(tm.color));
            }

            Rlgl.PopMatrix();
        }
    }

    /// <summary>A label's text as zero-terminated UTF-8 and its measured size in pixels.</summary>
    private sealed class TextCache
    {
        public TextCache(string text, int pixelSize, Font font)
        {
            Text = text;
            PixelSize = pixelSize;
            var bytes = System.Text.Encoding.UTF8.GetByteCount(text);
            Utf8 = new byte[bytes + 1];
            System.Text.Encoding.UTF8.GetBytes(text, Utf8);
            fixed (byte* p = Utf8)
            {
                Size = MeasureTextEx(font, (sbyte*)p, pixelSize, pixelSize / 24f);
            }
        }

        public string Text { get; }

        public int PixelSize { get; }

        public byte[] Utf8 { get; }

        public Vector2 Size { get; }
    }
}
