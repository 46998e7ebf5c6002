using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Interface art made in code: white shapes (tint them with the image colour) rasterised from signed
/// distance functions with smooth edges, plus a few coloured pieces (coin, key). Each is made once and shared.
/// </summary>
public static class SpriteGenerator
{
    private static readonly Dictionary<string, Sprite> _cache = new();

    /// <summary>A white rounded rectangle as a nine-slice sprite (corners keep their radius at any size).</summary>
    public static Sprite RoundedPanel(int radius = 32) => Cached($"panel{radius}", () =>
    {
        var size = (radius * 2) + 8;
        var half = size / 2f;
        var t = Rasterise(size, size, (x, y) => RoundedBox(new Vector2(x - half, y - half), new Vector2(half - 1, half - 1), radius));
        return Sprite.Create(t, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    });

    /// <summary>A white rounded rectangle ring (a frame), nine-sliced.</summary>
    public static Sprite RoundedFrame(int radius = 32, int thickness = 6) => Cached($"frame{radius}_{thickness}", () =>
    {
        var size = (radius * 2) + 8;
        var half = size / 2f;
        var t = Rasterise(size, size, (x, y) => MathF.Abs(RoundedBox(new Vector2(x - half, y - half), new Vector2(half - 1, half - 1), radius) + (thickness * 0.5f)) - (thickness * 0.5f));
        return Sprite.Create(t, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    });

    public static Sprite Circle(int size = 128) => Shape($"circle{size}", size, p => p.Length() - 0.96f);

    public static Sprite Ring(int size = 128, float thickness = 0.14f) => Shape($"ring{size}_{thickness}", size, p => MathF.Abs(p.Length() - 0.96f + (thickness * 0.5f)) - (thickness * 0.5f));

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size = 128) => Shape($"star{size}", size, p => StarSdf(p, 0.98f, 0.45f));

    public static Sprite Heart(int size = 128) => Shape($"heart{size}", size, HeartSdf);

    /// <summary>A right-pointing triangle with rounded corners.</summary>
    public static Sprite Play(int size = 128) => Shape($"play{size}", size, p => Triangle(p, new Vector2(-0.55f, 0.75f), new Vector2(-0.55f, -0.75f), new Vector2(0.8f, 0)) - 0.08f);

    public static Sprite Pause(int size = 128) => Shape($"pause{size}", size, p =>
        MathF.Min(Box(p - new Vector2(-0.35f, 0), new Vector2(0.17f, 0.72f)), Box(p - new Vector2(0.35f, 0), new Vector2(0.17f, 0.72f))) - 0.06f);

    public static Sprite Close(int size = 128) => Shape($"close{size}", size, p =>
        MathF.Min(Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f)), Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f))) - 0.15f);

    public static Sprite Check(int size = 128) => Shape($"check{size}", size, p =>
        MathF.Min(Segment(p, new Vector2(-0.68f, 0.02f), new Vector2(-0.2f, -0.5f)), Segment(p, new Vector2(-0.2f, -0.5f), new Vector2(0.72f, 0.55f))) - 0.14f);

    /// <summary>A cog wheel with eight teeth and a hole.</summary>
    public static Sprite Settings(int size = 128) => Shape($"settings{size}", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var teeth = MathF.Cos(angle * 8);
        var outer = p.Length() - (0.72f + (0.16f * Math.Clamp(teeth * 2.2f, -1f, 1f)));
        return MathF.Max(outer, -(p.Length() - 0.3f));
    });

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Sprite Lock(int size = 128) => Shape($"lock{size}", size, p =>
    {
        var body = RoundedBox(p - new Vector2(0, -0.3f), new Vector2(0.66f, 0.5f), 0.14f);
        var shackleCentre = p - new Vector2(0, 0.22f);
        var ring = MathF.Abs(shackleCentre.Length() - 0.4f) - 0.11f;
        var shackle = shackleCentre.Y < 0 ? MathF.Min(Segment(p, new Vector2(-0.4f, 0.22f), new Vector2(-0.4f, -0.1f)), Segment(p, new Vector2(0.4f, 0.22f), new Vector2(0.4f, -0.1f))) - 0.11f : ring;
        var hole = MathF.Min((p - new Vector2(0, -0.22f)).Length() - 0.12f, Box(p - new Vector2(0, -0.42f), new Vector2(0.05f, 0.16f)));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    });

    /// <summary>A circular arrow (restart).</summary>
    public static Sprite Restart(int size = 128) => Shape($"restart{size}", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var arc = MathF.Abs(p.Length() - 0.6f) - 0.13f;
        var gap = angle > 0.35f && angle < 1.4f ? 1f : -1f;
        arc = MathF.Max(arc, gap * 0.2f);
        var head = Triangle(p, new Vector2(0.25f, 0.95f), new Vector2(0.3f, 0.25f), new Vector2(0.85f, 0.6f)) - 0.02f;
        return MathF.Min(arc, head);
    });

    /// <summary>A skull (hard levels).</summary>
    public static Sprite Skull(int size = 128) => Shape($"skull{size}", size, p =>
    {
        var head = (p - new Vector2(0, 0.12f)).Length() - 0.72f;
        var jaw = RoundedBox(p - new Vector2(0, -0.55f), new Vector2(0.4f, 0.3f), 0.1f);
        var shape = MathF.Min(head, jaw);
        var eyes = MathF.Min((p - new Vector2(-0.28f, 0.05f)).Length() - 0.18f, (p - new Vector2(0.28f, 0.05f)).Length() - 0.18f);
        var nose = Triangle(p, new Vector2(0, -0.12f), new Vector2(-0.08f, -0.3f), new Vector2(0.08f, -0.3f));
        var teeth = MathF.Min(Box(p - new Vector2(-0.14f, -0.66f), new Vector2(0.035f, 0.16f)), Box(p - new Vector2(0.14f, -0.66f), new Vector2(0.035f, 0.16f)));
        return MathF.Max(shape, -MathF.Min(MathF.Min(eyes, nose), teeth));
    });

    /// <summary>A gold coin with a rim, a star and a shine.</summary>
    public static Sprite Coin(int size = 128) => Cached($"coin{size}", () =>
    {
        var gold = Color.FromBytes(255, 196, 38);
        var dark = Color.FromBytes(214, 138, 18);
        var light = Color.FromBytes(255, 232, 120);
        var t = Paint(size, p =>
        {
            var r = p.Length();
            var edge = r - 0.96f;
            if (edge > 0.05f)
            {
                return Color.clear;
            }

            var c = r > 0.78f ? dark : gold;
            if (StarSdf(p * 1.6f, 0.98f, 0.45f) < 0)
            {
                c = light;
            }

            var shine = (p - new Vector2(-0.4f, 0.45f)).Length();
            if (shine < 0.18f && r <= 0.78f)
            {
                c = Color.Lerp(c, Color.white, 0.6f);
            }

            return c.WithAlpha(Coverage(edge, size));
        });
        return Sprite.Create(t);
    });

    /// <summary>A gold key lying diagonally.</summary>
    public static Sprite Key(int size = 128) => Cached($"key{size}", () =>
    {
        var gold = Color.FromBytes(255, 200, 45);
        var dark = Color.FromBytes(196, 128, 16);
        var t = Paint(size, p =>
        {
            // Rotate so the key runs from bottom-left (bow) to top-right (bit).
            var q = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
            var bow = MathF.Abs((q - new Vector2(-0.55f, 0)).Length() - 0.26f) - 0.12f;
            var shaft = Box(q - new Vector2(0.2f, 0), new Vector2(0.52f, 0.08f));
            var bit = MathF.Min(Box(q - new Vector2(0.55f, -0.14f), new Vector2(0.06f, 0.12f)), Box(q - new Vector2(0.35f, -0.12f), new Vector2(0.05f, 0.1f)));
            var d = MathF.Min(bow, MathF.Min(shaft, bit));
            var c = d < -0.035f ? gold : dark;
            return c.WithAlpha(Coverage(d, size));
        });
        return Sprite.Create(t);
    });

    /// <summary>A soft round glow (white at the centre, fading out).</summary>
    public static Sprite Glow(int size = 128) => Cached($"glow{size}", () =>
    {
        var t = Paint(size, p =>
        {
            var k = Mathf.Clamp01(1 - p.Length());
            return Color.white.WithAlpha(k * k);
        });
        return Sprite.Create(t);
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

    private static Sprite Cached(string key, Func<Sprite> make)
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
    private static Sprite Shape(string key, int size, Func<Vector2, float> sdf) => Cached(key, () =>
        Sprite.Create(Paint(size, p => Color.white.WithAlpha(Coverage(sdf(p), size)))));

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
    private static float Coverage(float distance, int size) => Mathf.Clamp01(0.5f - (distance * size * 0.5f));

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius) => Box(p, half - new Vector2(radius)) - radius;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - (ba * h)).Length();
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        var inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)) >= 0;

    private static float StarSdf(Vector2 p, float outer, float inner)
    {
        // Distance to the star polygon's outline, signed by a point-in-polygon test.
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, (MathF.Sin(a) * r) - 0.04f);
        }

        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, points[j], points[i]));
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y) &&
                p.X < ((points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y)) + points[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }

    private static float HeartSdf(Vector2 p)
    {
        var left = (p - new Vector2(-0.42f, 0.3f)).Length() - 0.5f;
        var right = (p - new Vector2(0.42f, 0.3f)).Length() - 0.5f;
        var bottom = Triangle(p, new Vector2(-0.88f, 0.16f), new Vector2(0.88f, 0.16f), new Vector2(0, -0.9f));
        return MathF.Min(MathF.Min(left, right), bottom);
    }
}
