/*
 * Checks, for each GeneratedMeshKind, that GameMeshes.Get hands out one cached mesh and that its
 * triangle winding agrees with its vertex normals.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Gameplay;

public sealed class GameMeshesTests
{
    public static TheoryData<GeneratedMeshKind> Kinds => new(Enum.GetValues<GeneratedMeshKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_IsOneSharedMeshWhoseTrianglesFaceAlongTheirNormals(GeneratedMeshKind kind)
    {
        var mesh = GameMeshes.Get(kind);

        Assert.Same(mesh, GameMeshes.Get(kind));
        Assert.NotEmpty(mesh.triangles);
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = mesh.vertices[t[i]];
            // The third corner comes before the second: corners (0,0,0), (0,1,0), (1,0,0) give +Z.
            var face = Vector3.Cross(mesh.vertices[t[i + 2]] - a, mesh.vertices[t[i + 1]] - a);
            var normal = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            // Zero passes, so a triangle without area is accepted.
            Assert.True(Vector3.Dot(face, normal) >= 0, $"{kind}: triangle {i / 3} faces away from its normals");
        }
    }
}
