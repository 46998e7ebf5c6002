using System.Numerics;
using Platform.UI;
using static Platform.UI.SignedDistance;

namespace Platform.Raylib.Demo;

/// <summary>The game's icons the demo shows, drawn here because the window host cannot reference the game.</summary>
internal static class GameSprites
{
    /// <summary>A five-pointed star.</summary>
    internal static Sprite Star(int size = 128) => SpriteGenerator.Shape($"star{size}", size, p => StarSdf(p, 0.98f, 0.45f));

    internal static Sprite Heart(int size = 128) => SpriteGenerator.Shape($"heart{size}", size, HeartSdf);

    /// <summary>A right-pointing triangle with rounded corners.</summary>
    internal static Sprite Play(int size = 128) => SpriteGenerator.Shape($"play{size}", size, p => Triangle(p, new Vector2(-0.55f, 0.75f), new Vector2(-0.55f, -0.75f), new Vector2(0.8f, 0)) - 0.08f);

    /// <summary>A cog wheel with eight teeth and a hole.</summary>
    internal static Sprite Settings(int size = 128) => SpriteGenerator.Shape($"settings{size}", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var teeth = MathF.Cos(angle * 8);
        var outer = p.Length() - (0.72f + (0.16f * Math.Clamp(teeth * 2.2f, -1f, 1f)));
        return MathF.Max(outer, -(p.Length() - 0.3f));
    });

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    internal static Sprite Lock(int size = 128) => SpriteGenerator.Shape($"lock{size}", size, p =>
    {
        var body = RoundedBox(p - new Vector2(0, -0.3f), new Vector2(0.66f, 0.5f), 0.14f);
        var shackleCentre = p - new Vector2(0, 0.22f);
        var ring = MathF.Abs(shackleCentre.Length() - 0.4f) - 0.11f;
        var shackle = shackleCentre.Y < 0 ? MathF.Min(Segment(p, new Vector2(-0.4f, 0.22f), new Vector2(-0.4f, -0.1f)), Segment(p, new Vector2(0.4f, 0.22f), new Vector2(0.4f, -0.1f))) - 0.11f : ring;
        var hole = MathF.Min((p - new Vector2(0, -0.22f)).Length() - 0.12f, Box(p - new Vector2(0, -0.42f), new Vector2(0.05f, 0.16f)));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    });

    /// <summary>A gold coin with a rim, a star and a shine.</summary>
    internal static Sprite Coin(int size = 128)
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

    /// <summary>A gold key lying diagonally.</summary>
    internal static Sprite Key(int size = 128)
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

    private static float HeartSdf(Vector2 p)
    {
        var left = (p - new Vector2(-0.42f, 0.3f)).Length() - 0.5f;
        var right = (p - new Vector2(0.42f, 0.3f)).Length() - 0.5f;
        var bottom = Triangle(p, new Vector2(-0.88f, 0.16f), new Vector2(0.88f, 0.16f), new Vector2(0, -0.9f));
        return MathF.Min(MathF.Min(left, right), bottom);
    }
}

/// <summary>The game's mesh shapes the demo shows, built here for the same reason.</summary>
internal static class GameMeshes
{
    /// <summary>
    /// A circular saw blade in the xy plane (it spins about z): a faceted disc with
    /// <paramref name="teeth"/> hooked teeth and a darker hub, <paramref name="radius"/> to the tooth tips.
    /// </summary>
    internal static Mesh SawBlade(int teeth = 14, float radius = 0.5f, float thickness = 0.06f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(teeth, 3);
        var outline = new Vector2[teeth * 2];
        var step = MathF.Tau / teeth;
        var root = radius * 0.8f;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * step;
            outline[i * 2] = Polar(root, a);
            outline[(i * 2) + 1] = Polar(radius, a + (step * 0.78f));
        }

