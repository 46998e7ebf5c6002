/*
 * Checks that DragTutorial.PointAlong turns a progress value into a point on a path by distance
 * travelled, not by segment count.
 */
using System.Numerics;
using Game.Scripts.Views.Elements;

namespace Game.Tests.Tutorials;

public sealed class HandPathTests
{
    // Two straight segments in 3D: 3 units along x, then 4 along z; progress is by length.
    private static readonly Vector3[] _path = [Vector3.Zero, new(3, 0, 0), new(3, 0, 4)];

    /// <summary>
    /// The path is 7 units long, so 0.6 means 4.2 units: 3 along x, then 1.2 along z. Progress
    /// below 0 or above 1 is held at the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.3f, 2.1f, 0f, 0f)]
    [InlineData(0.6f, 3f, 0f, 1.2f)]
    [InlineData(1f, 3f, 0f, 4f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(2f, 3f, 0f, 4f)]
    public void TheHand_MovesAlongStraightSegments_ByLength(float progress, float x, float y, float z)
    {
        var at = DragTutorial.PointAlong(_path, progress);

        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
        Assert.Equal(z, at.Z, 4);
    }

    [Fact]
    public void AOnePointPath_HoldsTheHandThere()
    {
        Assert.Equal(new Vector3(1, 2, 3), DragTutorial.PointAlong([new Vector3(1, 2, 3)], 0.5f));
    }
}
