/*
 * Puts pieces into a PieceArena, lets the ball or time act on them and checks what they did. The
 * arena's constructor runs the callback that adds the pieces and sets their fields, so variables
 * captured there are filled once it returns; the vectors after it place balloons. Launch takes a
 * position and a velocity. The rig is then stepped either until a condition holds, with a time
 * limit, or for a fixed time, and Seconds turns both into steps.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Tests.Gameplay;
using Platform;
using Platform.Content;

namespace Game.Tests.Pieces;

/// <summary>Thorns, bombs, walls that break or open, plates and the moving parts, each met by a ball flying through level 1's arena.</summary>
public sealed class HazardPieceTests
{
    /// <summary>
    /// Simulated time, not clock time: the cast drops a part step, so waits that must outlast a
    /// movement add a small margin.
    /// </summary>
    private static int Seconds(float s) => (int)(s / GameplayRig.Dt);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AThorn_PopsTheBalloonsThatFallOnIt_OrDestroysTheBlade_AsConfigured(bool popBalloons, bool destroyBlade)
    {
        // A balloon falls onto a thorn on the left; the ball flies into a thorn on the right.
        using var arena = new PieceArena(
            a =>
            {
                foreach (var x in new[] { -3f, 3f })
                {
                    var thorn = a.Add("Thorn", new Vector3(x, -3, 0)).GetComponentInChildren<ThornBehaviour>()!;
                    thorn._popBalloons = popBalloons;
                    thorn._destroyBlade = destroyBlade;
                }

                // The balloons are already in the level when the callback runs, so the one placed
                // above the left thorn can be released here. Kinematic bodies do not fall, so both
                // settings are needed.
                var falling = a.Level.GetComponentsInChildren<Rigidbody>().First(r => r.GetComponent<BalloonBehaviour>() is not null);
                falling.isKinematic = false;
                falling.useGravity = true;
            },
            new Vector3(-3, 0, 0));
        var balloon = arena.Balloons.First(b => b.transform.position.X < -2f);
        // The ball starts 5 units below the right thorn and rises at 8 a second, so it arrives
        // after roughly 0.6 s, within the one second allowed below.
        arena.Launch(new Vector3(3, -8, 0), new Vector3(0, 8, 0));

        // A destroyed ball has no velocity left to read, so the bounce is checked only where the
        // ball survives.
        if (!destroyBlade)
        {
            Assert.True(arena.Rig.StepUntil(() => arena.Ball.HasCollidedAnyWalls, Seconds(1)), "the ball never reached the thorn");
            Assert.True(arena.Body.velocity.Y < 0, "the ball did not bounce off the thorn");
        }

        arena.Rig.Step(Seconds(1.5f));

        Assert.Equal(popBalloons, balloon.IsPopped);
        Assert.Equal(destroyBlade, !arena.Ball.IsAlive());
    }

    [Fact]
    public void ABomb_PopsEveryBalloonInItsRadius_AndNoneOutside_TakingTwoHitsOffAToughOne()
    {
        BombBehaviour bomb = null!;
        // The bomb sits at (0, 3): these balloons are 2, 2 and 2.5 away, those outside about 5.8,
        // and the tough one about 2.8.
        var inside = new[] { new Vector3(-2, 3, 0), new Vector3(2, 3, 0), new Vector3(0, 5.5f, 0) };
        var outside = new[] { new Vector3(-5, 6, 0), new Vector3(5, 0, 0) };
        MultipleHitBalloonBehaviour tough = null!;
        using var arena = new PieceArena(
            a =>
            {
                bomb = a.Add("Bomb", new Vector3(0, 3, 0)).GetComponent<BombBehaviour>()!;
                tough = ToughBalloon(a.Level.transform, new Vector3(-2, 5, 0), hits: 3);
            },
            [.. inside, .. outside]);
        // These two checks guard the layout itself. If the bomb's radius changes, they fail first
        // and show that the positions need moving, not the blast rule. The extra 0.6 is the radius
        // ToughBalloon uses, so a balloon outside is clear of the blast with its edge too.
        Assert.All(inside, p => Assert.True(Vector3.Distance(p, bomb.transform.position) < bomb._explosionRadius));
        Assert.All(outside, p => Assert.True(Vector3.Distance(p, bomb.transform.position) > bomb._explosionRadius + 0.6f));
        arena.Launch(new Vector3(0, -6, 0), new Vector3(0, 8, 0));

        Assert.True(arena.Rig.StepUntil(() => !bomb.IsAlive(), Seconds(2)), "the bomb never went off");
        var balloons = arena.Balloons;
        foreach (var p in inside)
        {
            // Popped balloons are still in the list and have not moved, so each is found again by
            // its place; the tolerance of 0.1 is far smaller than the gaps between them.
            Assert.True(balloons.Single(b => Vector3.Distance(b.transform.position, p) < 0.1f).IsPopped, $"the balloon at {p} is whole");
        }

        foreach (var p in outside)
        {
            Assert.False(balloons.Single(b => Vector3.Distance(b.transform.position, p) < 0.1f).IsPopped, $"the balloon at {p} popped");
        }

        // A balloon that takes three hits loses two to the blast.
        Assert.Equal(1, tough.MultiplyValue);
        Assert.False(tough.IsPopped);
    }

    // A multiple-hit balloon as a design makes one: a kinematic body with its trigger on the balloon layer.
    private static MultipleHitBalloonBehaviour ToughBalloon(Transform level, Vector3 position, int hits)
    {
        var balloon = new GameObject("Tough Balloon") { layer = Game.Composition.GameLayers.Balloon };
        // The object stays off while it is put together and is switched on last, so code that runs
        // on activation finds the parent, the hit count and the trigger in place.
        balloon.SetActive(false);
        balloon.transform.SetParent(level, false);
        balloon.transform.position = position;
        var body = balloon.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var behaviour = balloon.AddComponent<MultipleHitBalloonBehaviour>();
        behaviour._multiplyValue = hits;
        var trigger = balloon.AddComponent<SphereCollider>();
        trigger.radius = 0.6f;
        trigger.isTrigger = true;
        balloon.AddComponent<BalloonTrigger>();
        balloon.SetActive(true);
        return behaviour;
    }

    [Fact]
    public void ABreakableWall_ShowsTheNextCrackStageOnEachHit_AndBreaksOnItsLast()
    {
        BreakableWallBehaviour wall = null!;
        using var arena = new PieceArena(a =>
        {
            var piece = a.Add("BreakableWall", new Vector3(0, 0, 0));
            // The wall is made 12 wide so that a ball bouncing around the arena keeps coming back
            // to it.
            piece.transform.localScale = new Vector3(12, 0.5f, 1);
            wall = piece.GetComponent<BreakableWallBehaviour>()!;
        });
        Assert.Equal(3, wall._wallHealth);
        var renderer = wall.GetComponent<Renderer>()!;
        Assert.Same(wall._wallTextures[0], renderer.material!.mainTexture);
        arena.Launch(new Vector3(0, -6, 0), new Vector3(1, 8, 0));

        // Hit 1 leaves 2 and shows texture 1, hit 2 leaves 1 and shows texture 2; texture 0 is the
        // whole wall. The third hit has no texture of its own, as it destroys the wall, and is
        // checked after the loop. Each wait is 6 s because the ball has to find its way back.
        for (var hits = 1; hits < 3; hits++)
        {
            Assert.True(arena.Rig.StepUntil(() => wall.HitsLeft == 3 - hits, Seconds(6)), $"hit {hits} never came");
            Assert.Same(wall._wallTextures[hits], renderer.material!.mainTexture);
            Assert.True(wall.IsAlive());
        }

        Assert.True(arena.Rig.StepUntil(() => !wall.IsAlive(), Seconds(6)), "the last hit did not break the wall");
        // The counter can still be read after the wall is destroyed, as it is a plain value on the
        // behaviour.
        Assert.Equal(0, wall.HitsLeft);
    }

    [Fact]
    public void AGate_OpensOnContact_ItsBarrierGoesAndItsDoorSlidesToTheTarget()
    {
        LimitingWallBehaviour gate = null!;
        using var arena = new PieceArena(a => gate = a.Add("Gate", new Vector3(0, 0, 0)).GetComponent<LimitingWallBehaviour>()!);
        Assert.False(gate.IsOpen);
        Assert.False(gate._particle!.activeSelf);
        arena.Launch(new Vector3(0, -6, 0), new Vector3(0.5f, 8, 0));

        Assert.True(arena.Rig.StepUntil(() => gate.IsOpen, Seconds(2)), "the gate never opened");
        // The barrier and the particles change at the moment of contact, while the door moves only
        // after its delay. That is why these are checked before the long step and the door after
        // it.
        Assert.False(gate._breakableWallMeshRenderer!.enabled);
        Assert.True(gate._particle.activeSelf);
        arena.Rig.Step(Seconds(gate._moveDelay + gate._moveDuration + 0.1f));
        Assert.True(Vector3.Distance(gate._movingWallTargetPosition, gate._movingWall!.localPosition) < 1e-3f);
        // The ball started below the gate at y = 0, so a height above 1.2 means it went through.
        Assert.True(arena.Body.position.Y > 1.2f, "the ball did not pass the opened gate");
    }

    [Fact]
    public void APressurePlate_HitByTheBall_MovesItsWallToTheTarget_InTheButtonsColour()
    {
        PressurePlateInteractionsBehaviour plate = null!;
        Transform wall = null!;
        var target = new Vector3(-6, 6, 0);
        using var arena = new PieceArena(a =>
        {
            plate = a.Add("PressurePlate", new Vector3(0, 2, 0), 180f).GetComponent<PressurePlateInteractionsBehaviour>()!;
            wall = Object.Instantiate(Resources.Load<GameObject>("Prefabs/Wall")!, a.Level.transform).transform;
            wall.localPosition = new Vector3(3, 6, 0);
            plate._movingWall = wall;
            plate._movingWallTargetPosition = target;
        });
        // By the end of one step the plate has given the wall its button's material. The check
        // compares shared materials by instance, so an equal copy would not pass.
        arena.Rig.Step();
        Assert.Same(plate._button!.GetComponent<Renderer>()!.sharedMaterial, wall.GetComponent<Renderer>()!.sharedMaterial);
        arena.Launch(new Vector3(0, -6, 0), new Vector3(1, 8, 0));

        Assert.True(arena.Rig.StepUntil(() => arena.Ball.HasCollidedAnyWalls, Seconds(2)), "the ball never hit the plate");
        Assert.True(arena.Body.velocity.Y < 0, "the ball did not bounce off the plate");
        // The wall waits for its delay and then slides 9 units to the left; the extra 0.1 s covers
        // the steps lost to rounding and the start of the move.
        arena.Rig.Step(Seconds(plate._moveDelay + plate._moveDuration + 0.1f));
        Assert.True(Vector3.Distance(target, wall.localPosition) < 1e-3f, $"the wall is at {wall.localPosition}");
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void AMovingPlatform_SlidesWithinItsRange_HorizontallyWhenBothAxesAreSet(bool moveX, bool moveY, bool horizontal)
    {
        PlatformPartMovementBehaviour platform = null!;
        using var arena = new PieceArena(a =>
        {
            platform = a.Add("MovingPlatform", new Vector3(0, 0, 0)).GetComponent<PlatformPartMovementBehaviour>()!;
            platform._moveX = moveX;
            platform._moveY = moveY;
        });
        // The extremes start at the opposite ends of the float range, so the first position
        // replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Seconds(6); i++)
        {
            arena.Rig.Step();
            var p = platform.transform.position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // The tuple holds the configured minimum and maximum, then the lowest and highest position
        // seen on the moving axis, then the same two for the axis that must stay still. With both
        // axes switched on, x is the moving one.
        var range = horizontal ? (platform._minX, platform._maxX, min.X, max.X, min.Y, max.Y) : (platform._minY, platform._maxY, min.Y, max.Y, min.X, max.X);
        var step = platform._movementSpeed * GameplayRig.Dt;
        // The configured minimum is a distance, not a coordinate: a value of 2 means turning back
        // at -2. The platform may overshoot each end by at most one step's travel, but must reach
        // it.
        Assert.InRange(range.Item3, -range.Item1 - step, -range.Item1);
        Assert.InRange(range.Item4, range.Item2, range.Item2 + step);
        Assert.Equal(0f, range.Item5, 4);
        Assert.Equal(0f, range.Item6, 4);
    }

    [Fact]
    public void TheTurningParts_KeepTurningAtTheirRate_AndAFreePieceStaysInThePlayPlane()
    {
        GameObject rotating = null!;
        GameObject rotator = null!;
        GameObject crate = null!;
        using var arena = new PieceArena(a =>
        {
            rotating = a.Add("RotatingPlatform", new Vector3(-3, 2, 0));
            rotator = a.Add("Rotator", new Vector3(3, 2, 0));
            crate = a.Add("FreePiece", new Vector3(0, 5, 0));
        });

        // A quarter of the platform's turn (6 s) and one and a half of the rotator's quarter turns (1 s each), give or take the frames before the first.
        arena.Rig.Step(Seconds(1.5f));
        // The two parts turn in opposite directions. At 60 degrees a second the platform reaches
        // -90 after 1.5 s, and the rotator, at 90 a second, 135; the rest of each range allows for
        // a few extra frames.
        Assert.InRange(Wrapped(rotating.transform.localEulerAngles.Z), -94f, -90f);
        Assert.InRange(Wrapped(rotator.transform.localEulerAngles.Z), 135f, 144f);

        // The crate is pushed out of the plane by hand; a single step must bring z back to 0 while
        // it keeps falling.
        crate.transform.position += new Vector3(0, 0, 0.7f);
        arena.Rig.Step();
        Assert.Equal(0f, crate.transform.position.Z, 4);
        Assert.True(crate.transform.position.Y < 5f, "the crate does not fall");
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180, so that turns in
    /// either direction compare directly: 270 becomes 810 % 360 - 180 = -90. Adding 540 first keeps
    /// the second remainder positive for negative input, as % in C# keeps the sign.
    /// </summary>
    private static float Wrapped(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
