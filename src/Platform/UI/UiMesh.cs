using System.Numerics;

namespace Platform.UI;

/// <summary>One corner of an interface triangle: screen position (origin bottom-left), texture coordinate (v up) and colour.</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>A reusable triangle list that widgets fill and the renderer draws; grows once, then only clears.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[64];
    private int[] _indices = new int[96];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    public ReadOnlySpan<UiVertex> vertices => _vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> indices => _indices.AsSpan(0, indexCount);

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[vertexCount] = new UiVertex(position, uv, color);
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        _indices[indexCount++] = a;
        _indices[indexCount++] = b;
        _indices[indexCount++] = c;
    }

    /// <summary>An axis-aligned quad in local space: min/max corners with their texture coordinates.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var a = AddVertex(min, uvMin, color);
        var b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var c = AddVertex(max, uvMax, color);
        var d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }

    /// <summary>Moves the vertices from <paramref name="start"/> on from local space to the screen.</summary>
    public void Transform(int start, in Matrix4x4 localToWorld)
    {
        for (var i = start; i < vertexCount; i++)
        {
            var p = _vertices[i].position;
            var w = Vector3.Transform(new Vector3(p.X, p.Y, 0), localToWorld);
            _vertices[i].position = new Vector2(w.X, w.Y);
        }
    }
}
