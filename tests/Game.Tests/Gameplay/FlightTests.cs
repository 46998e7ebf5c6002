/*
 * Covers the ball in flight: braking while the finger is held, catching and rethrowing in mid-air,
 * and meeting a wall. Each test throws the ball in a GameplayRig with synthetic pointer input and
 * reads its velocity frame by frame or once an event has occurred. Braking and rethrowing both
 * answer to a press during flight, so the rethrow test switches one tunable off and the other on.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Gameplay;

public sealed class FlightTests
{
    // A pull down and to the right of length 1: the ball leaves up and to the left at 15 units per second.
    private static readonly Vector2 _diagonalPull = new(0.6f, -0.8f);

    [Fact]
    public void Holding_BrakesOnlyTheHorizontalSpeedTo05AndTintsTheBallRed_ReleasingRestoresTheColours()
    {
        using var rig = new GameplayRig();
        rig.Throw(_diagonalPull);
        var launch = rig.Ball.Rigidbody!.velocity;
        // The launch is opposite to the pull: 15 times (-0.6, 0.8) gives (-9, 12).
        Assert.Equal(-9f, launch.X, 3);
        Assert.Equal(12f, launch.Y, 3);
        var renderer = rig.Ball.BallMaterialDatas.Single(d => d.Renderer.isActiveAndEnabled);
        // Copied into an array, so the reference cannot change along with the ball's colours.
        var defaults = renderer.DefaultColors.ToArray();

        // 10 units per second per second, one frame of 0.02 s at a time; the vertical speed is left alone.
        Finger.Press(rig.Host, GameplayRig.Dt);
        // The press has already run one frame, so the first pass expects -9 + 0.2 = -8.8 before it
        // steps again.
        for (var frame = 1; frame <= 5; frame++)
        {
            var v = rig.Ball.Rigidbody.velocity;
            Assert.Equal(-9f + (0.2f * frame), v.X, 3);
            Assert.Equal(12f, v.Y, 3);
            rig.Step();
        }

        Assert.True(rig.Ball.IsSlowed);
        // With the six frames above this makes 51. Braking from 9 to 0.5 takes 43 frames at 0.2
        // each, so the speed has reached its minimum and must hold there, with its sign unchanged.
        rig.Step(45);
        Assert.Equal(-BallController.SlowMinimumSpeed, rig.Ball.Rigidbody.velocity.X, 4);
        Assert.Equal(12f, rig.Ball.Rigidbody.velocity.Y, 3);
        Assert.All(renderer.Materials, m => Assert.Equal(rig.Ball._slowColor, m.color));

        rig.Release();
        Assert.False(rig.Ball.IsSlowed);
        // The colours return over time, not at once, so about one second passes before they are
        // compared.
        rig.Step(51);
        Assert.Equal(defaults, renderer.Materials.Select(m => m.color));
    }

    [Fact]
    public void Rethrow_CatchesTheBallInMidAirThreeTimes_AndTheFourthPressDoesNothing()
    {
        using var rig = new GameplayRig();
        // Rethrowing is off by default, and slowing is turned off so that the press in flight does
        // nothing but catch. The entries use the remote keys, not the field names.
        using var tunables = new RemoteTunables(new() { ["isSlowMechanicActive"] = false, ["isBallRethrowMechanicActive"] = true });
        var remaining = new List<int>();
        var mainBallCatches = 0;
        rig.Ball.BallThrowReadyPropagation += remaining.Add;
        BallController.BallRethrowPropagation += () => mainBallCatches++;
        rig.Throw(_diagonalPull * 0.8f);

        for (var k = 1; k <= 3; k++)
        {
            rig.Step(8);
            Finger.Press(rig.Host, GameplayRig.Dt);
            var caughtAt = rig.Ball.transform.position;
            Assert.True(rig.Ball.IsThrowReady, $"catch {k}");
            Assert.True(rig.Ball.Rigidbody!.isKinematic);
            Assert.False(rig.Aim.IsReleased);
            // The aim's rest position moves to the point of the catch, so the next pull is
            // measured from there and not from the sling.
            Assert.Equal(caughtAt, rig.Aim.DefaultPos);
            rig.Step(3);
            Assert.Equal(caughtAt, rig.Ball.transform.position);

            // The same press aims again, from where the ball was caught.
            Input.QueuePointer(PointerPhase.Move, Finger.Centre + (_diagonalPull * 0.8f * Finger.PixelsPerUnit));
            rig.Step();
            // The pull has length 1 and is scaled by 0.8, so the ball must sit 0.8 units from
            // where it was caught.
            Assert.Equal(0.8f, Vector3.Distance(caughtAt, rig.Ball.transform.position), 3);
            rig.Release();
            // The ball has to be flying again before the next pass can catch it.
            Assert.True(rig.StepUntil(() => rig.Ball.IsReleased, 120));
        }

        // The event carries the chances left after each catch, so three catches count down to
        // zero.
        Assert.Equal(new[] { 2, 1, 0 }, remaining);
        Assert.Equal(3, mainBallCatches);
        Assert.Equal(0, rig.Ball.GetCurrentRethrowChance());

        rig.Step(8);
        Finger.Press(rig.Host, GameplayRig.Dt);
        rig.Step(3);
        Assert.False(rig.Ball.IsThrowReady);
        Assert.False(rig.Ball.Rigidbody!.isKinematic);
        Assert.True(rig.Ball.Rigidbody.velocity.Length() > 1f, "the ball flies on");
        // Still three entries: the refused press did not raise the event again.
        Assert.Equal(3, remaining.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWallHit_BouncesAtTheFixedSpeed_UnlessTheWallKillsTheSpeed(bool nonBounce)
    {
        using var rig = new GameplayRig(configure: level =>
        {
            if (nonBounce)
            {
                level.transform.Find("Walls/Top")!.gameObject.AddComponent<NonBounceWallBehaviour>();
            }
        });

        // Pulled straight down, the ball flies straight up into the top wall, the one that carries
        // the non-bounce component in the second case.
        rig.Throw(new Vector2(0, -1f));
        Assert.True(rig.StepUntil(() => rig.Ball.HasCollidedAnyWalls, 150));
        rig.Step();

        if (nonBounce)
        {
            var stoppedAt = rig.Ball.transform.position;
            Assert.True(stoppedAt.Y > 9f, "stopped at the top wall");
            Assert.True(rig.Ball.Rigidbody!.velocity.Length() < 1e-3f, "the ball stopped");
            // 0.4 seconds later the ball must be at the same spot, so it was really stopped and
            // does not drift or fall.
            rig.Step(20);
            Assert.True(Vector3.Distance(stoppedAt, rig.Ball.transform.position) < 0.01f, "the ball stays where it stopped");
        }
        else
        {
            // Straight up in, straight down out: the horizontal part is clamped up to 0.5 of the bounce speed.
            var v = rig.Ball.Rigidbody!.velocity;
            Assert.Equal(4f, v.X, 3);
            Assert.Equal(-8f, v.Y, 3);
        }
    }
}
