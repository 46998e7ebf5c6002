using System.Numerics;
using Platform;
using Platform.UI;
using static Platform.UI.SignedDistance;

namespace Game.Scripts.Views;

/// <summary>
/// The game's icons, drawn in code: white shapes to tint with the image colour, and the coloured coin
/// and key. Each is made once and shared through the engine's sprite cache.
/// </summary>
public static class GameSprites
{
    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size = 128) => SpriteGenerator.Shape($"star{size}", size, p => StarSdf(p, 0.98f, 0.45f));

    public static Sprite Heart(int size = 128) => SpriteGenerator.Shape($"heart{size}", size, HeartSdf);

    /// <summary>A right-pointing triangle with rounded corners.</summary>
    public static Sprite Play(int size = 128) => SpriteGenerator.Shape($"play{size}", size, p => Triangle(p, new Vector2(-0.55f, 0.75f), new Vector2(-0.55f, -0.75f), new Vector2(0.8f, 0)) - 0.08f);

    public static Sprite Close(int size = 128) => SpriteGenerator.Shape($"close{size}", size, p =>
        MathF.Min(Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f)), Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f))) - 0.15f);

    public static Sprite Check(int size = 128) => SpriteGenerator.Shape($"check{size}", size, p =>
        MathF.Min(Segment(p, new Vector2(-0.68f, 0.02f), new Vector2(-0.2f, -0.5f)), Segment(p, new Vector2(-0.2f, -0.5f), new Vector2(0.72f, 0.55f))) - 0.14f);

    /// <summary>A cog wheel with eight teeth and a hole.</summary>
    public static Sprite Settings(int size = 128) => SpriteGenerator.Shape($"settings{size}", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var teeth = MathF.Cos(angle * 8);
        var outer = p.Length() - (0.72f + (0.16f * Math.Clamp(teeth * 2.2f, -1f, 1f)));
        return MathF.Max(outer, -(p.Length() - 0.3f));
    });

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Sprite Lock(int size = 128) => SpriteGenerator.Shape($"lock{size}", size, p =>
    {
        var body = RoundedBox(p - new Vector2(0, -0.3f), new Vector2(0.66f, 0.5f), 0.14f);
        var shackleCentre = p - new Vector2(0, 0.22f);
        var ring = MathF.Abs(shackleCentre.Length() - 0.4f) - 0.11f;
        var shackle = shackleCentre.Y < 0 ? MathF.Min(Segment(p, new Vector2(-0.4f, 0.22f), new Vector2(-0.4f, -0.1f)), Segment(p, new Vector2(0.4f, 0.22f), new Vector2(0.4f, -0.1f))) - 0.11f : ring;
        var hole = MathF.Min((p - new Vector2(0, -0.22f)).Length() - 0.12f, Box(p - new Vector2(0, -0.42f), new Vector2(0.05f, 0.16f)));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    });

    /// <summary>A circular arrow (restart).</summary>
    public static Sprite Restart(int size = 128) => SpriteGenerator.Shape($"restart{size}", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var arc = MathF.Abs(p.Length() - 0.6f) - 0.13f;
        var gap = angle > 0.35f && angle < 1.4f ? 1f : -1f;
        arc = MathF.Max(arc, gap * 0.2f);
        var head = Triangle(p, new Vector2(0.25f, 0.95f), new Vector2(0.3f, 0.25f), new Vector2(0.85f, 0.6f)) - 0.02f;
        return MathF.Min(arc, head);
    });

    /// <summary>A skull (hard levels).</summary>
    public static Sprite Skull(int size = 128) => SpriteGenerator.Shape($"skull{size}", size, p =>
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
    public static Sprite Coin(int size = 128)
    {
        var gold = Color.FromBytes(255, 196, 38);
        var dark = Color.FromBytes(214, 138, 18);
        var light = Color.FromBytes(255, 232, 120);
        return SpriteGenerator.Painted($"coin{size}", size, p =>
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

            return c.WithAlpha(SpriteGenerator.Coverage(edge, size));
        });
    }

    /// <summary>A trophy cup: a round bowl with two handles on a stem and a base, in white (tinted by the image).</summary>
    public static Sprite Cup(int size = 128) => SpriteGenerator.Shape($"cup{size}", size, p =>
    {
        var bowl = MathF.Max((p - new Vector2(0, 0.35f)).Length() - 0.55f, p.Y - 0.7f);
        var handles = MathF.Abs((new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(0.55f, 0.45f)).Length() - 0.22f) - 0.06f;
        var stem = RoundedBox(p - new Vector2(0, -0.4f), new Vector2(0.09f, 0.25f), 0.03f);
        var foot = RoundedBox(p - new Vector2(0, -0.75f), new Vector2(0.38f, 0.1f), 0.05f);
        return MathF.Min(MathF.Min(bowl, handles), MathF.Min(stem, foot));
    });

    /// <summary>A wooden treasure chest with a rounded lid, gold bands and a lock plate.</summary>
    public static Sprite Chest(int size = 160)
    {
        var wood = Color.FromBytes(176, 98, 44);
        var woodDark = Color.FromBytes(120, 62, 28);
        var gold = Color.FromBytes(255, 200, 45);
        var goldDark = Color.FromBytes(196, 128, 16);
        return SpriteGenerator.Painted($"chest{size}", size, p =>
        {
            // Body below y = 0.2, a lid rounded on top above it, one outline around both.
            var body = RoundedBox(p - new Vector2(0, -0.3f), new Vector2(0.88f, 0.52f), 0.1f);
            var lid = MathF.Max(RoundedBox(p - new Vector2(0, 0.35f), new Vector2(0.88f, 0.38f), 0.35f), -(p.Y - 0.16f));
            var shape = MathF.Min(body, lid);
            if (shape > 0.05f)
            {
                return Color.clear;
            }

            var c = shape > -0.07f ? woodDark : wood;
            if (shape <= -0.07f && (MathF.Abs(p.Y - 0.18f) < 0.07f || MathF.Abs(MathF.Abs(p.X) - 0.55f) < 0.08f))
            {
                c = MathF.Abs(p.Y - 0.18f) < 0.025f ? goldDark : gold;
            }

            var plate = RoundedBox(p - new Vector2(0, 0.1f), new Vector2(0.16f, 0.2f), 0.05f);
            if (plate < 0)
            {
                c = plate > -0.04f ? goldDark : gold;
                if ((p - new Vector2(0, 0.14f)).Length() < 0.05f || (MathF.Abs(p.X) < 0.022f && p.Y < 0.14f && p.Y > 0.01f))
                {
                    c = woodDark;
                }
            }

            return c.WithAlpha(SpriteGenerator.Coverage(shape, size));
        });
    }

    /// <summary>A gold key lying diagonally.</summary>
    public static Sprite Key(int size = 128)
    {
        var gold = Color.FromBytes(255, 200, 45);
        var dark = Color.FromBytes(196, 128, 16);
        return SpriteGenerator.Painted($"key{size}", size, p =>
        {
            // Rotate so the key runs from bottom-left (bow) to top-right (bit).
            var q = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
            var bow = MathF.Abs((q - new Vector2(-0.55f, 0)).Length() - 0.26f) - 0.12f;
            var shaft = Box(q - new Vector2(0.2f, 0), new Vector2(0.52f, 0.08f));
            var bit = MathF.Min(Box(q - new Vector2(0.55f, -0.14f), new Vector2(0.06f, 0.12f)), Box(q - new Vector2(0.35f, -0.12f), new Vector2(0.05f, 0.1f)));
            var d = MathF.Min(bow, MathF.Min(shaft, bit));
            var c = d < -0.035f ? gold : dark;
            return c.WithAlpha(SpriteGenerator.Coverage(d, size));
        });
    }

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


    /// <summary>A balloon seen from the front: a slightly egg-shaped body with its knot at the bottom.</summary>
    public static Sprite Balloon(int size = 256) => SpriteGenerator.Shape($"balloon{size}", size, p =>
    {
        // Narrower towards the knot, as a filled balloon hangs.
        var width = 0.66f + (0.08f * Math.Clamp(p.Y, -1f, 1f));
        var q = new Vector2(p.X / width, (p.Y - 0.08f) / 0.84f);
        var body = (q.Length() - 1f) * MathF.Min(width, 0.84f);
        var knot = Triangle(p, new Vector2(0, -0.7f), new Vector2(-0.11f, -0.93f), new Vector2(0.11f, -0.93f)) - 0.02f;
        return MathF.Min(body, knot);
    });

    /// <summary>A balloon's string, waving down the square.</summary>
    public static Sprite BalloonString(int size = 128) => SpriteGenerator.Shape($"string{size}", size, p =>
        MathF.Max(MathF.Abs(p.X - (0.35f * MathF.Sin(p.Y * 3.2f))) - 0.14f, MathF.Abs(p.Y) - 0.95f));

    /// <summary>The game's blade from the front: a disc with <paramref name="teeth"/> hooked teeth around a hole.</summary>
    public static Sprite Blade(int teeth = 8, int size = 256) => SpriteGenerator.Shape($"blade{teeth}_{size}", size, p =>
    {
        var r = p.Length();
        var turn = (MathF.Atan2(p.Y, p.X) / MathF.Tau) + 0.5f;

        // Each tooth ramps out and drops back sharply: the hook.
        var phase = (turn * teeth) - MathF.Floor(turn * teeth);
        var edge = 0.62f + (0.32f * phase * phase);
        return MathF.Max(r - edge, 0.2f - r);
    });

    /// <summary>The level map's round button: a disc in one colour, lighter towards the top, with a soft edge.</summary>
    public static Sprite MapButton(Color color) => SpriteGenerator.Cached($"mapbutton{color}", () =>
    {
        const int size = 128;
        var texture = new Texture2D(size, size);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size * 2) - 1, ((y + 0.5f) / size * 2) - 1);
                var edge = Math.Clamp((0.96f - p.Length()) * size * 0.5f, 0f, 1f);
                var shade = 0.85f + (0.15f * Math.Clamp(p.Y + 0.5f, 0f, 1f));
                pixels[(y * size) + x] = new Color(color.r * shade, color.g * shade, color.b * shade, edge);
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    });

    private static float HeartSdf(Vector2 p)
    {
        var left = (p - new Vector2(-0.42f, 0.3f)).Length() - 0.5f;
        var right = (p - new Vector2(0.42f, 0.3f)).Length() - 0.5f;
        var bottom = Triangle(p, new Vector2(-0.88f, 0.16f), new Vector2(0.88f, 0.16f), new Vector2(0, -0.9f));
        return MathF.Min(MathF.Min(left, right), bottom);
    }
}
