using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The rope's look: a smooth round tube through a line of points (a Catmull-Rom curve), written into a mesh
/// whose arrays are made once for the most points the rope can have and then filled in place every frame.
/// A rope torn in two is two runs of points; the vertices a run does not use collapse onto its last ring.
/// </summary>
public static class RopeMeshes
{
    /// <summary>Vertices around the tube; six read as round at the rope's size on screen.</summary>
    public const int Sides = 6;

    /// <summary>Curve samples between two neighbouring points.</summary>
    public const int Subdivisions = 3;

    /// <summary>A mesh with room for <paramref name="maxPoints"/> points in all (one run of them needs the most rings).</summary>
    public static Mesh Create(int maxPoints)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPoints, 2);
        var rings = RingCapacity(maxPoints);
        var columns = Sides + 1;
        return new Mesh
        {
            name = "Rope",
            vertices = new Vector3[rings * columns],
            normals = new Vector3[rings * columns],
            uv = new Vector2[rings * columns],
            triangles = new int[(rings - 1) * Sides * 6],
        };
    }

    /// <summary>Rings a tube through that many points needs: splitting it into more runs needs fewer.</summary>
    public static int RingCapacity(int maxPoints) => ((maxPoints - 1) * Subdivisions) + 1;

    /// <summary>
    /// Writes the tube through <paramref name="points"/> (in the mesh's space) into <paramref name="mesh"/>: run r
    /// is points[runStarts[r]] up to the next run's start (or <paramref name="pointCount"/>). Runs of fewer than two
    /// points draw nothing. With <paramref name="topologyChanged"/> the triangles are written again as well.
    /// </summary>
    public static void Fill(Mesh mesh, Vector3[] points, int pointCount, int[] runStarts, int runCount, float radius, bool topologyChanged)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var triangles = mesh.triangles;
        var columns = Sides + 1;
        var capacity = vertices.Length / columns;
        var ring = 0;
        var tri = 0;
        for (var r = 0; r < runCount; r++)
        {
            var start = runStarts[r];
            var end = r + 1 < runCount ? runStarts[r + 1] : pointCount;
            if (end - start < 2)
            {
                continue;
            }

            var firstRing = ring;
            for (var i = start; i < end - 1; i++)
            {
                var p0 = points[Math.Max(i - 1, start)];
                var p1 = points[i];
                var p2 = points[i + 1];
                var p3 = points[Math.Min(i + 2, end - 1)];
                var last = i == end - 2;
                var samples = last ? Subdivisions + 1 : Subdivisions;
                for (var s = 0; s < samples && ring < capacity; s++)
                {
                    var t = (float)s / Subdivisions;
                    var centre = CatmullRom(p0, p1, p2, p3, t);
                    var tangent = CatmullRomTangent(p0, p1, p2, p3, t);
                    Ring(vertices, normals, uv, ring++, centre, tangent, radius, (i - start + t) * 0.5f);
                }
            }

            if (topologyChanged)
            {
                for (var k = firstRing; k < ring - 1; k++)
                {
                    for (var s = 0; s < Sides; s++)
                    {
                        var i0 = (k * columns) + s;
                        var i1 = i0 + 1;
                        var i2 = i0 + columns + 1;
                        var i3 = i0 + columns;
                        triangles[tri++] = i0;
                        triangles[tri++] = i1;
                        triangles[tri++] = i2;
                        triangles[tri++] = i0;
                        triangles[tri++] = i2;
                        triangles[tri++] = i3;
                    }
                }
            }
        }

        // Unused rings sit on the last one drawn; unused triangles are empty.
        var rest = ring > 0 ? vertices[(ring * columns) - 1] : Vector3.Zero;
        for (var v = ring * columns; v < vertices.Length; v++)
        {
            vertices[v] = rest;
        }

        if (topologyChanged)
        {
            Array.Clear(triangles, tri, triangles.Length - tri);
        }

        mesh.MarkModified();
    }

    private static void Ring(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int ring, Vector3 centre, Vector3 tangent, float radius, float along)
    {
        var t = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : -Vector3.UnitY;

        // The rope lies in the play plane, so depth is a steady second axis of the ring.
        var side = Vector3.Cross(Vector3.UnitZ, t);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        var depth = Vector3.Cross(t, side);
        var columns = Sides + 1;
        for (var s = 0; s <= Sides; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / Sides);
            var n = (cos * side) + (sin * depth);
            var index = (ring * columns) + s;
            vertices[index] = centre + (n * radius);
            normals[index] = n;
            uv[index] = new Vector2((float)s / Sides, along);
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        return 0.5f * ((p2 - p0) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * 2f * t) + (((3f * p1) - p0 - (3f * p2) + p3) * 3f * t2));
    }
}
