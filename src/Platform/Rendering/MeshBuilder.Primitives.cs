using System.Numerics;

namespace Platform;

/// <summary>The built-in shapes and surfaces of revolution. Each call returns a new mesh; <see cref="Primitive"/> shares one per kind.</summary>
public sealed partial class MeshBuilder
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
        var b = new MeshBuilder("Cube");
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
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

        return Lathe("Sphere", profile, segments);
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
        return Lathe("Cylinder", profile, segments, creases: true);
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

        return Lathe("Capsule", profile, segments);
    }

    /// <summary>A flat square in the xz plane facing up, <paramref name="size"/> wide, split into cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        var b = new MeshBuilder("Plane");
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * (cells + 1)) + x;
                b.AddQuad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }

        return b.Build();
    }

    /// <summary>A 1 × 1 square in the xy plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder("Quad");
        var n = -Vector3.UnitZ;
        var i0 = b.AddVertex(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        var i2 = b.AddVertex(new Vector3(h, h, 0), n, new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.AddQuad(i0, i1, i2, i3);
        return b.Build();
    }

    /// <summary>
    /// A surface of revolution about y through profile points running top to bottom, vertex-shaded by each
    /// point's shade. <paramref name="creases"/>: two equal points in a row start a new band (a hard edge);
    /// <paramref name="computeNormals"/>: normals follow the profile instead of the points' own.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<ProfilePoint> profile, int segments, bool creases = false, bool computeNormals = false)
    {
        var b = new MeshBuilder(name);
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
                b.AddVertex(pos, normal, new Vector2((float)s / segments, 1f - ((float)p / (profile.Count - 1))), shade);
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
                b.AddQuad(i0, i1, i2, i3);
            }
        }

        return b.Build();
    }
}
