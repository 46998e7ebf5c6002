/*
 * Tests the projectile ring, the magnet and the random grant inside a real level. A powerup comes
 * either from the ball's BallPowerupController, whose _powerUps array is indexed by PowerupName,
 * or from a prefab that Place puts into the level. The ring and magnet tests then throw the ball
 * or move the piece by hand, and step frames before reading positions and flags.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.Content;

namespace Game.Tests.Gameplay;

public sealed class PowerupTests
{
    private static readonly Vector2 _diagonalPull = new(0.6f, -0.8f);

    [Fact]
    public void AGrantedProjectileRing_IsMadeAtTheFirstLaunch_AndASecondLaunchMakesNoSecondRing()
    {
        using var rig = new GameplayRig();
        var controller = rig.Ball.GetComponent<BallPowerupController>()!;
        controller.ActivatePowerup((int)PowerupName.Projectile);
        var ring = (ProjectilePowerup)controller._powerUps[(int)PowerupName.Projectile];
        Assert.True(ring.gameObject.activeSelf);
        rig.Step(10);
        // The grant only activates the ring object; while the ball waits on the sling it holds no
        // projectiles.
        Assert.Empty(ring.Projectiles);

        rig.Throw(_diagonalPull);
        Assert.Equal(5, ring.Projectiles.Count);
        // Five projectiles stand 360 / 5 = 72 degrees apart, listed counter-clockwise from
        // straight up.
        Assert.Equal(new[] { 0f, 72f, 144f, 216f, 288f }, ring.Projectiles.Select(p => MathF.Round(AngleOf(p.transform.rotation))));
        Assert.All(ring.Projectiles, p => Assert.False(p.gameObject.activeSelf));

        // The volley leaves half a second after the launch, from where the ball is then.
        rig.Step(26);
        // 26 frames of 0.02 s make 0.52 s, just past the delay.
        Assert.All(ring.Projectiles, p => Assert.True(p.gameObject.activeSelf));
        ring.Initialize();
        Assert.Equal(5, ring.Projectiles.Count);
        // Granting one powerup must leave the other slot inactive.
        Assert.Equal(0, controller._powerUps.Count(p => p is MagnetPowerup && p.gameObject.activeSelf));
    }

    [Fact]
    public void AProjectile_PopsTheBalloonsItCrosses_AndStopsAtTheFirstWall()
    {
        ProjectilePowerup ring = null!;
        // The callback runs inside the rig's constructor, before the level initializes, so ring is
        // set by the time the next line reads it.
        using var rig = new GameplayRig(configure: level => ring = Place<ProjectilePowerup>(level, "Pieces/ProjectilePowerup", new Vector3(0, -2, 0)));
        var balloon = rig.Level.transform.Find("Balloons/Balloon (1)")!.GetComponent<BalloonBehaviour>()!;
        rig.Throw(_diagonalPull);
        // Single also fails the test if no projectile, or more than one, points straight up.
        var up = ring.Projectiles.Single(p => MathF.Round(AngleOf(p.transform.rotation)) == 0f);

        // From (0, -2) straight up through the balloon at (0, 3.5) to the top wall's face at y = 10.
        Assert.True(rig.StepUntil(() => balloon.IsPopped, 80), "the projectile flew past the balloon");
        Assert.True(up.IsActive, "the projectile stopped at the balloon");
        // One unit either side of the balloon's height, so the pop has to happen at contact and
        // not later in the flight.
        Assert.InRange(up.transform.position.Y, 2.5f, 4.5f);
        Assert.True(rig.StepUntil(() => !up.IsActive, 80), "the projectile flew through the wall");
        Assert.InRange(up.transform.position.Y, 9f, 10.5f);
        Assert.False(up._meshRenderer!.enabled);
        var stoppedAt = up.transform.position;
        rig.Step(10);
        Assert.Equal(stoppedAt, up.transform.position);
    }

    [Fact]
    public void TheMagnet_PullsTheBalloonsInRange_AndRestoresTheKinematicOnesThatLeave()
    {
        MagnetPowerup magnet = null!;
        // At (5, -8) the magnet is about 12.5 units from the near balloon and 15.9 from the far
        // one, so both start out of reach.
        using var rig = new GameplayRig(configure: level => magnet = Place<MagnetPowerup>(level, "Pieces/MagnetPowerup", new Vector3(5, -8, 0)));
        var near = rig.Level.transform.Find("Balloons/Balloon (1)")!.GetComponent<Rigidbody>()!;
        var far = rig.Level.transform.Find("Balloons/Balloon (0)")!.GetComponent<Rigidbody>()!;
        var nearStart = near.position;
        var farStart = far.position;
        magnet.Initialize();
        rig.Step(5);
        Assert.Empty(magnet.BalloonsInRange);

        // Moved to (0, -3): the balloon at (0, 3.5) is 6.5 away, the one at (-2.5, 6) 9.3, beyond the range of 8
        // plus the balloon trigger's 0.72.
        magnet.transform.position = new Vector3(0, -3, 0);
        rig.Step(2);
        // Comparing the whole list also proves that the far balloon is not in it.
        Assert.Equal(new[] { near }, magnet.BalloonsInRange);
        Assert.False(near.isKinematic);
        Assert.True(far.isKinematic);
        rig.Step(25);
        Assert.True(near.position.Y < nearStart.Y - 0.5f, $"the balloon in range was not pulled: {near.position}");
        // The magnet is straight below the balloon, so the pull must change Y and leave X as it
        // was.
        Assert.Equal(nearStart.X, near.position.X, 2);
        Assert.Equal(farStart, far.position);

        // More than 26 units above the balloon, which is far out of range.
        magnet.transform.position = new Vector3(5, 30, 0);
        rig.Step(2);
        Assert.Empty(magnet.BalloonsInRange);
        Assert.True(near.isKinematic);
        var restedAt = near.position;
        rig.Step(20);
        // Being kinematic again, the balloon must not drift on with the speed the pull gave it.
        Assert.Equal(restedAt, near.position);

        // Back in range, then taken away: the balloon it freed rests again.
        magnet.transform.position = new Vector3(0, -3, 0);
        rig.Step(2);
        Assert.False(near.isKinematic);
        magnet.gameObject.SetActive(false);
        // No step runs in between: deactivating the magnet has to free its balloons at once.
        Assert.True(near.isKinematic);
    }

    [Fact]
    public void ARandomGrant_PicksEachPowerupAsOften_AndClearingTakesThemAllAway()
    {
        using var rig = new GameplayRig();
        var controller = rig.Ball.GetComponent<BallPowerupController>()!;
        var picks = new int[2];
        // A fixed seed makes the 200 picks repeat. An even split is 100 each, and the allowed 30
        // either way is about four standard deviations.
        Platform.Random.InitState(7);
        for (var i = 0; i < 200; i++)
        {
            // The returned index counts the pick, so a value other than 0 or 1 fails on the array
            // bounds.
            picks[controller.ActivateRandomPowerup()]++;
        }

        Assert.All(picks, n => Assert.InRange(n, 70, 130));
        Assert.All(controller._powerUps, p => Assert.True(p.gameObject.activeSelf));
        controller.ClearAllPowerUps();
        Assert.All(controller._powerUps, p => Assert.False(p.gameObject.activeSelf));
        // With two powerups, 2 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.ActivatePowerup(2));
    }

    /// <summary>
    /// Parents the copy to the level and activates it whatever state the prefab was saved in.
    /// Called from configure, so the level initializes with the piece already there.
    /// </summary>
    private static T Place<T>(LevelBehaviour level, string prefab, Vector3 at)
        where T : Component
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(prefab)!, at, Quaternion.Identity, level.transform);
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Turns the up vector by the rotation and measures its counter-clockwise angle from +Y in
    /// degrees. Atan2 yields -72 for the last projectile, which becomes 288. The limit is -0.5 and
    /// not 0, so that rounding noise such as -0.01 stays near 0 and does not turn into 359.99.
    /// </summary>
    private static float AngleOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var degrees = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
        return degrees < -0.5f ? degrees + 360f : degrees;
    }
}
