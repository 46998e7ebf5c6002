/*
 * Checks the geometry MeshBuilder produces: the winding and normals of flat triangles, the
 * dropping of triangles without area, and the rings of a lathe. Each test builds a small mesh and
 * reads its arrays back.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FlatTriangle_FacesItsOutwardSide_WhicheverWayItsCornersRun(float outwardZ)
    {
        var builder = new MeshBuilder("tri");
        builder.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0, 0, outwardZ), Color.white);
        // The same corners in the opposite order; both triangles must end up facing the same way.
        builder.AddFlatTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Vector3(0, 0, outwardZ), Color.white);
        var mesh = builder.Build();

        Assert.Equal(6, mesh.triangles.Length);
        for (var i = 0; i < 6; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            // Third corner crossed with second, the reverse of the usual order, so the result
            // points to the side from which the corners run clockwise.
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[i + 2]] - a, mesh.vertices[mesh.triangles[i + 1]] - a);
            Assert.Equal(MathF.Sign(outwardZ), MathF.Sign(face.Z));
            Assert.Equal(new Vector3(0, 0, outwardZ), mesh.normals[mesh.triangles[i]]);
        }
    }

    [Fact]
    public void DegenerateTriangles_AreLeftOut()
    {
        var builder = new MeshBuilder("line");
        // Three corners on one line enclose no area; the triangle further down repeats a single
        // vertex.
        builder.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2, Vector3.UnitZ, Color.white);
        var a = builder.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        builder.AddTriangle(a, a, a);
        Assert.Empty(builder.Build().triangles);
    }

    [Fact]
    public void Lathe_SweepsEachProfilePointIntoARingShadedByIt()
    {
        ProfilePoint[] profile = { new(0, 1, Vector2.UnitY), new(1, 0, Vector2.UnitX, 0.5f), new(0, -1, -Vector2.UnitY) };
        var mesh = MeshBuilder.Lathe("spindle", profile, segments: 8, computeNormals: true);

        // Three profile points times nine vertices, one more than the 8 segments. Vertices 9 to 17
        // are therefore the middle ring, with radius 1 and shade 0.5.
        Assert.Equal(3 * 9, mesh.vertexCount);
        Assert.All(mesh.vertices.Skip(9).Take(9), v => Assert.Equal(1f, new Vector2(v.X, v.Z).Length(), 4));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), mesh.colors[9]);
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);
    }
}
