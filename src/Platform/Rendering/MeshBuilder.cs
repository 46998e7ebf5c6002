using System.Numerics;

namespace Platform;

/// <summary>
/// Low-poly meshes made in code: the primitives and the game's own shapes (a saw blade with teeth,
/// a shuriken, a balloon with its knot). Each call returns a new mesh; <see cref="Primitive"/> shares one per kind.
/// </summary>
public static class MeshBuilder
{
    private static readonly Dictionary<PrimitiveType, Mesh> _shared = new();

    /// <summary>The shared mesh of a primitive kind; do not edit it (copy it with Instantiate).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(type, out var mesh))
            {
                mesh = Create(type);
                _shared[type] = mesh;
            }

            return mesh;
        }
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>An object with a <see cref="MeshFilter"/> holding the shared primitive and a <see cref="MeshRenderer"/> with a white material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Transform? parent = null)
    {
        var go = GameObject.Create(type.ToString(), parent);
        go.AddComponent<MeshFilter>().sharedMesh = Primitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        return go;
    }

    public static Mesh Cube(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var b = new Builder("Cube");
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }

        return b.Build();
    }

    /// <summary>A UV sphere of the given radius (0.5 by default).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * i / rings;
            var r = MathF.Sin(t) * radius;
            var y = MathF.Cos(t) * radius;
            profile.Add(new ProfilePoint(r, y, new Vector2(MathF.Sin(t), MathF.Cos(t))));
        }

        return Lathe("Sphere", profile, segments, null);
    }

    /// <summary>A cylinder along y, <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var y = height * 0.5f;
        var profile = new List<ProfilePoint>
        {
            new(0, y, Vector2.UnitY), new(radius, y, Vector2.UnitY),
            new(radius, y, Vector2.UnitX), new(radius, -y, Vector2.UnitX),
            new(radius, -y, -Vector2.UnitY), new(0, -y, -Vector2.UnitY),
        };
        return Lathe("Cylinder", profile, segments, null, creases: true);
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall including its round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        var half = MathF.Max(height * 0.5f - radius, 0);
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI * 0.5f * i / capRings;
            profile.Add(new ProfilePoint(MathF.Sin(t) * radius, half + (MathF.Cos(t) * radius), new Vector2(MathF.Sin(t), MathF.Cos(t))));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var t = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * i / capRings);
            profile.Add(new ProfilePoint(MathF.Sin(t) * radius, -half + (MathF.Cos(t) * radius), new Vector2(MathF.Sin(t), MathF.Cos(t))));
        }

        return Lathe("Capsule", profile, segments, null);
    }

    /// <summary>A flat square in the xz plane facing up, <paramref name="size"/> wide, split into cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        var b = new Builder("Plane");
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * (cells + 1)) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }

        return b.Build();
    }

    /// <summary>A 1 × 1 square in the xy plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var h = size * 0.5f;
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        var i0 = b.Vertex(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        var i1 = b.Vertex(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        var i2 = b.Vertex(new Vector3(h, h, 0), n, new Vector2(1, 1));
        var i3 = b.Vertex(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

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
    /// below it (the knot is vertex-shaded a little darker).
    /// </summary>
    public static Mesh Balloon(int segments = 24, int rings = 18)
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
        return Lathe("Balloon", profile, segments, null, computeNormals: true);
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    /// <summary>A surface of revolution about y through profile points running top to bottom.</summary>
    private static Mesh Lathe(string name, List<ProfilePoint> profile, int segments, Color? tint, bool creases = false, bool computeNormals = false)
    {
        var b = new Builder(name);
        var columns = segments + 1;
        for (var p = 0; p < profile.Count; p++)
        {
            var pt = profile[p];
            var n2 = pt.Normal;
            if (computeNormals)
            {
                var prev = profile[Math.Max(p - 1, 0)];
                var next = profile[Math.Min(p + 1, profile.Count - 1)];
                var tangent = new Vector2(next.R - prev.R, next.Y - prev.Y);
                n2 = tangent.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-tangent.Y, tangent.X)) : Vector2.UnitY;
                if (n2.X < 0 || (n2.X == 0 && p == 0 && n2.Y < 0))
                {
                    n2 = -n2;
                }

                if (p == 0)
                {
                    n2 = Vector2.UnitY;
                }
                else if (p == profile.Count - 1)
                {
                    n2 = -Vector2.UnitY;
                }
            }

            var shade = new Color(pt.Shade, pt.Shade, pt.Shade);
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var (sin, cos) = MathF.SinCos(a);
                var pos = new Vector3(cos * pt.R, pt.Y, sin * pt.R);
                var normal = Vector3.Normalize(new Vector3(cos * n2.X, n2.Y, sin * n2.X));
                b.Vertex(pos, normal, new Vector2((float)s / segments, 1f - ((float)p / (profile.Count - 1))), tint ?? shade);
            }
        }

        for (var p = 0; p + 1 < profile.Count; p++)
        {
            if (creases && profile[p].R == profile[p + 1].R && profile[p].Y == profile[p + 1].Y)
            {
                continue;
            }

            for (var s = 0; s < segments; s++)
            {
                var i0 = (p * columns) + s;
                var i1 = i0 + 1;
                var i2 = i0 + columns + 1;
                var i3 = i0 + columns;
                b.Quad(i0, i1, i2, i3);
            }
        }

        return b.Build();
    }

    /// <summary>A thin plate from a star-shaped outline around the origin: both faces rise to a point at the centre, flat-shaded.</summary>
    private static Mesh StarPlate(string name, Vector2[] outline, float thickness, float bulge, float hubRadius, float hubShade)
    {
        var b = new Builder(name);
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
                b.FlatTriangle(apex, ha, hc, outward, hub);
                b.FlatQuad(ha, a, c, hc, outward, Color.white);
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

            b.FlatQuad(new Vector3(p0, -half), new Vector3(p1, -half), new Vector3(p1, half), new Vector3(p0, half), outward, new Color(0.85f, 0.85f, 0.85f));
        }

        return b.Build();
    }

    private readonly record struct ProfilePoint(float R, float Y, Vector2 Normal, float Shade = 1f);

    /// <summary>Collects vertices and triangles; every triangle is wound so its front faces along its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public Builder(string name) => _name = name;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            _colors.Add(color ?? Color.white);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[c] - pa, _positions[b] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
        {
            var n = Vector3.Cross(c - a, b - a);
            if (n.LengthSquared() < 1e-14f)
            {
                return;
            }

            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, outward) < 0)
            {
                n = -n;
            }

            Triangle(Vertex(a, n, UvOf(a), color), Vertex(b, n, UvOf(b), color), Vertex(c, n, UvOf(c), color));
        }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
        {
            FlatTriangle(a, b, c, outward, color);
            FlatTriangle(a, c, d, outward, color);
        }

        public Mesh Build() => new()
        {
            name = _name,
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            uv = _uvs.ToArray(),
            colors = _colors.ToArray(),
            triangles = _indices.ToArray(),
        };

        private static Vector2 UvOf(Vector3 p) => new(p.X + 0.5f, p.Y + 0.5f);
    }
}
