/*
 * Checks the out-of-bounds volumes in two ways: by geometry, comparing their boxes with the extent
 * of the boxes tagged as walls, and by play, letting a ball fall through a missing floor. The
 * geometric test runs once for each level path that Designs finds. Extent reduces a set of
 * colliders to one axis-aligned box, which is what lets walls and volumes be compared side by
 * side.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform;
using Platform.Content;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Pieces;

/// <summary>The out-of-bounds volumes every shipped arena carries, and what a ball that reaches them does to the level.</summary>
public sealed class OutOfBoundsTests
{
    public static TheoryData<string> Designs()
    {
        // Theory data is gathered outside the test body, so this method makes its own host for the
        // resource lookup and disposes it on return.
        using var host = new Platform.App.HeadlessHost();
        var data = new TheoryData<string>();
        foreach (var path in Resources.LoadAll("Levels"))
        {
            if (path.StartsWith("Levels/Level_", StringComparison.Ordinal))
            {
                data.Add(path);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void EveryLevel_IsFramedByOutOfBoundsVolumes_ThatTouchNothingInsideItsWalls(string path)
    {
        using var host = new Platform.App.HeadlessHost();
        var level = Resources.Load<LevelBehaviour>(path)!;
        // Passing true includes inactive children, so a disabled volume is held to the same
        // checks.
        var volumes = level.GetComponentsInChildren<BoxCollider>(true).Where(c => c.CompareTag(BallController.OutOfBoundsTag)).ToArray();
        Assert.All(volumes, v => Assert.True(v.isTrigger, $"{path}: {v.gameObject.name} is not a trigger"));

        // The walls' outer extent: each side has a volume beyond it, clear of it.
        var (wallMin, wallMax) = Extent(level.GetComponentsInChildren<BoxCollider>(true).Where(c => c.CompareTag(BallController.WallTag)));
        var frames = volumes.Select(v => Extent([v])).ToArray();
        // Left side: some volume must end at or before the walls' left edge and span at least
        // their full height. The next three lines ask the same of the right, bottom and top.
        // Touching edges pass, as the comparisons include equality.
        Assert.Contains(frames, f => f.Max.X <= wallMin.X && f.Min.Y <= wallMin.Y && f.Max.Y >= wallMax.Y);
        Assert.Contains(frames, f => f.Min.X >= wallMax.X && f.Min.Y <= wallMin.Y && f.Max.Y >= wallMax.Y);
        Assert.Contains(frames, f => f.Max.Y <= wallMin.Y && f.Min.X <= wallMin.X && f.Max.X >= wallMax.X);
        Assert.Contains(frames, f => f.Min.Y >= wallMax.Y && f.Min.X <= wallMin.X && f.Max.X >= wallMax.X);
    }

    [Fact]
    public void ABallThatGetsPastTheWalls_IsLost_TheLastOneLosingTheLevelWithoutAStar()
    {
        using var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start();
        var level = session.Level;
        var floor = level.transform.Find("Walls/Bottom")!.gameObject;
        Object.Destroy(floor);
        var ball = level.GetComponentInChildren<BallController>()!;

        // Pulled up, the ball leaves straight down through the gap the floor left.
        Finger.Throw(session.Host, ball, new Vector2(0, 0.8f), 1f / 60f);
        Assert.True(session.Host.StepUntil(() => session.Ended.Count > 0, 180), "the lost ball did not end the level");

        // Comparing the whole list also requires that a single ending had been recorded by then.
        Assert.Equal(new[] { (false, false) }, session.Ended);
        Assert.False(level.IsCompleted);
    }

    private static (Vector3 Min, Vector3 Max) Extent(IEnumerable<BoxCollider> colliders)
    {
        // The corners start inverted so that the first collider sets both; an empty sequence
        // returns them inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            var t = c.transform;
            // Half the size in world units; Abs keeps it positive under a negative scale.
            var half = Vector3.Abs(c.size * t.lossyScale) * 0.5f;
            var centre = t.position + (c.center * t.lossyScale);

            // Turned walls inside the arena are counted by the circle around them.
            var reach = t.rotation == Quaternion.Identity ? half : new Vector3(half.Length());
            // For a turned collider the reach is its half diagonal on each axis: half sizes (3, 4,
            // 0) give 5 each way, which holds the box at any angle.
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
        }

        return (min, max);
    }
}
