/*
 * Measures the sling from pointer drag to launch on the rig's default level. Tests drive it
 * through Finger's pointer events and read the result from the ball, its input controller (Aim)
 * and the controller's Projection. The rule behind the numbers is that launch speed is the pull
 * squared times 15, directed against the pull, with the pull capped at one unit. Tests of the
 * ring, the line and the dots keep the finger down, since they look at the aiming state.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Gameplay;

public sealed class SlingshotTests
{
    /// <summary>
    /// The rows 0.545 and 0.56 close in on the threshold from both sides. A pull of 0.56 gives 0.56
    /// × 0.56 × 15 = 4.7 units per second, and a full pull gives 15.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.545f, false)]
    [InlineData(0.56f, true)]
    [InlineData(1f, true)]
    public void Release_LaunchesAtPullSquaredTimesMaxForce_OrCancelsAtOrBelow055(float pull, bool launches)
    {
        using var rig = new GameplayRig();
        var rest = rig.Ball.transform.position;
        rig.Pull(new Vector2(0, -pull));
        Assert.Equal(pull, rig.Aim.MouseDragDistance, 3);
        rig.Release();

        if (!launches)
        {
            // Thirty steps of 0.02 s give the ball 0.6 s to settle; it must then be at exactly its
            // starting point, with the aiming line emptied.
            rig.Step(30);
            Assert.False(rig.Ball.IsReleased);
            Assert.Equal(rest, rig.Ball.transform.position);
            Assert.Equal(0, rig.Aim.LineRenderer!.positionCount);
            return;
        }

        Assert.True(rig.StepUntil(() => rig.Ball.IsReleased));
        // The launch speed is read one step after IsReleased turns true, as Finger.Throw also
        // does.
        rig.Step();
        var velocity = rig.Ball.Rigidbody!.velocity;
        Assert.Equal(pull * pull * 15f, velocity.Length(), 2);
        Assert.True(velocity.Y > 0, "the ball leaves opposite to the pull");
    }

    [Fact]
    public void ACancelledPull_IsToldOncePerAttempt_AndATapIsNot()
    {
        using var rig = new GameplayRig();
        var told = new List<Vector3>();
        void OnCancelled(Vector3 at) => told.Add(at);
        // The event is static, so the handler is removed in the finally block; left attached, it
        // would outlive this test and be called from others.
        BallInputController.PullCancelled += OnCancelled;
        try
        {
            // A pull of 0.05 counts as a tap and is not reported, while 0.4 is long enough to
            // report yet too short to throw.
            rig.Pull(new Vector2(0, -0.05f));
            rig.Release();
            rig.Step(5);
            Assert.Empty(told);

            rig.Pull(new Vector2(0, -0.4f));
            rig.Release();
            rig.Step(5);
            Assert.Equal(new[] { rig.Aim.DefaultPos }, told);

            // Cancelled as well, but the list must still hold just the first report.
            rig.Pull(new Vector2(0, -0.3f));
            rig.Release();
            rig.Step(5);
            Assert.Single(told);
            Assert.False(rig.Ball.IsReleased);
        }
        finally
        {
            BallInputController.PullCancelled -= OnCancelled;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheSameDrag_GivesTheSameThrow_AtAnyFrameRate(int framesPerSecond)
    {
        // 0.4 s of drag down and to the left, one pointer move per frame, as a finger moves at this frame rate.
        var dt = 1f / framesPerSecond;
        // About 247 pixels long. The expected speed below has no cap, so this drag must come to
        // less than one world unit.
        var drag = new Vector2(-90, -230);
        using var rig = new GameplayRig();
        Finger.Press(rig.Host, dt);
        // Gives 12, 24 and 58 moves for the three rates. The loop counts from 1 to this number, so
        // the last move lands on the full drag whatever the rate.
        var frames = (int)MathF.Round(0.4f * framesPerSecond);
        for (var i = 1; i <= frames; i++)
        {
            Input.QueuePointer(PointerPhase.Move, Finger.Centre + (drag * i / frames));
            rig.Host.Step(1, dt);
        }

        Finger.Release(rig.Host, dt);
        Assert.True(rig.Host.StepUntil(() => rig.Ball.IsReleased, 300, dt), "the ball was not launched");
        rig.Host.Step(1, dt);

        var pull = drag / Finger.PixelsPerUnit;
        var expected = -Vector2.Normalize(pull) * pull.LengthSquared() * 15f;
        var velocity = rig.Ball.Rigidbody!.velocity;
        Assert.Equal(expected.X, velocity.X, 1);
        Assert.Equal(expected.Y, velocity.Y, 1);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, true)]
    public void APullTooShortToThrow_ShowsDimmed_AndALongerOneShowsArmed(float pull, bool armed)
    {
        using var rig = new GameplayRig();
        rig.Pull(new Vector2(0, -pull));
        var ring = rig.Aim.Circle!.GetComponent<Renderer>()!.material!.color;

        Assert.Equal(armed, rig.Aim.IsArmed);
        Assert.Equal(!armed, rig.Aim.Projection!.IsDimmed);
        Assert.True(rig.Aim.Circle.activeSelf, "the ring shows from 0.2 on");
        // An armed ring has alpha 0.4; below the throw threshold that is multiplied by
        // CancelledRingAlpha. The dots must show in both cases, so a short pull is dimmed and not
        // hidden.
        Assert.Equal(armed ? 0.4f : 0.4f * BallInputController.CancelledRingAlpha, ring.a, 2);
        Assert.NotEmpty(ActiveDots(rig));
    }

    [Fact]
    public void Drag_NeverPullsFurtherThanOneUnit()
    {
        using var rig = new GameplayRig();
        var rest = rig.Ball.transform.position;
        // Already about 7.6 units long, so the cap applies at once; the second move checks that
        // dragging on from there adds nothing.
        rig.Pull(new Vector2(3, -7));
        Input.QueuePointer(PointerPhase.Move, Input.mousePosition + new Vector2(0, -900));
        rig.Step();
        Assert.Equal(1f, Vector3.Distance(rest, rig.Ball.transform.position), 4);
        Assert.Equal(2, rig.Aim.LineRenderer!.positionCount);
    }

    [Theory]
    [InlineData(0.2f, 1)] // speed 0.6: only dot 1 (2 × 0.6 > 1)
    [InlineData(0.4f, 2)] // speed 2.4: dots 1 and 4
    [InlineData(-1f, 7)] // speed 15 upwards: the top wall is far, every dot shows
    public void Preview_ShowsDotsBySpeed(float pullDown, int expectedDots)
    {
        using var rig = new GameplayRig();
        // Both signs end as a downward pull: 0.4 becomes -0.4, and -1 stays -1.
        rig.Pull(new Vector2(0, pullDown < 0 ? pullDown : -pullDown));
        Assert.Equal(expectedDots, ActiveDots(rig).Count);
    }

    [Fact]
    public void Preview_StopsAtTheLevelsWall()
    {
        using var rig = new GameplayRig();

        // Pulled up, the ball would fly down into the bottom wall 2.5 units away.
        rig.Pull(new Vector2(0, 1f));
        // A full pull in the open shows seven dots, as the last row of the test above has it, so
        // fewer here means the wall cut the path short.
        var dots = ActiveDots(rig);
        Assert.NotEmpty(dots);
        Assert.True(dots.Count < 7, $"{dots.Count} dots: the preview ran through the wall");
        foreach (var dot in dots)
        {
            Assert.True(dot.transform.position.Y > -10f, "a dot inside or beyond the wall");
        }
    }

    /// <summary>
    /// TrajectoryBalls also holds the dots that are switched off, so the shown ones are picked by
    /// their active flag.
    /// </summary>
    private static List<GameObject> ActiveDots(GameplayRig rig)
    {
        var active = new List<GameObject>();
        foreach (var dot in rig.Aim.Projection!.TrajectoryBalls)
        {
            if (dot.activeSelf)
            {
                active.Add(dot);
            }
        }

        return active;
    }
}