        return StarPlate("SawBlade", outline, thickness, bulge: thickness * 0.6f, hubRadius: radius * 0.28f, hubShade: 0.5f);
    }

    /// <summary>A throwing star in the xy plane: <paramref name="points"/> blades with raised, faceted faces.</summary>
    internal static Mesh Shuriken(int points = 4, float radius = 0.5f, float thickness = 0.08f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 3);
        var outline = new Vector2[points * 2];
        var step = MathF.Tau / points;
        for (var i = 0; i < points; i++)
        {
            var a = (i * step) + (MathF.PI * 0.5f);
            outline[i * 2] = Polar(radius, a);
            outline[(i * 2) + 1] = Polar(radius * 0.3f, a + (step * 0.5f));
        }

        return StarPlate("Shuriken", outline, thickness, bulge: thickness * 0.9f, hubRadius: radius * 0.12f, hubShade: 0.45f);
    }

    /// <summary>
    /// A balloon about 1 m tall centred on the origin: a smooth teardrop body narrowing to a tied knot
    /// below it (the knot is vertex-shaded a little darker).
    /// </summary>
    internal static Mesh Balloon(int segments = 24, int rings = 18)
    {
        var profile = new List<ProfilePoint>();
        const float top = 0.52f;
        const float bottom = -0.5f;
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * i / rings;

            // A sphere stretched at the top and pinched towards the neck.
            var y = top - ((top - bottom) * (1 - MathF.Cos(t)) * 0.5f);
            var pinch = 1f - (0.35f * MathF.Pow((1 - MathF.Cos(t)) * 0.5f, 3));
            var r = MathF.Max(MathF.Sin(t) * 0.46f * pinch, 0.035f * (i == rings ? 1 : 0));
            profile.Add(new ProfilePoint(r, y, Vector2.Zero));
        }

        // The knot: a small bead below the neck.
        profile.Add(new ProfilePoint(0.055f, bottom - 0.03f, Vector2.Zero, 0.82f));
        profile.Add(new ProfilePoint(0.07f, bottom - 0.07f, Vector2.Zero, 0.82f));
        profile.Add(new ProfilePoint(0.045f, bottom - 0.11f, Vector2.Zero, 0.82f));
        profile.Add(new ProfilePoint(0f, bottom - 0.12f, Vector2.Zero, 0.82f));
        return MeshBuilder.Lathe("Balloon", profile, segments, computeNormals: true);
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    /// <summary>A thin plate from a star-shaped outline around the origin: both faces rise to a point at the centre, flat-shaded.</summary>
    private static Mesh StarPlate(string name, Vector2[] outline, float thickness, float bulge, float hubRadius, float hubShade)
    {
        var b = new MeshBuilder(name);
        var half = thickness * 0.5f;
        var hub = new Color(hubShade, hubShade, hubShade);
        for (var side = -1; side <= 1; side += 2)
        {
            // side −1 is the face towards −z (the camera); the apex sits out of the plate on that side.
            var apex = new Vector3(0, 0, side * (half + bulge));
            for (var i = 0; i < outline.Length; i++)
            {
                var p0 = outline[i];
                var p1 = outline[(i + 1) % outline.Length];
                var a = new Vector3(p0, side * half);
                var c = new Vector3(p1, side * half);

                // Split each facet at the hub ring so the hub can be shaded on its own.
                var ha = new Vector3(Vector2.Normalize(p0) * hubRadius, side * (half + (bulge * (1 - (hubRadius / p0.Length())))));
                var hc = new Vector3(Vector2.Normalize(p1) * hubRadius, side * (half + (bulge * (1 - (hubRadius / p1.Length())))));
                var outward = new Vector3(0, 0, side);
                b.AddFlatTriangle(apex, ha, hc, outward, hub);
                b.AddFlatQuad(ha, a, c, hc, outward, Color.white);
            }
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            var edge = p1 - p0;
            var outward = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (p0 + p1) * 0.5f) < 0)
            {
                outward = -outward;
            }

            b.AddFlatQuad(new Vector3(p0, -half), new Vector3(p1, -half), new Vector3(p1, half), new Vector3(p0, half), outward, new Color(0.85f, 0.85f, 0.85f));
        }

        return b.Build();
    }
}

/// <summary>The game's balloon pop, for the demo's sound.</summary>
internal static class GameSounds
{
    private static readonly Lazy<AudioClip> _pop = new(() => ClipSynthesizer.Make("BalloonPop", 0.22f, 1, PopSample));

    /// <summary>A bright burst of noise with a low thump: a balloon popping.</summary>
    internal static AudioClip BalloonPop => _pop.Value;

    private static float PopSample(float t, System.Random r)
    {
        var noise = ClipSynthesizer.Noise(r) * MathF.Exp(-t * 38f);
        var thump = MathF.Sin(MathF.Tau * (180f - (400f * t)) * t) * MathF.Exp(-t * 25f);
        return (noise * 0.7f) + (thump * 0.5f);
    }
}
