/*
 * Tests how TimeIncreaseBehaviour raises Time.timeScale while a throw drags on, and how ending or
 * restarting the level puts it back to 1. Each test adds a clock through the rig's configure
 * callback, so it is in the level before Level.Initialize runs. The ball is then thrown and frames
 * are stepped until a given time or scale is reached.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Gameplay;

public sealed class LevelClockTests
{
    private static readonly Vector2 _diagonalPull = new(0.6f, -0.8f);

    [Fact]
    public void AThrowThatDragsOn_SpeedsTimeUpOneStepASecond_UpToItsSteps_AndTheLevelEndPutsItBack()
    {
        TimeIncreaseBehaviour clock = null!;
        using var rig = new GameplayRig(configure: level => clock = Clock(level, wait: 2f, steps: 3));
        rig.Throw(_diagonalPull);
        // Read once Throw has returned, so it may trail the launch slightly; the samples below lie
        // 0.1 s or more from each raise.
        var released = Time.time;

        // (seconds of game time after the release, time scale then)
        var expected = new (float At, float Scale)[] { (1.9f, 1f), (2.1f, 1.1f), (3.1f, 1.2f), (4.1f, 1.3f), (6.5f, 1.3f) };
        // Three raises of 0.1 give 1.3, and the sample at 6.5 s shows that no fourth follows.
        foreach (var (at, scale) in expected)
        {
            Assert.True(rig.StepUntil(() => Time.time - released >= at, 1000));
            Assert.Equal(scale, Time.timeScale, 3);
        }

        rig.Level.CompleteLevel(true);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(clock.IsGameEnded);
        rig.Step(200);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ASecondReleaseDuringACount_StartsASecondCount_EachRaisingByItsOwnSteps()
    {
        using var rig = new GameplayRig(configure: level => Clock(level, wait: 1f, steps: 2));
        // Made after the rig, which creates the host, and disposed before it. With slowing off and
        // rethrowing on, a press in flight catches the ball.
        using var tunables = new RemoteTunables(new() { ["isSlowMechanicActive"] = false, ["isBallRethrowMechanicActive"] = true });
        rig.Throw(_diagonalPull);
        var released = Time.time;
        rig.StepUntil(() => Time.time - released >= 0.5f);

        // Caught in mid-air and thrown again half a second later.
        Finger.Press(rig.Host, GameplayRig.Dt);
        Finger.Release(rig.Host, GameplayRig.Dt);
        rig.Throw(_diagonalPull);
        Assert.True(rig.StepUntil(() => Time.time - released >= 4f, 1000));
        // Two counts of two raises each give 1 + 4 × 0.1; had the second replaced the first, the
        // scale would stop at 1.2.
        Assert.Equal(1.4f, Time.timeScale, 3);
    }

    [Fact]
    public void ARestart_StopsTheCountAndPutsTheTimeScaleBack()
    {
        using var rig = new GameplayRig(configure: level => Clock(level, wait: 0.5f, steps: 10));
        rig.Throw(_diagonalPull);
        // Above 1.15 means two of the ten raises are done, so the count is still running when the
        // restart comes.
        Assert.True(rig.StepUntil(() => Time.timeScale > 1.15f, 500));
        new GameObject("controller").AddComponent<Game.Scripts.Controllers.InGameController>().RefreshGame();
        Assert.Equal(1f, Time.timeScale);
        rig.Step(150);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The steps go into _increaseDuration, which acts here as the number of raises, not as
    /// seconds.
    /// </summary>
    private static TimeIncreaseBehaviour Clock(LevelBehaviour level, float wait, float steps)
    {
        var clock = new GameObject("LevelClock").AddComponent<TimeIncreaseBehaviour>();
        clock.transform.SetParent(level.transform, false);
        clock._timeWait = wait;
        clock._increaseDuration = steps;
        return clock;
    }
}
