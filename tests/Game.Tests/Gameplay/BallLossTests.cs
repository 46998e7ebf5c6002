/*
 * Checks what the game records when balls leave the arena, are popped or fly on without popping
 * anything. Each test opens level 2 through StartLevelTwo, throws with Finger and steps the host
 * until an outcome shows. A win appears as level.IsCompleted, a loss as a single (false, false)
 * entry in session.Ended, and a loss with a "Try again" moment first as LevelSession.State. Where
 * the next level matters, WaitForLevel lets it load before its entry is checked.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Tests.Session;
using Platform;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Gameplay;

/// <summary>Losing balls in the real main scene: level 2 (four balloons) with its floor replaced by an out-of-bounds volume.</summary>
public sealed class BallLossTests
{
    /// <summary>
    /// Passed to the Finger calls and the single steps; the StepUntil calls here leave it out and
    /// take the host's default.
    /// </summary>
    private const float Dt = 1f / 60f;

    // Pulled up, the ball leaves straight down through the open floor.
    private static readonly Vector2 _pullUp = new(0, 0.8f);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheLastBallLeaving_WinsWithTheStarsEarned_OrLosesTheLevelWithoutAStar(int popped, bool wins)
    {
        using var session = StartLevelTwo();
        var level = session.Level;
        OpenTheFloor(level);
        var balloons = level.GetComponentsInChildren<BalloonBehaviour>();
        for (var i = 0; i < popped; i++)
        {
            // Popped directly, before the throw, so the number of stars does not depend on what
            // the ball hits. Two of the four balloons are enough for one star and a win; none or
            // one loses.
            balloons[i].Pop();
        }

        var ball = BallOf(level);
        Finger.Throw(session.Host, ball, _pullUp, Dt);
        // Waits for either outcome and ignores the result: if neither comes within 120 frames, the
        // assertions below fail.
        session.Host.StepUntil(() => level.IsCompleted || session.Ended.Count > 0, 120);

        if (wins)
        {
            Assert.True(level.IsCompleted);
            Assert.Empty(session.Ended);
            Assert.Equal(StarInfo.One, PlayerData.LevelStarInfo[2]);
            // The next level comes only after the reward is turned down, so this precedes the
            // wait.
            session.DeclineTheReward();
            session.WaitForLevel(level);
            Assert.Equal("3-easy", session.LevelEntry);
        }
        else
        {
            Assert.Equal(new[] { (false, false) }, session.Ended);
            Assert.False(level.IsCompleted);
            session.WaitForLevel(level);
            Assert.Equal("2-easy", session.LevelEntry);
        }
    }

    [Fact]
    public void OfTwoBalls_TheFirstToLeaveIsRemovedSilently_AndTheLastOneLosesTheLevel()
    {
        using var session = StartLevelTwo();
        var level = session.Level;
        OpenTheFloor(level);
        var ball = BallOf(level);
        var manager = BallManager.Instance!;

        // A copy as a multiplier makes one: beside the original, flying at once.
        var copy = Object.Instantiate(ball.gameObject, ball.transform.parent).GetComponent<BallController>()!;
        // The copy starts three units aside and is registered before release, so the manager
        // counts two balls before either leaves. Its velocity is written after OnReleased, so the
        // fall at 8 units per second is what counts, whatever the release set.
        copy.transform.position = ball.transform.position + new Vector3(3, 0, 0);
        manager.AddBall(copy);
        manager.TransferMainBallDataToNewBall(ball, copy);
        copy.OnReleased();
        copy.Rigidbody!.velocity = new Vector3(0, -8, 0);
        Assert.Equal(2, manager.GetTotatlBall());

        Assert.True(session.Host.StepUntil(() => !copy.gameObject.activeSelf, 120), "the copy did not leave");
        // The original must remain as the manager's one ball and still be the main one, with no
        // end recorded while it waits in the sling.
        Assert.Equal(new[] { ball }, manager.Balls);
        Assert.True(ball.IsMainBall);
        Assert.Empty(session.Ended);
        Assert.False(level.IsCompleted);

        // The same exit through the floor now ends the level, because this ball is the last.
        Finger.Throw(session.Host, ball, _pullUp, Dt);
        Assert.True(session.Host.StepUntil(() => session.Ended.Count > 0, 120), "the last ball left without an end");
        Assert.Equal(new[] { (false, false) }, session.Ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APoppedBall_RestartsTheLevelBeforeItsFirstWall_AndLosesItAfterwards(bool afterAWall)
    {
        using var session = StartLevelTwo();
        var level = session.Level;
        var ball = BallOf(level);
        Finger.Throw(session.Host, ball, new Vector2(0.6f, -0.8f), Dt);
        if (afterAWall)
        {
            Assert.True(session.Host.StepUntil(() => ball.HasCollidedAnyWalls, 180), "the ball met no wall");
        }

        // No balloon has popped in either case, so the different outcomes come from the wall
        // contact alone.
        Assert.Equal(level.TotalBalloonCount, level.BalloonCount);
        ball.PopBall();
        session.Host.Step(1, Dt);

        Assert.False(ball.IsAlive());
        // A pop before any wall counts as a refresh and records no end, while a pop after one is a
        // loss and leaves the refresh count at zero.
        Assert.Equal(afterAWall ? 0 : 1, session.Refreshes);
        if (afterAWall)
        {
            // The loss is stored at once; the level starts over after the "Try again" moment.
            Assert.Empty(session.Ended);
            Assert.Equal(LevelSessionState.Lost, LevelSession.State);
            Assert.True(Game.Scripts.Views.Panels.InGamePanel.Find()!.IsTryAgainShown);
            // The extra tenth of a second leaves room for the frame on which the moment ends and
            // the entry is added.
            session.Host.StepSeconds(LevelSession.LossMomentSeconds + 0.1f);
            Assert.Equal(new[] { (false, false) }, session.Ended);
        }
        else
        {
            Assert.Empty(session.Ended);
        }

        session.WaitForLevel(level);
        Assert.Equal("2-easy", session.LevelEntry);
    }

    [Fact]
    public void AFlightThatPopsNothingForLong_EndsAsALostBlade_WithTheTryAgainMoment()
    {
        using var session = StartLevelTwo();
        var level = session.Level;
        var ball = BallOf(level);
        Finger.Throw(session.Host, ball, new Vector2(0.6f, -0.8f), Dt);
        Assert.True(session.Host.StepUntil(() => ball.IsReleased, 60));

        // Nothing in the way of the blade pops: the walls alone keep it flying.
        foreach (var balloon in level.GetComponentsInChildren<BalloonBehaviour>())
        {
            // Deactivated rather than popped, so the balloons are out of the way without counting
            // as progress or winning the level.
            balloon.gameObject.SetActive(false);
        }

        // The idle limit plus one second of slack, turned into frames at 60 per second: a limit of
        // 8 seconds would allow (8 + 1) × 60 = 540 frames.
        Assert.True(session.Host.StepUntil(() => LevelSession.State == LevelSessionState.Lost, (int)((LevelBehaviour.IdleFlightSeconds + 1f) * 60)), "the idle flight never ended");
        // The progress timer must read almost zero again when the loss shows, although the flight
        // has just run idle for the whole limit.
        Assert.True(level.SinceProgress < 0.1f);
        Assert.Empty(session.Ended);
        session.Host.StepSeconds(LevelSession.LossMomentSeconds + 0.1f);
        Assert.Equal(new[] { (false, false) }, session.Ended);
    }

    /// <summary>
    /// The caller owns the returned session and disposes it. The entry is checked here so that a
    /// changed level order fails at the start of a test.
    /// </summary>
    private static SessionScene StartLevelTwo()
    {
        var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start();
        Assert.Equal("2-easy", session.LevelEntry);
        return session;
    }

    private static BallController BallOf(LevelBehaviour level) => level.GetComponentInChildren<BallController>()!;

    // The lowest wall goes; a volume below it takes whatever leaves the arena.
    private static void OpenTheFloor(LevelBehaviour level)
    {
        // Picks the wall whose centre is lowest; on a tie the first one found stays. The level
        // must have at least one box collider tagged as a wall.
        GameObject? floor = null;
        foreach (var collider in level.GetComponentsInChildren<BoxCollider>())
        {
            var wall = collider.gameObject;
            if (wall.CompareTag(BallController.WallTag) && (floor is null || wall.transform.position.Y < floor.transform.position.Y))
            {
                floor = wall;
            }
        }

        var y = floor!.transform.position.Y;
        Object.Destroy(floor);
        var outOfBounds = new GameObject("Out Of Bounds") { tag = BallController.OutOfBoundsTag };
        // Kept inactive until tag, parent, position, size and trigger flag are set, so it never
        // acts as a solid box of default size.
        outOfBounds.SetActive(false);
        outOfBounds.transform.SetParent(level.transform, false);
        // Centred 1.5 below the old floor's centre and 2 high: for a floor at -10 and unit scale
        // it spans -12.5 to -10.5. The width of 40 catches balls that leave at a slant.
        outOfBounds.transform.position = new Vector3(0, y - 1.5f, 0);
        var volume = outOfBounds.AddComponent<BoxCollider>();
        volume.size = new Vector3(40, 2, 4);
        volume.isTrigger = true;
        outOfBounds.SetActive(true);
    }
}
