using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The triangle fan of a radial fill: from the centre, a sweep of 360° × fill starting at an edge's
/// middle. Angles are taken in the rectangle's normalised square, so the corners sit at 45° and the
/// boundary between consecutive fan points is always one straight edge.
/// </summary>
public static class RadialFill
{
    public static void Add(UiMesh mesh, Rect r, Rect uv, float fill, int origin, bool clockwise, Color color)
    {
        fill = Mathf.Clamp01(fill);
        if (fill <= 0)
        {
            return;
        }

        if (fill >= 1)
        {
            mesh.AddQuad(r.min, r.max, uv.min, uv.max, color);
            return;
        }

        var start = origin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var direction = clockwise ? -1f : 1f;
        var sweep = 360f * fill;

        // Corners inside the sweep, by how far along the sweep they lie.
        Span<float> along = stackalloc float[4];
        var count = 0;
        for (var c = 0; c < 4; c++)
        {
            var offset = Wrap(((45f + (90f * c)) - start) * direction);
            if (offset > 0 && offset < sweep)
            {
                var i = count++;
                while (i > 0 && along[i - 1] > offset)
                {
                    along[i] = along[i - 1];
                    i--;
                }

                along[i] = offset;
            }
        }

        var centre = mesh.AddVertex(Map(Vector2.Zero, r), MapUv(Vector2.Zero, uv), color);
        var previous = AddBoundary(mesh, start, r, uv, color);
        for (var i = 0; i < count; i++)
        {
            var next = AddBoundary(mesh, start + (along[i] * direction), r, uv, color);
            mesh.AddTriangle(centre, previous, next);
            previous = next;
        }

        var end = AddBoundary(mesh, start + (sweep * direction), r, uv, color);
        mesh.AddTriangle(centre, previous, end);
    }

    /// <summary>The point where a ray from the centre at <paramref name="degrees"/> meets the square's edge (-1..1).</summary>
    public static Vector2 BoundaryPoint(float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / k;
        return new Vector2(Math.Clamp(p.X, -1f, 1f), Math.Clamp(p.Y, -1f, 1f));
    }

    private static int AddBoundary(UiMesh mesh, float degrees, Rect r, Rect uv, Color color)
    {
        var n = BoundaryPoint(degrees);
        return mesh.AddVertex(Map(n, r), MapUv(n, uv), color);
    }

    private static Vector2 Map(Vector2 n, Rect r) => r.center + (n * 0.5f * r.size);

    private static Vector2 MapUv(Vector2 n, Rect uv) => uv.center + (n * 0.5f * uv.size);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
