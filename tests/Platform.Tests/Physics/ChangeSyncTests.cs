/*
 * Checks that a physics step syncs only what changed, by reading the world's SyncedColliders and
 * SyncedBodies right after a Simulate call. Each test starts from Quiet, which builds a scene of
 * still objects and steps it until both counters read zero, so what a later step counts comes from
 * the test's own change. The counters describe the latest step alone, so they have to be read
 * before the next one. Beside the counts, the tests look at shapes and bodies to see that the
 * change really arrived.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Platform.PhysicsEngine;

namespace Platform.Tests.Physics;

/// <summary>
/// A step brings in line only the colliders and bodies that changed since the last one: a changed setting,
/// layer or pose (its own or a parent's) is in the world after the next step, and what did not change is
/// not looked at.
/// </summary>
public sealed class ChangeSyncTests : PhysicsFixture
{
    /// <summary>
    /// Still boxes that no test touches: a step that looked at everything would count at least
    /// these fifty instead of zero or one.
    /// </summary>
    private const int Walls = 50;

    /// <summary>
    /// Each name picks a case in both switches of the test below. "constraints" has no case of its
    /// own and runs through default, as would any new name added here without one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "size", "center", "radius", "enabled", "isTrigger", "bounciness", "layer", "moved", "parentMoved", "parentScaled",
        "kinematic", "mass", "useGravity", "constraints",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsSyncedAtTheNextStepAndNothingElseIs(string change)
    {
        var world = Quiet(out var box, out var sphere, out var body);
        // The four body settings cost one body and no collider, the ten others one collider and no
        // body. So "mass" expects 0 and 1, while "parentMoved" expects 1 and 0, because the parent
        // has a single collider below it.
        var expectedColliders = change is "kinematic" or "mass" or "useGravity" or "constraints" ? 0 : 1;
        var expectedBodies = expectedColliders == 0 ? 1 : 0;

        switch (change)
        {
            case "size":
                box.size = new Vector3(4, 1, 1);
                break;
            case "center":
                box.center = new Vector3(0, 2, 0);
                break;
            case "radius":
                sphere.radius = 1.5f;
                break;
            case "enabled":
                box.enabled = false;
                break;
            case "isTrigger":
                box.isTrigger = true;
                break;
            case "bounciness":
                sphere.bounciness = 0.5f;
                break;
            case "layer":
                box.gameObject.layer = LayerMask.NameToLayer("Ball");
                break;
            case "moved":
                box.transform.position += new Vector3(0, 2, 0);
                break;
            case "parentMoved":
                box.transform.parent!.position += new Vector3(0, 2, 0);
                break;
            case "parentScaled":
                box.transform.parent!.localScale = new Vector3(2, 2, 2);
                break;
            case "kinematic":
                body.isKinematic = false;
                // Without gravity the now dynamic body stays where it is. A falling one would have
                // its collider synced as it moves and upset the expected count of zero.
                body.useGravity = false;
                break;
            case "mass":
                body.mass = 3;
                break;
            case "useGravity":
                body.useGravity = false;
                break;
            default:
                body.constraints = RigidbodyConstraints.FreezePositionZ;
                break;
        }

        Simulate();
        Assert.Equal(expectedColliders, world.SyncedColliders);
        Assert.Equal(expectedBodies, world.SyncedBodies);

        // The shape is null once the collider is disabled, so only the cases that leave it enabled
        // may unwrap the bounds.
        var bounds = box.Shape?.WorldBoundingBox;
        var jb = body.Body!;
        switch (change)
        {
            case "size":
                Assert.Equal(4f, bounds!.Value.Max.X - bounds.Value.Min.X, 3);
                break;
            case "center":
            case "moved":
            case "parentMoved":
                // The unit box reaches up to 0.5 and each of these three changes lifts it by 2, so
                // its top must be at 2.5.
                Assert.Equal(2.5f, bounds!.Value.Max.Y, 3);
                break;
            case "radius":
                // Measured from the body's own x, so the ball's place drops out: with the centre
                // at -10 the right edge is at -8.5, which leaves 1.5.
                Assert.Equal(1.5f, sphere.Shape!.WorldBoundingBox.Max.X - (float)jb.Position.X, 3);
                break;
            case "enabled":
                Assert.Null(box.Shape);
                break;
            case "isTrigger":
                Assert.True(box.BuiltKey.Trigger);
                break;
            case "bounciness":
                // The shape is rebuilt and its body takes the new bounce with its mass.
                Assert.Equal(0.5f, jb.Restitution);
                break;
            case "layer":
                Assert.Equal(LayerMask.NameToLayer("Ball"), box.BuiltKey.Layer);
                break;
            case "parentScaled":
                // The child keeps its size of 1 and gets its doubled width from the parent's scale
                // alone.
                Assert.Equal(2f, bounds!.Value.Max.X - bounds.Value.Min.X, 3);
                break;
            case "kinematic":
                Assert.Equal(MotionType.Dynamic, jb.MotionType);
                break;
            case "mass":
                Assert.Equal(3f, jb.Mass, 3);
                break;
            case "useGravity":
                Assert.False(jb.AffectedByGravity);
                break;
            default:
                Assert.Equal(MotionAxes.All & ~MotionAxes.LinearZ, jb.AllowedMotion);
                break;
        }

        // Once in line, the changed component costs nothing again until it changes.
        if (change is not "kinematic")
        {
            Simulate();
            Assert.Equal(0, world.SyncedColliders);
            Assert.Equal(0, world.SyncedBodies);
        }
    }

    /// <summary>
    /// The body comes and goes on the parent, so nothing on the box itself changes. The step finds
    /// the new owner only by looking at all colliders again, which is why the count must equal
    /// ColliderCount.
    /// </summary>
    [Fact]
    public void ABodyComingOrGoingHasEveryColliderLookAgainForItsBody()
    {
        var world = Quiet(out var box, out _, out _);
        var holder = box.transform.parent!.gameObject;
        var added = holder.AddComponent<Rigidbody>();
        // Kinematic, so that gravity does not carry the holder and its box away.
        added.isKinematic = true;
        Simulate();
        Assert.Equal(world.ColliderCount, world.SyncedColliders);
        Assert.Same(added, box.Body);

        // The body is gone before the next step, which has to hand the box back to a static body.
        Object.DestroyImmediate(added);
        Simulate();
        Assert.Null(box.Body);
        Assert.NotNull(box.StaticBody);
        // The full look happens once per change; a second step must find nothing left to do.
        Simulate();
        Assert.Equal(0, world.SyncedColliders);
    }

    [Fact]
    public void AMovingBodysCollidersAreSyncedAsItMovesAndTheStillOnesAreNot()
    {
        var world = Quiet(out _, out _, out _);
        var (_, falling) = Ball("falling", new Vector3(20, 10, 0));
        // The first step takes in the new ball; the second is the one measured, where only the
        // ball's own motion is left to sync.
        Simulate();
        Simulate();
        Assert.Equal(1, world.SyncedColliders);
        Assert.Equal(0, world.SyncedBodies);
        // Shows that the ball really moves, so the one synced collider above is due to motion.
        // Motion alone does not count as a changed body.
        Assert.True(falling.velocity.Y < 0);
    }

    [Fact]
    public void AnEditedMeshRebuildsItsColliderAtTheNextStep()
    {
        var world = Quiet(out _, out _, out _);
        var mesh = new Mesh { vertices = Cube(1) };
        var go = new GameObject("hull");
        go.transform.position = new Vector3(0, 20, 0);
        var hull = go.AddComponent<MeshCollider>();
        hull.sharedMesh = mesh;
        Simulate();
        // The first step builds the hull, the second shows that it has gone quiet before the mesh
        // is edited.
        Simulate();
        Assert.Equal(0, world.SyncedColliders);

        // The points are changed in place and not assigned back, so MarkModified is what makes the
        // edit known to the collider.
        var points = mesh.vertices;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] *= 3;
        }

        mesh.MarkModified();
        Simulate();
        Assert.Equal(1, world.SyncedColliders);
        var box = hull.Shape!.WorldBoundingBox;
        // Corners at -1 and 1 move to -3 and 3, which makes the hull 6 wide.
        Assert.Equal(6f, box.Max.X - box.Min.X, 2);
    }

    /// <summary>
    /// The three low bits of the index choose the sign on x, y and z, which yields each corner
    /// once: index 5 (binary 101) is (half, -half, half).
    /// </summary>
    private static Vector3[] Cube(float half)
    {
        var points = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            points[i] = new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
        }

        return points;
    }

    // Walls, a parented box, a kinematic sphere: after a few steps nothing changes any more.
    private PhysicsWorld Quiet(out BoxCollider box, out SphereCollider sphere, out Rigidbody body)
    {
        // The walls are 1 wide and 3 apart, from x = 100 to 247, so they touch neither each other
        // nor the objects under test.
        for (var i = 0; i < Walls; i++)
        {
            Box($"wall{i}", new Vector3(100 + (i * 3), 0, 0), Vector3.One);
        }

        // The holder has no collider, so moving or scaling it can only count the child's.
        var holder = new GameObject("holder");
        var child = Box("child", Vector3.Zero, Vector3.One);
        child.transform.SetParent(holder.transform, true);
        box = child.GetComponent<BoxCollider>()!;
        (var go, body) = Ball("still", new Vector3(-10, 0, 0), 0.5f, gravity: true, kinematic: true);
        sphere = go.GetComponent<SphereCollider>()!;
        for (var i = 0; i < 3; i++)
        {
            Simulate();
        }

        var world = SceneManager.GetActiveScene().PhysicsWorld;
        // Guards the starting point: if this fails, the scene never settled and the counts in the
        // calling test would mean nothing.
        Assert.Equal(0, world.SyncedColliders);
        Assert.Equal(0, world.SyncedBodies);
        return world;
    }

    /// <summary>
    /// Runs exactly one fixed step per call, which lets a test tie the counters to a single step.
    /// </summary>
    private static void Simulate() => SceneManager.GetActiveScene().GetPhysicsScene().Simulate(Time.fixedDeltaTime);
}
