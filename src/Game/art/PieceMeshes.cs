using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The shapes of the level pieces (spring coil, thorn strip, bomb, arrow, hexagon, gear), built with the
/// engine's mesh builder. <see cref="GameMeshes"/> hands them out by <see cref="GeneratedMeshKind"/>.
/// </summary>
public static class PieceMeshes
{
    private static readonly Color _rim = new(0.72f, 0.72f, 0.72f);

    /// <summary>A helical coil about the y axis from y −0.5 to 0.5: <paramref name="turns"/> turns of a round wire.</summary>
    public static Mesh Coil(int turns = 4, float radius = 0.4f, float wire = 0.07f)
    {
        var b = new MeshBuilder("Coil");
        const int perTurn = 14;
        const int sides = 6;
        var steps = turns * perTurn;
        for (var i = 0; i < steps; i++)
        {
            for (var s = 0; s < sides; s++)
            {
                var a = Ring(i, s);
                var c = Ring(i + 1, s);
                var d = Ring(i + 1, s + 1);
                var e = Ring(i, s + 1);
                var centre = Centre(i) + Centre(i + 1);
                b.AddFlatQuad(a, c, d, e, ((a + c + d + e) * 0.25f) - (centre * 0.5f), Color.white);
            }
        }

        return b.Build();

        Vector3 Centre(int i)
        {
            var t = (float)i / steps;
            var angle = t * turns * MathF.Tau;
            return new Vector3(MathF.Cos(angle) * radius, -0.5f + t, MathF.Sin(angle) * radius);
        }

        Vector3 Ring(int i, int s)
        {
            var t = (float)i / steps;
            var angle = t * turns * MathF.Tau;
            var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var around = MathF.Tau * s / sides;
            return Centre(i) + (((outward * MathF.Cos(around)) + (Vector3.UnitY * MathF.Sin(around))) * wire);
        }
    }

    /// <summary>A strip 1 wide along x: a dark base bar with <paramref name="count"/> four-sided spikes pointing up to y 0.5.</summary>
    public static Mesh Thorns(int count = 5)
    {
        var b = new MeshBuilder("Thorns");
        var dark = new Color(0.45f, 0.45f, 0.45f);
        Box(b, new Vector3(-0.5f, -0.5f, -0.2f), new Vector3(0.5f, -0.25f, 0.2f), dark);
        var width = 1f / count;
        for (var i = 0; i < count; i++)
        {
            var x = -0.5f + (width * (i + 0.5f));
            var tip = new Vector3(x, 0.5f, 0);
            var h = width * 0.5f;
            Vector3[] corners = { new(x - h, -0.25f, -0.18f), new(x + h, -0.25f, -0.18f), new(x + h, -0.25f, 0.18f), new(x - h, -0.25f, 0.18f) };
            var axis = new Vector3(x, 0, 0);
            for (var k = 0; k < 4; k++)
            {
                var p0 = corners[k];
                var p1 = corners[(k + 1) % 4];
                b.AddFlatTriangle(p0, p1, tip, ((p0 + p1 + tip) / 3f) - axis, k % 2 == 0 ? Color.white : _rim);
            }
        }

        return b.Build();
    }

    /// <summary>A round bomb of radius 0.45 with a short dark neck for the fuse on top.</summary>
    public static Mesh Bomb()
    {
        const float radius = 0.45f;
        const float neck = 0.13f;
        var profile = new List<ProfilePoint>
        {
            new(0f, 0.66f, Vector2.Zero, 0.5f),
            new(neck, 0.66f, Vector2.Zero, 0.5f),
            new(neck, 0.5f, Vector2.Zero, 0.5f),
        };
        const int rings = 12;
        var start = MathF.Asin(neck / radius);
        for (var i = 0; i <= rings; i++)
        {
            var t = start + ((MathF.PI - start) * i / rings);
            profile.Add(new ProfilePoint(MathF.Max(MathF.Sin(t) * radius, 0f), MathF.Cos(t) * radius, Vector2.Zero));
        }

        return MeshBuilder.Lathe("Bomb", profile, 18, computeNormals: true);
    }

    /// <summary>A flat arrow 1 long pointing along +y, in the xy plane.</summary>
    public static Mesh Arrow() => Extrude("Arrow", new Vector2[]
    {
        new(0f, 0.5f), new(-0.42f, 0.05f), new(-0.15f, 0.05f), new(-0.15f, -0.5f),
        new(0.15f, -0.5f), new(0.15f, 0.05f), new(0.42f, 0.05f),
    }, thickness: 0.12f);

    /// <summary>A flat hexagon plate 1 across the corners, in the xy plane.</summary>
    public static Mesh Hexagon()
    {
        var outline = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = (MathF.Tau * i / 6) + (MathF.PI / 6);
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
        }

        return Extrude("Hexagon", outline, thickness: 0.2f);
    }

    /// <summary>A gear plate 1 across the teeth, in the xy plane, with <paramref name="teeth"/> square teeth.</summary>
    public static Mesh Gear(int teeth = 10)
    {
        var outline = new Vector2[teeth * 4];
        var step = MathF.Tau / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * step;
            outline[i * 4] = Polar(0.38f, a);
            outline[(i * 4) + 1] = Polar(0.5f, a + (step * 0.1f));
            outline[(i * 4) + 2] = Polar(0.5f, a + (step * 0.45f));
            outline[(i * 4) + 3] = Polar(0.38f, a + (step * 0.55f));
        }

        return Extrude("Gear", outline, thickness: 0.25f);
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    // A prism from an outline that every point of can be seen from the origin: fans on both faces, a lighter rim.
    private static Mesh Extrude(string name, Vector2[] outline, float thickness)
    {
        var b = new MeshBuilder(name);
        var half = thickness * 0.5f;
        for (var side = -1; side <= 1; side += 2)
        {
            var centre = new Vector3(0, 0, side * half);
            for (var i = 0; i < outline.Length; i++)
            {
                var p0 = new Vector3(outline[i], side * half);
                var p1 = new Vector3(outline[(i + 1) % outline.Length], side * half);
                b.AddFlatTriangle(centre, p0, p1, new Vector3(0, 0, side), Color.white);
            }
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            var edge = p1 - p0;
            var outward = new Vector3(edge.Y, -edge.X, 0);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (p0 + p1) * 0.5f) < 0)
            {
                outward = -outward;
            }

            b.AddFlatQuad(new Vector3(p0, -half), new Vector3(p1, -half), new Vector3(p1, half), new Vector3(p0, half), outward, _rim);
        }

        return b.Build();
    }

    private static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color color)
    {
        var centre = (min + max) * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }

        Face(b, c[0], c[1], c[3], c[2], centre, color);
        Face(b, c[4], c[5], c[7], c[6], centre, color);
        Face(b, c[0], c[1], c[5], c[4], centre, color);
        Face(b, c[2], c[3], c[7], c[6], centre, color);
        Face(b, c[0], c[2], c[6], c[4], centre, color);
        Face(b, c[1], c[3], c[7], c[5], centre, color);
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 centre, Color color) =>
        b.AddFlatQuad(p0, p1, p2, p3, ((p0 + p1 + p2 + p3) * 0.25f) - centre, color);
}
