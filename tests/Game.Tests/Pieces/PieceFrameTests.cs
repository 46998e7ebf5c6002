using System.Numerics;

namespace Game.Tests.Pieces;

/// <summary>The pieces that act every frame or physics step (sliding, turning, scrolling, holding the plane) allocate nothing while they do.</summary>
public sealed class PieceFrameTests
{
    [Fact]
    public void TheMovingPieces_AllocateNothingPerFrame()
    {
        using var arena = new PieceArena(a =>
        {
            a.Add("MovingPlatform", new Vector3(0, -3, 0));
            a.Add("RotatingPlatform", new Vector3(-3, 2, 0));
            a.Add("Rotator", new Vector3(3, 2, 0));
            a.Add("DirectionChanger", new Vector3(-4, -6, 0));
            a.Add("GravityZone", new Vector3(4, -6, 0));
            a.Add("FreePiece", new Vector3(0, 6, 0));
            a.Add("Spring", new Vector3(-4, 6, 0));
        });

        // Warmed up: every routine and tween has made what it keeps.
        arena.Rig.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        arena.Rig.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
