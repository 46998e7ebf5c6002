/*
 * Flies balls into one piece at a time inside a PieceArena and measures how their velocity or
 * their number changes. A test places the piece in the arena's callback and keeps its component,
 * launches the ball with a known velocity, steps until the piece shows contact, then compares the
 * ball with what the launch, the piece's axes and its constants predict. StepWatch serves the test
 * that must count physics steps instead of frames.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Composition;
using Game.Scripts.Controllers;
using Platform;

namespace Game.Tests.Pieces;

/// <summary>The pieces that change a ball's flight, each met by a ball flying through level 1's arena.</summary>
public sealed class RedirectingPieceTests
{
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(-60f, 3f)]
    [InlineData(45f, 14f)]
    public void ASpring_SendsTheBallAlongItsAxis_AtSpeedFivePlusItsPush_WhateverItsSpeed_AndLetsItThroughMeanwhile(float angle, float speed)
    {
        SpringTrigger spring = null!;
        using var arena = new PieceArena(a => spring = a.Add("Spring", new Vector3(0, -2, 0), angle).GetComponent<SpringTrigger>()!);
        var collider = spring.GetComponent<Collider>()!;
        arena.Launch(new Vector3(0, -6, 0), new Vector3(0, speed, 0));

        // The disabled collider is the sign of a hit and its return marks the end of the push, so
        // the velocity below is read only once the push is over.
        Assert.True(arena.Rig.StepUntil(() => !collider.enabled, 60), "the ball never hit the spring");
        var incoming = Vector3.UnitY;
        Assert.True(arena.Rig.StepUntil(() => collider.enabled, 30), "the spring stayed open");

        // Speed 5 along the way in, then about _windForce × 0.15 along the spring's up axis.
        var up = spring.transform.up;
        // Taking away the speed kept from the way in leaves the spring's share alone. The ball
        // always arrives straight up, so launches at 3, 8 and 14 must all leave the same kind of
        // remainder.
        var push = arena.Body.velocity - (incoming * SpringTrigger.HitSpeed);
        // The range accepts up to 0.05 s of push beyond PushSeconds; the next line then rejects a
        // sideways part of 0.1 or more.
        Assert.InRange(Vector3.Dot(push, up), spring._windForce * SpringTrigger.PushSeconds, spring._windForce * (SpringTrigger.PushSeconds + 0.05f));
        Assert.True((push - (up * Vector3.Dot(push, up))).Length() < 0.1f, $"pushed off the spring's axis: {push}");
    }

    [Fact]
    public void AWindColumn_SlowsTheBallToFive_AndBlowsItAlongItsAxisWhileInside()
    {
        DirectionChangerTrigger wind = null!;
        using var arena = new PieceArena(a => wind = a.Add("DirectionChanger", new Vector3(0, -1, 0), -90f).GetComponent<DirectionChangerTrigger>()!);
        var up = wind.transform.up;
        arena.Launch(new Vector3(0, -6, 0), new Vector3(0, 10, 0));

        Assert.True(arena.Rig.StepUntil(() => wind.IsIn, 60), "the ball never entered");
        Assert.InRange(arena.Body.velocity.Length(), 4.5f, 6f);
        var along = Vector3.Dot(arena.Body.velocity, up);
        arena.Rig.Step(5);
        Assert.True(wind.IsIn);
        // While the ball stays inside, its speed along the column's axis must grow by _windForce
        // times the length of five steps, compared to one decimal place.
        Assert.Equal(along + (wind._windForce * 5 * Gameplay.GameplayRig.Dt), Vector3.Dot(arena.Body.velocity, up), 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpeedUpPad_MultipliesTheSpeedBy15_OrSendsTheBallAlongItsRightAxisAtTheBounceSpeed(bool changeDirection)
    {
        SpeedUpTrigger pad = null!;
        using var arena = new PieceArena(a =>
        {
            pad = a.Add("SpeedUp", new Vector3(0, -2, 0), 30f).GetComponent<SpeedUpTrigger>()!;
            pad._changeDirection = changeDirection;
        });
        var launch = new Vector3(1, 6, 0);
        arena.Launch(new Vector3(-0.5f, -6, 0), launch);

        // The exact launch velocity is the baseline, so the first step that alters it at all is
        // taken as the contact.
        Assert.True(arena.Rig.StepUntil(() => arena.Body.velocity != launch, 60), "the ball never reached the pad");
        // Without a change of direction, the launch vector is only scaled. With one, the incoming
        // velocity has no effect on the result: the pad's right axis and the default force decide
        // it.
        var expected = changeDirection ? pad.transform.right * BallController.GetDefaultForce : launch * SpeedUpTrigger.SpeedMultiplier;
        Assert.True(Vector3.Distance(expected, arena.Body.velocity) < 1e-3f, $"left at {arena.Body.velocity}, not {expected}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMultiplier_TurnsTheBallIntoItsValueOfBallsWithItsVelocity_AndRestsForASecond(bool disposable)
    {
        MultiplyBehaviour multiplier = null!;
        using var arena = new PieceArena(a =>
        {
            multiplier = a.Add("Multiplier", new Vector3(0, -2, 0)).GetComponent<MultiplyBehaviour>()!;
            multiplier._multiplyValue = 3;
            multiplier._isDisposable = disposable;
        });
        var manager = BallManager.Instance!;
        var original = arena.Ball;
        var launch = new Vector3(1, 7, 0);
        arena.Launch(new Vector3(-0.5f, -6, 0), launch);
        // Gives the original a count that each copy must show as well, checked below.
        original.SetCurrentRethrowChance(1);

        Assert.True(arena.Rig.StepUntil(() => manager.GetTotatlBall() != 1, 60), "the ball never reached the multiplier");
        Assert.Equal(3, manager.GetTotatlBall());
        // The original is not one of the three: it is deactivated and off the manager's list, and
        // exactly one ball on that list is the main one.
        Assert.False(original.gameObject.activeSelf);
        Assert.DoesNotContain(original, manager.Balls);
        Assert.Single(manager.Balls, b => b.IsMainBall);
        arena.Rig.Step();
        Assert.All(manager.Balls, b =>
        {
            Assert.True(b.IsReleased);
            Assert.True(Vector3.Distance(launch, b.Rigidbody!.velocity) < 0.5f, $"a copy flies at {b.Rigidbody!.velocity}");
            Assert.Equal(1, b.GetCurrentRethrowChance());
        });

        // A ball entering while it rests passes through untouched.
        var collider = multiplier.GetComponent<Collider>()!;
        Assert.False(collider.enabled);
        // 1.2 s outlasts the rest of one second. Three balls afterwards mean that none was
        // multiplied again, and the piece must by then be open or, if disposable, no longer alive.
        arena.Rig.Step((int)(1.2f / Gameplay.GameplayRig.Dt));
        Assert.Equal(3, manager.GetTotatlBall());
        if (disposable)
        {
            Assert.False(multiplier.IsAlive());
        }
        else
        {
            Assert.True(collider.enabled);
        }
    }

    [Theory]
    [InlineData(1f / 60, 1f)]
    [InlineData(1f / 144, 1f)]
    [InlineData(1f / 24, 1f)]
    [InlineData(1f / 60, 0.5f)]
    public void AMultipliersWaits_EndAfterTheSamePhysicsStep_AtAnyFrameRateOrTimeScale(float frame, float timeScale)
    {
        Collider gate = null!;
        using var arena = new PieceArena(a =>
        {
            var multiplier = a.Add("Multiplier", new Vector3(0, -2, 0)).GetComponent<MultiplyBehaviour>()!;
            multiplier._isDisposable = false;
            gate = multiplier.GetComponent<Collider>()!;
        });
        var manager = BallManager.Instance!;
        var steps = arena.Level.gameObject.AddComponent<StepWatch>();
        int? split = null;
        int? armed = null;
        int? open = null;
        steps.Each = step =>
        {
            // Each ??= keeps the first step at which its condition held and stays null until then.
            // The other two wait for split, since the gate is also enabled before the ball arrives
            // and would otherwise be recorded at once.
            split ??= manager.GetTotatlBall() > 1 ? step : null;
            armed ??= split is not null && manager.Balls.All(b => b.gameObject.layer == GameLayers.Ball) ? step : null;
            open ??= split is not null && gate.enabled ? step : null;
        };
        arena.Launch(new Vector3(0, -6, 0), new Vector3(0, 7, 0));
        Time.timeScale = timeScale;

        // Frames and physics steps do not match up: at 1/144 s, or at half time scale, a frame can
        // pass without a step of 0.02 s, while one of 1/24 s holds two or three. The limit of 1000
        // frames ends the loop if the gate never opens.
        for (var i = 0; open is null && i < 1000; i++)
        {
            arena.Rig.Host.Step(1, frame);
        }

        // The copies pass through each other for five steps of 0.02 s, the gate rests for fifty.
        Assert.NotNull(split);
        // If the copies never return to the ball layer, armed is null, the difference is null too,
        // and -1 makes the comparison fail with a readable mismatch.
        Assert.Equal(MultiplyBehaviour.SpawnLayerSeconds / Time.fixedDeltaTime, armed - split ?? -1, 3);
        Assert.Equal(MultiplyBehaviour.InactiveSeconds / Time.fixedDeltaTime, open - split ?? -1, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void AGravityZone_BendsThePathOfTheFirstBallAlongItsForwardAxis_AndLeavesOtherBallsAlone(float angle)
    {
        GravityZoneBehaviour zone = null!;
        using var arena = new PieceArena(a => zone = a.Add("GravityZone", new Vector3(0, 0, 0), angle).GetComponentInChildren<GravityZoneBehaviour>()!);
        // Straight down, turned by the angle: 0 degrees gives (0, -1, 0) and 30 degrees about
        // (0.5, -0.87, 0).
        var pull = new Vector3(MathF.Sin(angle * MathF.PI / 180f), -MathF.Cos(angle * MathF.PI / 180f), 0);
        Assert.True(Vector3.Distance(pull, zone.transform.forward) < 1e-4f, $"the zone turned by {angle} pulls along {zone.transform.forward}");

        arena.Launch(new Vector3(-4, 0, 0), new Vector3(6, 0, 0));
        Assert.True(arena.Rig.StepUntil(() => zone.BallIsIn, 60), "the ball never entered");
        var entry = arena.Body.velocity;
        arena.Rig.Step(10);
        // Only the change since entry counts, so the launch speed of 6 along x drops out. The gain
        // is then split into a part along the pull, which must exceed 1.5, and a remainder, which
        // must stay under 0.05.
        var gained = arena.Body.velocity - entry;
        Assert.True(Vector3.Dot(gained, pull) > 1.5f, $"the path did not bend along the pull: {arena.Body.velocity}");
        Assert.True((gained - (pull * Vector3.Dot(gained, pull))).Length() < 0.05f, $"bent off the pull: {gained}");

        // A second ball in the zone keeps its straight line.
        var second = Object.Instantiate(arena.Ball.gameObject, arena.Ball.transform.parent).GetComponent<BallController>()!;
        second.transform.position = new Vector3(0.5f, 1.2f, 0);
        second.OnReleased();
        second.Rigidbody!.velocity = new Vector3(1, 0, 0);
        arena.Rig.Step(10);
        // Both tested pulls have a downward part, so a y speed of 0 to three decimals means the
        // zone left this ball alone.
        Assert.Equal(0f, second.Rigidbody.velocity.Y, 3);
    }

    /// <summary>Counts the physics steps and shows each one, before its physics, to a test.</summary>
    private sealed class StepWatch : Behaviour
    {
        private int _steps;

        public Action<int>? Each;

        /// <summary>
        /// Steps are numbered from 1. While Each is null the argument is not evaluated either, so
        /// counting begins only once a callback is set.
        /// </summary>
        protected override void FixedUpdate() => Each?.Invoke(++_steps);
    }
}
