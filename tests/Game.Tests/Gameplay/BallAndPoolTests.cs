/*
 * Covers the ball's bounce rule, the detector that breaks endless wall loops, the sound pool and
 * the waking of sleeping balloons. Each test builds its own GameplayRig, acts on the ball, pool or
 * balloons directly and then advances time with Step. A rig frame lasts 0.02 seconds, so the step
 * counts stand for fixed times: 55 frames are 1.1 seconds.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using Platform.Tweening;

namespace Game.Tests.Gameplay;

public sealed class BallAndPoolTests
{
    /// <summary>
    /// Each component keeps its sign, has its size raised to at least 0.5 and is multiplied by 8.
    /// So 0.2 becomes 0.5 and gives 4, while -0.98 gives -7.84. Zero counts as positive. The result
    /// is not normalised again, so the total speed can exceed 8.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.98f, 4f, -7.84f)]
    [InlineData(0f, 1f, 4f, 8f)]
    [InlineData(-0.8f, 0.6f, -6.4f, 4.8f)]
    public void Bounce_ClampsEachComponentAndLeavesAtTheFixedSpeed(float x, float y, float vx, float vy)
    {
        using var rig = new GameplayRig();
        rig.Ball.OnReleased();
        rig.Ball.Bounce(new Vector3(x, y, 0));
        Assert.Equal(new Vector3(vx, vy, 0), rig.Ball.LastFrameVelocity);
        Assert.Equal(new Vector3(vx, vy, 0), rig.Ball.Rigidbody!.velocity);
    }

    [Fact]
    public void PatternDetector_BreaksTheLoopAtTheTwentiethContact()
    {
        using var rig = new GameplayRig();
        var detector = BallPatternDetector.Instance!;
        var walls = new[] { "a", "b", "c", "d", "e" };
        // Nineteen contacts: two rounds of the five walls, then nine names that occur once, x10 to
        // x18. None of them may trigger the break yet.
        for (var i = 0; i < 19; i++)
        {
            detector.AddContactPoint(i < 10 ? walls[i % 5] : "x" + i);
        }

        Assert.False(rig.Ball.PatternBreakActive);
        detector.AddContactPoint("last");
        Assert.True(rig.Ball.PatternBreakActive);
        Assert.Equal(0, detector.ContactCount);
        rig.Ball.Bounce(new Vector3(0.6f, 0.8f, 0));
        // While the break is active the bounce is three times slower: 0.6 and 0.8 times 8 give 4.8
        // and 6.4, which are then divided by 3.
        Assert.Equal(new Vector3(4.8f, 6.4f, 0) / 3f, rig.Ball.LastFrameVelocity);
    }

    [Fact]
    public void Pool_GrowsWhenDry_AndSoundsFreeThemselvesAfterOneSecond()
    {
        using var rig = new GameplayRig();
        var pool = ObjectPoolController.Instance!;
        var spawned = new List<GameObject>();
        // Two more than the pool's size, so the last requests can only be met by growing. The set
        // below shows that no object was handed out twice.
        for (var i = 0; i < GameplayServices.SoundPoolSize + 2; i++)
        {
            spawned.Add(pool.SpawnObject(ObjectName.WallBounceAudio, Vector3.Zero, Quaternion.Identity)!);
        }

        Assert.Equal(GameplayServices.SoundPoolSize + 2, new HashSet<GameObject>(spawned).Count);
        Assert.All(spawned, s => Assert.True(s.activeSelf));
        // 40 frames are 0.8 seconds, so the sounds are still taken; 15 more make 1.1 seconds and
        // pass the one-second limit.
        rig.Step(40);
        Assert.All(spawned, s => Assert.True(s.activeSelf));
        rig.Step(15);
        Assert.All(spawned, s => Assert.False(s.activeSelf));
        var again = pool.SpawnObject(ObjectName.WallBounceAudio, Vector3.Zero, Quaternion.Identity);
        Assert.Contains(again, spawned);
    }

    [Fact]
    public void ASpawnedSound_FreesItselfAfterOneSecond_EvenWhenEveryTweenIsKilledMeanwhile()
    {
        using var rig = new GameplayRig();
        var sound = ObjectPoolController.Instance!.SpawnObject(ObjectName.BalloonPopAudio, Vector3.Zero, Quaternion.Identity)!;

        // A restart kills every tween; the sound must not stay taken for good.
        rig.Step(10);
        DOTween.KillAll(false);
        rig.Step(45);

        Assert.False(sound.activeSelf);
    }

    [Fact]
    public void FirstPop_WakesASleepingBalloon()
    {
        using var rig = new GameplayRig();
        var balloons = rig.Level.GetComponentsInChildren<BalloonBehaviour>();
        var sleeper = balloons[1];
        var body = sleeper.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        body.useGravity = true;
        body.Sleep();
        // Five frames with gravity on show that the body really stays asleep, so the later fall
        // must come from the pop.
        rig.Step(5);
        var before = sleeper.transform.position;
        Assert.True(body.IsSleeping());

        balloons[0].Pop();
        rig.Step(10);
        Assert.False(body.IsSleeping());
        Assert.True(sleeper.transform.position.Y < before.Y, "the woken balloon falls");
        Assert.Equal(balloons.Length - 1, rig.Level.BalloonCount);
    }

    [Fact]
    public void AWokenBalloon_LandsInTheArena_InsteadOfFallingThroughTheWalls()
    {
        using var rig = new GameplayRig("Levels/Level_7-medium");
        var balloons = rig.Level.GetComponentsInChildren<BalloonBehaviour>();
        var sleeper = Array.Find(balloons, b => b.SleepOnStart)!;
        var other = Array.Find(balloons, b => !b.SleepOnStart)!;
        var wall = LayerMask.NameToLayer("Wall");
        // If no wall is found, this value stays and the final assertion fails instead of passing
        // unnoticed.
        var floor = float.MaxValue;
        foreach (var collider in rig.Level.GetComponentsInChildren<Collider>())
        {
            if (collider.gameObject.layer == wall)
            {
                floor = MathF.Min(floor, collider.transform.position.Y);
            }
        }

        // Away from the resting ball, so it does not pop on the way down.
        sleeper.transform.position = new Vector3(4, 1.5f, 0);
        rig.Step(2);
        other.Pop();
        // 240 frames are 4.8 seconds, time for the balloon to fall and come to rest.
        rig.Step(240);
        Assert.True(sleeper.transform.position.Y > floor, $"the woken balloon fell to {sleeper.transform.position.Y}, below the lowest wall at {floor}");
    }
}
