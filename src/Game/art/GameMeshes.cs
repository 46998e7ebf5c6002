using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The kinds of mesh the game's pieces are made of, built in code.</summary>
public enum GeneratedMeshKind
{
    /// <summary>The default ball: a chunky blade with eight hooked teeth.</summary>
    Blade = 0,
    SawBlade = 1,
    Shuriken = 2,
    SpikedBall = 3,
    Balloon = 4,

    /// <summary>The alternate balloon shape: the same balloon cut in few, flat facets.</summary>
    FacetedBalloon = 5,
    Sphere = 6,
    Cube = 7,
    Quad = 8,
    Cylinder = 9,

    /// <summary>A paint splash: a flat blob with uneven lobes.</summary>
    Splash = 10,

    /// <summary>The surprise-box key: a ring bow, a shaft and a toothed bit, about 1 m long.</summary>
    Key = 11,

    /// <summary>The level pieces' shapes (<see cref="PieceMeshes"/>).</summary>
    Coil = 12,
    Thorns = 13,
    Bomb = 14,
    Arrow = 15,
    Hexagon = 16,
    Gear = 17,
}

/// <summary>
/// The game's own shapes (blades, shuriken, balloon, spiked ball, splash), built with the engine's mesh builder,
/// and one shared mesh per kind, made on first use (do not edit them: copy with Instantiate).
/// </summary>
public static class GameMeshes
{
    private static readonly Mesh?[] _meshes = new Mesh?[Enum.GetValues<GeneratedMeshKind>().Length];

    public static Mesh Get(GeneratedMeshKind kind)
    {
        var index = (int)kind;
        if ((uint)index >= (uint)_meshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown mesh kind");
        }

        return _meshes[index] ??= Create(kind);
    }

