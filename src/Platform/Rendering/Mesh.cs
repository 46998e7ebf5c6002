using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles on the CPU: positions, normals, texture coordinates, vertex colours and indices. The
/// arrays are the mesh's own (not copies), so physics can read them directly; assigning one bumps
/// <see cref="version"/> and the host uploads the new data before it next draws the mesh. Front faces
/// are clockwise seen from outside (left-handed).
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh()
    {
        name = "Mesh";
    }

    public Vector3[] vertices
    {
        get => _vertices;
        set => Set(ref _vertices, value);
    }

    public Vector3[] normals
    {
        get => _normals;
        set => Set(ref _normals, value);
    }

    public Vector2[] uv
    {
        get => _uv;
        set => Set(ref _uv, value);
    }

    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] colors
    {
        get => _colors;
        set => Set(ref _colors, value);
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set => Set(ref _triangles, value);
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Grows on every change; the host keeps one GPU copy per version.</summary>
    public int version { get; private set; }

    /// <summary>Smallest and largest corner of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            var min = _vertices[0];
            var max = min;
            for (var i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }

            return (min, max);
        }
    }

    /// <summary>Tells the host that array contents were edited in place.</summary>
    public void MarkModified() => version++;

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = _vertices[_triangles[i]];
            var b = _vertices[_triangles[i + 1]];
            var c = _vertices[_triangles[i + 2]];

            // Clockwise front faces: the outward normal is (c - a) × (b - a).
            var face = Vector3.Cross(c - a, b - a);
            n[_triangles[i]] += face;
            n[_triangles[i + 1]] += face;
            n[_triangles[i + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        normals = n;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        version++;
    }

    protected internal override Object CloneAsset() => new Mesh
    {
        name = name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _colors = (Color[])_colors.Clone(),
        _triangles = (int[])_triangles.Clone(),
    };

    private void Set<T>(ref T[] field, T[]? value)
    {
        field = value ?? Array.Empty<T>();
        version++;
    }
}
