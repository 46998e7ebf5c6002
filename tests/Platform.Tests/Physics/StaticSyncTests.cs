/*
 * Checks that physics queries see a static collider's current state one step after it changes.
 * Both tests follow the same path: build a wall, let it settle for three steps, confirm with
 * OverlapSphere where it is found, make one change chosen by the theory's string, step, and query
 * again. The first test moves the wall directly or through its parents; the second leaves the
 * transform alone and changes the collider or its layer.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>A static collider that is moved or changed after it settled is found as it now is at the next step.</summary>
public sealed class StaticSyncTests : PhysicsFixture
{
    public static TheoryData<string> Moves => new() { "self", "parent", "reparent", "parentScale" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovedStaticColliderIsFoundAtItsNewPlace(string move)
    {
        var holder = new GameObject("holder");
        var other = new GameObject("other");
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        wall.transform.SetParent(holder.transform, true);
        Host.Step(3, Time.fixedDeltaTime);
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        var results = new Collider[4];
        // The mask ~0 has every bit set, so no layer is filtered out. The count of 1 proves the
        // wall was at the origin before the move.
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 0.1f, results, ~0));

        switch (move)
        {
            case "self":
                wall.transform.position = new Vector3(5, 0, 0);
                break;
            case "parent":
                holder.transform.position = new Vector3(5, 0, 0);
                break;
            case "reparent":
                other.transform.position = new Vector3(5, 0, 0);
                // False keeps the local position, which is zero here, so the wall jumps to its new
                // parent at x = 5.
                wall.transform.SetParent(other.transform, false);
                break;
            default:
                wall.transform.localPosition = new Vector3(1, 0, 0);
                // Lets the wall settle at x = 1 first, so the scale is the only change left for
                // the last step. Scaling the parent by 5 then puts it at 1 * 5 = 5, spanning 2.5
                // to 7.5, clear of the origin.
                Host.Step(1, Time.fixedDeltaTime);
                holder.transform.localScale = new Vector3(5, 1, 1);
                break;
        }

        Host.Step(1, Time.fixedDeltaTime);
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 0.1f, results, ~0));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f, results, ~0));
        Assert.Same(wall, results[0].gameObject);
    }

    public static TheoryData<string> Settings => new() { "size", "center", "trigger", "layer", "disabled" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void UnmovedStaticColliderTakesAChangedSettingAtTheNextStep(string setting)
    {
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        Host.Step(3, Time.fixedDeltaTime);
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        var results = new Collider[4];
        var probe = new Vector3(3, 0, 0);
        // Taken before the switch, so the layer case later asks for the layer the wall has left.
        var wallLayer = 1 << wall.layer;
        Assert.Equal(0, physics.OverlapSphere(probe, 0.1f, results, ~0));
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 0.1f, results, wallLayer, QueryTriggerInteraction.Ignore));

        switch (setting)
        {
            case "size":
                // A width of 7 reaches x = 3.5, which covers the probe at 3 while the centre stays
                // put.
                box.size = new Vector3(7, 1, 1);
                break;
            case "center":
                box.center = probe;
                break;
            case "trigger":
                box.isTrigger = true;
                break;
            case "layer":
                wall.layer = LayerMask.NameToLayer("Ball");
                break;
            default:
                box.enabled = false;
                break;
        }

        Host.Step(1, Time.fixedDeltaTime);
        // Each query is one that only the changed setting can turn: size and center must make the
        // wall appear at the probe, and the others must make it vanish from the origin, where it
        // was found before.
        var found = setting switch
        {
            "size" or "center" => physics.OverlapSphere(probe, 0.1f, results, ~0),
            "trigger" => physics.OverlapSphere(Vector3.Zero, 0.1f, results, ~0, QueryTriggerInteraction.Ignore),
            "layer" => physics.OverlapSphere(Vector3.Zero, 0.1f, results, wallLayer),
            _ => physics.OverlapSphere(Vector3.Zero, 0.1f, results, ~0),
        };
        Assert.Equal(setting is "size" or "center" ? 1 : 0, found);
    }
}
