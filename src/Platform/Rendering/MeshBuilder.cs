using System.Numerics;

namespace Platform;

/// <summary>
/// Makes meshes in code: collects vertices and triangles, then <see cref="Build"/>s the mesh. Every
/// triangle is wound so its front faces along its vertex normals (or, flat-shaded, away from its inside).
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly string _name;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public MeshBuilder(string name) => _name = name;

    /// <summary>Adds a vertex (white unless coloured) and answers its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color ?? Color.white);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertices, turned to face along their normals; a degenerate one is left out.</summary>
    public void AddTriangle(int a, int b, int c)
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

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle with vertices of its own, facing the side <paramref name="outward"/> points to.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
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

        AddTriangle(AddVertex(a, n, UvOf(a), color), AddVertex(b, n, UvOf(b), color), AddVertex(c, n, UvOf(c), color));
    }

    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        AddFlatTriangle(a, b, c, outward, color);
        AddFlatTriangle(a, c, d, outward, color);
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

    /// <summary>Flat faces are mapped straight from x and y, so a shape about 1 m across fills the texture once.</summary>
    private static Vector2 UvOf(Vector3 p) => new(p.X + 0.5f, p.Y + 0.5f);
}