    private static Mesh Create(GeneratedMeshKind kind) => kind switch
    {
        GeneratedMeshKind.Blade => SawBlade(teeth: 8, radius: 0.5f, thickness: 0.12f),
        GeneratedMeshKind.SawBlade => SawBlade(),
        GeneratedMeshKind.Shuriken => Shuriken(),
        GeneratedMeshKind.SpikedBall => SpikedBall(),
        GeneratedMeshKind.Balloon => Balloon(),
        GeneratedMeshKind.FacetedBalloon => Balloon(segments: 7, rings: 6),
        GeneratedMeshKind.Sphere => MeshBuilder.Primitive(PrimitiveType.Sphere),
        GeneratedMeshKind.Cube => MeshBuilder.Primitive(PrimitiveType.Cube),
        GeneratedMeshKind.Quad => MeshBuilder.Primitive(PrimitiveType.Quad),
        GeneratedMeshKind.Cylinder => MeshBuilder.Primitive(PrimitiveType.Cylinder),
        GeneratedMeshKind.Splash => Splash(),
        GeneratedMeshKind.Key => Key(),
        GeneratedMeshKind.Coil => PieceMeshes.Coil(),
        GeneratedMeshKind.Thorns => PieceMeshes.Thorns(),
        GeneratedMeshKind.Bomb => PieceMeshes.Bomb(),
        GeneratedMeshKind.Arrow => PieceMeshes.Arrow(),
        GeneratedMeshKind.Hexagon => PieceMeshes.Hexagon(),
        GeneratedMeshKind.Gear => PieceMeshes.Gear(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown mesh kind"),
    };

    /// <summary>
    /// A circular saw blade in the xy plane (it spins about z): a faceted disc with
    /// <paramref name="teeth"/> hooked teeth and a darker hub, <paramref name="radius"/> to the tooth tips.
    /// </summary>
    public static Mesh SawBlade(int teeth = 14, float radius = 0.5f, float thickness = 0.06f)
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
    public static Mesh Shuriken(int points = 4, float radius = 0.5f, float thickness = 0.08f)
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
    /// below it (the knot is vertex-shaded a little darker). Balloons show at 40–80 pixels: 16 segments keep
    /// the outline within a pixel of a circle there at half the vertices of a finer lathe.
    /// </summary>
    public static Mesh Balloon(int segments = 16, int rings = 12)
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

    /// <summary>A faceted ball (radius 0.3) with twelve cone spikes reaching 0.5, flat-shaded.</summary>
    public static Mesh SpikedBall()
    {
        var faces = new MeshBuilder("SpikedBall");
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] ico =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] tris =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        const float core = 0.3f;
        var steel = new Color(0.78f, 0.8f, 0.86f);
        var dark = new Color(0.42f, 0.44f, 0.5f);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = Vector3.Normalize(ico[tris[i]]) * core;
            var b = Vector3.Normalize(ico[tris[i + 1]]) * core;
            var c = Vector3.Normalize(ico[tris[i + 2]]) * core;
            faces.AddFlatTriangle(a, b, c, a - ((a + b + c) / 3f), dark);
        }

        // A spike on each vertex: a five-sided cone standing out of the core.
        for (var v = 0; v < ico.Length; v++)
        {
            var axis = Vector3.Normalize(ico[v]);
            var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(axis, side);
            var tip = axis * 0.5f;
            const int sides = 5;
            for (var s = 0; s < sides; s++)
            {
                var a0 = MathF.Tau * s / sides;
                var a1 = MathF.Tau * (s + 1) / sides;
                var p0 = (axis * (core * 0.92f)) + (((side * MathF.Cos(a0)) + (up * MathF.Sin(a0))) * 0.07f);
                var p1 = (axis * (core * 0.92f)) + (((side * MathF.Cos(a1)) + (up * MathF.Sin(a1))) * 0.07f);
                faces.AddFlatTriangle(p0, p1, tip, p0 - (((p0 + p1) / 2f) - (axis * 0.2f)), steel);
            }
        }

        return faces.Build();
    }

    /// <summary>A flat splash in the xy plane (radius about 0.5) facing -z, the camera's side.</summary>
    public static Mesh Splash()
    {
        var faces = new MeshBuilder("Splash");
        const int points = 18;
        var centre = Vector3.Zero;
        for (var i = 0; i < points; i++)
        {
            var a0 = MathF.Tau * i / points;
            var a1 = MathF.Tau * (i + 1) / points;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * Lobe(i);
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * Lobe(i + 1);
            faces.AddFlatTriangle(centre, p0, p1, -Vector3.UnitZ, Color.white);
        }

        return faces.Build();

        static float Lobe(int i) => (i % points) % 3 == 0 ? 0.5f : (i % 2 == 0 ? 0.36f : 0.3f);
    }

    /// <summary>
    /// An old-fashioned key in the xy plane, bow up and bit down-right, 1 m from the bow's top to the shaft's end:
    /// every part a slab 0.12 thick, flat-shaded, the bow's hole cut through.
    /// </summary>
    public static Mesh Key()
    {
        var b = new MeshBuilder("Key");
        const float half = 0.06f;
        const int segments = 16;
        var bowCentre = new Vector2(0, 0.3f);
        const float outer = 0.2f;
        const float inner = 0.09f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            Vector2 o0 = bowCentre + Polar(outer, a0), o1 = bowCentre + Polar(outer, a1);
            Vector2 i0 = bowCentre + Polar(inner, a0), i1 = bowCentre + Polar(inner, a1);
            b.AddFlatQuad(new Vector3(o0, -half), new Vector3(o1, -half), new Vector3(i1, -half), new Vector3(i0, -half), -Vector3.UnitZ, Color.white);
            b.AddFlatQuad(new Vector3(o0, half), new Vector3(o1, half), new Vector3(i1, half), new Vector3(i0, half), Vector3.UnitZ, Color.white);
            var mid = (a0 + a1) * 0.5f;
            var outward = new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0);
            b.AddFlatQuad(new Vector3(o0, -half), new Vector3(o1, -half), new Vector3(o1, half), new Vector3(o0, half), outward, Color.white);
            b.AddFlatQuad(new Vector3(i0, -half), new Vector3(i1, -half), new Vector3(i1, half), new Vector3(i0, half), -outward, new Color(0.7f, 0.7f, 0.7f));
        }

        var shade = new Color(0.85f, 0.85f, 0.85f);
        Slab(b, new Vector2(-0.045f, -0.5f), new Vector2(0.045f, 0.12f), half, Color.white);
        Slab(b, new Vector2(0.045f, -0.5f), new Vector2(0.2f, -0.41f), half, shade);
        Slab(b, new Vector2(0.045f, -0.34f), new Vector2(0.16f, -0.26f), half, shade);
        return b.Build();
    }

    // A box from min to max in x and y, 2 × half thick in z.
    private static void Slab(MeshBuilder b, Vector2 min, Vector2 max, float half, Color color)
    {
        static Vector3 P(float x, float y, float z) => new(x, y, z);
        b.AddFlatQuad(P(min.X, min.Y, -half), P(max.X, min.Y, -half), P(max.X, max.Y, -half), P(min.X, max.Y, -half), -Vector3.UnitZ, color);
        b.AddFlatQuad(P(min.X, min.Y, half), P(max.X, min.Y, half), P(max.X, max.Y, half), P(min.X, max.Y, half), Vector3.UnitZ, color);
        b.AddFlatQuad(P(min.X, min.Y, -half), P(max.X, min.Y, -half), P(max.X, min.Y, half), P(min.X, min.Y, half), -Vector3.UnitY, color);
        b.AddFlatQuad(P(min.X, max.Y, -half), P(max.X, max.Y, -half), P(max.X, max.Y, half), P(min.X, max.Y, half), Vector3.UnitY, color);
        b.AddFlatQuad(P(min.X, min.Y, -half), P(min.X, max.Y, -half), P(min.X, max.Y, half), P(min.X, min.Y, half), -Vector3.UnitX, color);
        b.AddFlatQuad(P(max.X, min.Y, -half), P(max.X, max.Y, -half), P(max.X, max.Y, half), P(max.X, min.Y, half), Vector3.UnitX, color);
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

    /// <summary>
    /// The picture of a trail: a flat band along three eighths of a circle, facing -z, wide at its head and thinning
    /// to a point, its colour running from <paramref name="head"/> to <paramref name="tail"/>. A new mesh each call.
    /// </summary>
    public static Mesh Swoosh(Color head, Color tail, int steps = 16)
    {
        var b = new MeshBuilder("Swoosh");
        var back = new Vector3(0, 0, -1);
        for (var i = 0; i < steps; i++)
        {
            var a0 = MathF.PI * 0.75f * i / steps;
            var a1 = MathF.PI * 0.75f * (i + 1) / steps;
            var w0 = 0.28f * (1 - (float)i / steps);
            var w1 = 0.28f * (1 - (float)(i + 1) / steps);
            var inner0 = new Vector3(MathF.Cos(a0) * (1 - w0), MathF.Sin(a0) * (1 - w0), 0);
            var outer0 = new Vector3(MathF.Cos(a0) * (1 + w0), MathF.Sin(a0) * (1 + w0), 0);
            var inner1 = new Vector3(MathF.Cos(a1) * (1 - w1), MathF.Sin(a1) * (1 - w1), 0);
            var outer1 = new Vector3(MathF.Cos(a1) * (1 + w1), MathF.Sin(a1) * (1 + w1), 0);
            var colour = Color.Lerp(head, tail, (i + 0.5f) / steps).WithAlpha(1);
            b.AddFlatQuad(inner0, inner1, outer1, outer0, back, colour);
        }

        return b.Build();
    }
}
