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
}

/// <summary>One shared mesh per kind, made on first use (do not edit them: copy with Instantiate).</summary>
public static class GameMeshes
{
    private static readonly Mesh?[] _meshes = new Mesh?[11];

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
        GeneratedMeshKind.Blade => MeshBuilder.SawBlade(teeth: 8, radius: 0.5f, thickness: 0.12f),
        GeneratedMeshKind.SawBlade => MeshBuilder.SawBlade(),
        GeneratedMeshKind.Shuriken => MeshBuilder.Shuriken(),
        GeneratedMeshKind.SpikedBall => SpikedBall(),
        GeneratedMeshKind.Balloon => MeshBuilder.Balloon(),
        GeneratedMeshKind.FacetedBalloon => MeshBuilder.Balloon(segments: 7, rings: 6),
        GeneratedMeshKind.Sphere => MeshBuilder.Primitive(PrimitiveType.Sphere),
        GeneratedMeshKind.Cube => MeshBuilder.Primitive(PrimitiveType.Cube),
        GeneratedMeshKind.Quad => MeshBuilder.Primitive(PrimitiveType.Quad),
        GeneratedMeshKind.Cylinder => MeshBuilder.Primitive(PrimitiveType.Cylinder),
        GeneratedMeshKind.Splash => Splash(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown mesh kind"),
    };

    /// <summary>A faceted ball (radius 0.3) with twelve cone spikes reaching 0.5, flat-shaded.</summary>
    public static Mesh SpikedBall()
    {
        var faces = new FlatFaces("SpikedBall");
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
            faces.Triangle(a, b, c, (a + b + c) / 3f, dark);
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
                faces.Triangle(p0, p1, tip, ((p0 + p1) / 2f) - (axis * 0.2f), steel);
            }
        }

        return faces.Build();
    }

    /// <summary>A flat splash in the xy plane (radius about 0.5) facing -z, the camera's side.</summary>
    public static Mesh Splash()
    {
        var faces = new FlatFaces("Splash");
        const int points = 18;
        var centre = Vector3.Zero;
        for (var i = 0; i < points; i++)
        {
            var a0 = MathF.Tau * i / points;
            var a1 = MathF.Tau * (i + 1) / points;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * Lobe(i);
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * Lobe(i + 1);
            faces.Triangle(centre, p0, p1, centre + Vector3.UnitZ, Color.white);
        }

        return faces.Build();

        static float Lobe(int i) => (i % points) % 3 == 0 ? 0.5f : (i % 2 == 0 ? 0.36f : 0.3f);
    }

    /// <summary>Flat-shaded triangles, each wound to face its outward side.</summary>
    private sealed class FlatFaces
    {
        private readonly string _name;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public FlatFaces(string name) => _name = name;

        /// <summary><paramref name="inside"/> is any point behind the face; the face turns away from it.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
        {
            var n = Vector3.Cross(c - a, b - a);
            if (n.LengthSquared() < 1e-14f)
            {
                return;
            }

            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, a - inside) < 0)
            {
                (b, c) = (c, b);
                n = -n;
            }

            var i = _positions.Count;
            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            for (var k = 0; k < 3; k++)
            {
                _normals.Add(n);
                _colors.Add(color);
                _indices.Add(i + k);
            }
        }

        public Mesh Build() => new()
        {
            name = _name,
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            uv = new Vector2[_positions.Count],
            colors = _colors.ToArray(),
            triangles = _indices.ToArray(),
        };
    }
}
