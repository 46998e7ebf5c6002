/*
 * Covers overlap and ray queries, and scenes that are stepped by hand beside the main one. The
 * query tests share one small layout and vary the mask and the handling of triggers. The scene
 * tests create a ghost ball in the main scene, move it to a scene of its own, and call Simulate
 * there. They then check that neither scene disturbs the other and that both move a ball alike.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

public sealed class QueryAndSceneTests : PhysicsFixture
{
    /// <summary>
    /// A sphere of radius 1 at the origin reaches the wall (x from -0.5 to 0.5), the trigger (0 to
    /// 1) and the ball (-1.05 to -0.55), but not the far box, which starts at 9.5.
    /// </summary>
    private void BuildQueryScene()
    {
        Box("wall", Vector3.Zero, Vector3.One, layer: "Wall");
        Box("balloonTrigger", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true, layer: "Balloon");
        Box("far", new Vector3(10, 0, 0), Vector3.One);
        var (_, body) = Ball("ball", new Vector3(-0.8f, 0, 0), 0.25f, gravity: false);
        body.isKinematic = true;
    }

    /// <summary>
    /// An empty list stands for all layers. UseGlobal gives the same result as Collide here, and
    /// "Default" finds nothing because only the far box is on that layer.
    /// </summary>
    public static TheoryData<string[], QueryTriggerInteraction, string> Masks => new()
    {
        { Array.Empty<string>(), QueryTriggerInteraction.Ignore, "ball wall" },
        { Array.Empty<string>(), QueryTriggerInteraction.Collide, "ball balloonTrigger wall" },
        { Array.Empty<string>(), QueryTriggerInteraction.UseGlobal, "ball balloonTrigger wall" },
        { new[] { "Wall" }, QueryTriggerInteraction.Collide, "wall" },
        { new[] { "Balloon" }, QueryTriggerInteraction.Collide, "balloonTrigger" },
        { new[] { "Balloon" }, QueryTriggerInteraction.Ignore, "" },
        { new[] { "Ball", "Wall" }, QueryTriggerInteraction.Collide, "ball wall" },
        { new[] { "Default" }, QueryTriggerInteraction.Collide, "" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void OverlapSphereHonoursLayerMasksAndFindsTriggersOnlyWhenAsked(string[] layers, QueryTriggerInteraction triggers, string expected)
    {
        BuildQueryScene();
        var mask = layers.Length == 0 ? Platform.Physics.AllLayers : LayerMask.GetMask(layers);
        // Larger than the number of colliders in the scene, so the array never cuts the count
        // short.
        var results = new Collider[8];

        var count = Platform.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 0), 1f, results, mask, triggers);

        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            names.Add(results[i].gameObject.name);
        }

        // The order in which the query returns its hits is not part of the test, so the names are
        // sorted before they are compared.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(" ", names));
        Assert.Equal(count, Platform.Physics.OverlapSphere(Vector3.Zero, 1f, mask, triggers).Length);
    }

    [Fact]
    public void OverlapSphereFillsAtMostTheCallersArrayAndTestsShapesExactly()
    {
        BuildQueryScene();
        var results = new Collider[2];
        Assert.Equal(2, Platform.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));

        // The corner of the wall's bounds is inside the query box but outside the sphere.
        Assert.Equal(0, Platform.Physics.OverlapSphereNonAlloc(new Vector3(1.1f, 1.1f, 0), 0.2f, results, LayerMask.GetMask("Wall")));
    }

    [Fact]
    public void RaycastFindsTheNearestColliderOnTheMask()
    {
        BuildQueryScene();
        // The far box stands in the ray's way at x = 10 but is not on the mask. The ray goes on to
        // the wall's face at 0.5, a distance of 20 - 0.5 = 19.5.
        Assert.True(Platform.Physics.Raycast(new Vector3(20, 0, 0), new Vector3(-1, 0, 0), out var hit, 100f, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.collider.gameObject.name);
        Assert.Equal(19.5f, hit.distance, 3);
        Assert.Equal(new Vector3(1, 0, 0), hit.normal);
        Assert.False(Platform.Physics.Raycast(new Vector3(20, 0, 0), new Vector3(1, 0, 0), 100f));
    }

    [Fact]
    public void HandSteppedSceneNeverAffectsTheMainSceneAndViceVersa()
    {
        // Main scene: a floor at y = -1 and a falling ball.
        Box("floor", new Vector3(0, -1, 0), new Vector3(20, 0.5f, 20), layer: "Wall");
        var (mainBall, _) = Ball("mainBall", new Vector3(3, 2, 0));
        var mainProbe = mainBall.AddComponent<PhysicsProbe>();

        // Simulation scene: a ghost ball created in the main scene and moved there, right where the floor is.
        var simulation = SceneManager.CreateScene("Simulation-test");
        var physics = simulation.GetPhysicsScene();
        var (ghost, ghostBody) = Ball("ghost", new Vector3(0, 10, 0));
        var ghostProbe = ghost.AddComponent<PhysicsProbe>();
        // One step with the ghost still in the main scene, so the move has to take over a body
        // that was already simulated there.
        Steps(1);
        SceneManager.MoveGameObjectToScene(ghost, simulation);
        // Clears the fall from that step. The ghost now rests at a known point just above the
        // middle of the main scene's floor.
        ghost.transform.position = new Vector3(0, -0.5f, 0);
        ghostBody.velocity = Vector3.Zero;

        Steps(30);
        // Compared exactly: 30 steps of the main scene must not move the ghost at all, although it
        // has gravity.
        Assert.Equal(new Vector3(0, -0.5f, 0), ghost.transform.position);
        var mainY = mainBall.transform.position.Y;
        Assert.True(mainY < 2f);

        var results = new Collider[4];
        for (var i = 0; i < 20; i++)
        {
            Assert.True(physics.Simulate(Time.fixedDeltaTime));
            // The ghost passes through the place of the main floor, so a query that looked into
            // the wrong scene would find a wall here.
            Assert.Equal(0, physics.OverlapSphere(ghost.transform.position, 0.25f, results, LayerMask.GetMask("Wall")));
        }

        // The 20 hand-made steps must not have advanced the main ball.
        Assert.Equal(mainY, mainBall.transform.position.Y);
        Assert.True(ghost.transform.position.Y < -1.2f, "the ghost fell through where the main scene's floor is");
        Assert.Empty(ghostProbe.Journal);
        Assert.Equal(1, Platform.Physics.OverlapSphereNonAlloc(new Vector3(0, -1, 0), 0.3f, results, LayerMask.GetMask("Wall")));
        // The ghost is on the "Ball" layer at this very point, and the main ball is 3 units away
        // along x, so a hit would mean that the ghost is still in the main scene.
        Assert.Equal(0, Platform.Physics.OverlapSphereNonAlloc(ghost.transform.position, 0.3f, results, LayerMask.GetMask("Ball")));
        Steps(100);
        // The main ball lands once and on the floor only, so its own scene kept working after the
        // hand-made steps.
        Assert.Equal(new[] { "CollisionEnter floor" }, mainProbe.Journal);
    }

    [Fact]
    public void HandSteppedGhostFollowsTheSameArcAsTheRealBall()
    {
        Box("farWall", new Vector3(100, 0, 0), Vector3.One);
        var (real, realBody) = Ball("real", Vector3.Zero);
        var simulation = SceneManager.CreateScene("Simulation-arc");
        // Created away from the real ball, because both are in the main scene until the move and
        // would otherwise overlap.
        var (ghost, ghostBody) = Ball("ghost", new Vector3(5, 5, 5));
        SceneManager.MoveGameObjectToScene(ghost, simulation);
        Steps(1);
        // The step above moved only the real ball. Both are put back to the same place and to rest
        // so that the arcs start equal.
        real.transform.position = Vector3.Zero;
        realBody.velocity = Vector3.Zero;
        ghost.transform.position = Vector3.Zero;
        ghostBody.velocity = Vector3.Zero;
        realBody.AddForce(new Vector3(6, 8, 0), ForceMode.VelocityChange);
        ghostBody.AddForce(new Vector3(6, 8, 0), ForceMode.VelocityChange);

        for (var i = 0; i < 20; i++)
        {
            // One step for each scene per round, so the two positions compared have the same
            // simulated time behind them.
            Steps(1);
            simulation.GetPhysicsScene().Simulate(Time.fixedDeltaTime);
            Assert.True(Vector3.Distance(real.transform.position, ghost.transform.position) < 0.05f, $"step {i}: {real.transform.position} vs {ghost.transform.position}");
        }
    }
}
