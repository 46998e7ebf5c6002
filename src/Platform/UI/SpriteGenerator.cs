using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Interface art made in code: white shapes (tint them with the image colour) rasterised from signed
/// distance functions with smooth edges (see <see cref="SignedDistance"/>), or painted point by point.
/// Each is made once under its key and shared; a game makes its own shapes with <see cref="Shape"/>,
/// <see cref="Painted"/> and <see cref="Cached"/>.
/// </summary>
public static class SpriteGenerator
{
    private static readonly Dictionary<string, Sprite> _cache = new();

    /// <summary>A white rounded rectangle as a nine-slice sprite (corners keep their radius at any size).</summary>
    public static Sprite RoundedPanel(int radius = 32) => Cached($"panel{radius}", () =>
    {
        var size = (radius * 2) + 8;
        var half = size / 2f;
        var t = Rasterise(size, size, (x, y) => SignedDistance.RoundedBox(new Vector2(x - half, y - half), new Vector2(half - 1, half - 1), radius));
        return Sprite.Create(t, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    });

    /// <summary>A white rounded rectangle ring (a frame), nine-sliced.</summary>
    public static Sprite RoundedFrame(int radius = 32, int thickness = 6) => Cached($"frame{radius}_{thickness}", () =>
    {
        var size = (radius * 2) + 8;
        var half = size / 2f;
        var t = Rasterise(size, size, (x, y) => MathF.Abs(SignedDistance.RoundedBox(new Vector2(x - half, y - half), new Vector2(half - 1, half - 1), radius) + (thickness * 0.5f)) - (thickness * 0.5f));
        return Sprite.Create(t, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    });

    public static Sprite Circle(int size = 128) => Shape($"circle{size}", size, p => p.Length() - 0.96f);

    public static Sprite Ring(int size = 128, float thickness = 0.14f) => Shape($"ring{size}_{thickness}", size, p => MathF.Abs(p.Length() - 0.96f + (thickness * 0.5f)) - (thickness * 0.5f));

    /// <summary>A soft round glow (white at the centre, fading out).</summary>
    public static Sprite Glow(int size = 128) => Painted($"glow{size}", size, p =>
    {
        var k = Mathf.Clamp01(1 - p.Length());
        return Color.white.WithAlpha(k * k);
    });

    /// <summary>A vertical white-to-transparent gradient strip (for shading panels and bars).</summary>
    public static Sprite VerticalGradient(int height = 64) => Cached($"vgrad{height}", () =>
    {
        var t = new Texture2D(4, height) { name = "vgrad" };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                t.SetPixel(x, y, Color.white.WithAlpha(y / (float)(height - 1)));
            }
        }

        t.Apply();
        return Sprite.Create(t);
    });

    /// <summary>Drops every made sprite (they are rebuilt on next use).</summary>
    public static void Clear() => _cache.Clear();

    /// <summary>The sprite made under <paramref name="key"/>, made now by <paramref name="make"/> if there is none yet.</summary>
    public static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var sprite))
            {
                sprite = make();
                sprite.name = key;
                sprite.texture.name = key;
                _cache[key] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>A white shape from a distance function over the square -1..1 (negative inside).</summary>
    public static Sprite Shape(string key, int size, Func<Vector2, float> sdf) =>
        Painted(key, size, p => Color.white.WithAlpha(Coverage(sdf(p), size)));

    /// <summary>A square sprite coloured point by point over -1..1 (use <see cref="Coverage"/> for smooth edges).</summary>
    public static Sprite Painted(string key, int size, Func<Vector2, Color> colour) => Cached(key, () =>
        Sprite.Create(Paint(size, colour)));

    private static Texture2D Paint(int size, Func<Vector2, Color> colour)
    {
        var t = new Texture2D(size, size);
        var pixels = t.Pixels;

        // A little margin so bilinear sampling never reaches the opposite edge.
        var scale = 2f / (size - 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) - (size * 0.5f)) * scale, ((y + 0.5f) - (size * 0.5f)) * scale);
                pixels[(y * size) + x] = colour(p);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Rasterise(int width, int height, Func<float, float, float> sdfPixels)
    {
        var t = new Texture2D(width, height);
        var pixels = t.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = sdfPixels(x + 0.5f, y + 0.5f);
                pixels[(y * width) + x] = Color.white.WithAlpha(Mathf.Clamp01(0.5f - d));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Anti-aliased coverage of a distance given in shape units (one pixel ≈ 2 / size).</summary>
    public static float Coverage(float distance, int size) => Mathf.Clamp01(0.5f - (distance * size * 0.5f));
}
