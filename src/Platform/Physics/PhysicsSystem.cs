/*
 * Keeps the list of physics worlds and drives them from the runner's fixed step. CreateWorld adds
 * a world to the list; FixedStep advances those that are due and drops those whose scene has
 * unloaded; Reset disposes them all. Components enter a world through Track, which finds it from
 * the object's current scene, and OnTreeMoved uses the same route to carry a tree from one world
 * to another.
 */
namespace Platform.PhysicsEngine;

/// <summary>
/// Steps the physics of the active scene (and of the objects kept across loads) in the fixed step,
/// single-threaded, right after FixedUpdate; scenes created by code are stepped only by hand.
/// </summary>
internal sealed class PhysicsSystem : IRunnerSystem
{
    private static readonly PhysicsSystem _instance = new();
    private static readonly List<PhysicsWorld> _worlds = new();
    /// <summary>
    /// Scratch lists for OnTreeMoved, shared by its calls and holding components only while it
    /// runs.
    /// </summary>
    private static readonly List<Collider> _movedColliders = new();
    private static readonly List<Rigidbody> _movedBodies = new();
    private static readonly List<Joint> _movedJoints = new();

    /// <summary>
    /// Runs on first use of the class, after the field initialisers above, so the instance exists
    /// when it is registered.
    /// </summary>
    static PhysicsSystem()
    {
        Runner.Register(_instance);
        EngineScope.OnReset(Reset);
    }

    internal static IReadOnlyList<PhysicsWorld> Worlds => _worlds;

    public void FixedStep(float fixedDeltaTime)
    {
        var active = SceneManager.GetActiveScene();
        for (var i = 0; i < _worlds.Count; i++)
        {
            var world = _worlds[i];
            var scene = world.Scene;
            if (!scene.isLoaded)
            {
                world.Dispose();
                scene.DropPhysicsWorld(world);
                // Stepping back keeps the next world from being skipped: removing index 1 moves
                // index 2 into its place, and i goes to 0 and then back to 1.
                _worlds.RemoveAt(i--);
                continue;
            }

            if (scene == active || SceneManager.IsDontDestroyOnLoad(scene))
            {
                world.Step(fixedDeltaTime);
            }
        }
    }

    private static void Reset()
    {
        foreach (var world in _worlds)
        {
            world.Dispose();
            world.Scene.DropPhysicsWorld(world);
        }

        // Cleared only after the loop, because a list cannot change while foreach walks it.
        _worlds.Clear();
        Physics.ResetSettings();
    }

    /// <summary>
    /// Does not check for an existing world of the scene; each call adds another one to be stepped.
    /// </summary>
    internal static PhysicsWorld CreateWorld(Scene scene)
    {
        var world = new PhysicsWorld(scene);
        _worlds.Add(world);
        return world;
    }

    internal static void Track(Collider collider) => collider.gameObject.scene.PhysicsWorld.Track(collider);

    internal static void Track(Rigidbody body) => body.gameObject.scene.PhysicsWorld.Track(body);

    internal static void Track(Joint joint) => joint.gameObject.scene.PhysicsWorld.Track(joint);

    /// <summary>An object's tree moved to another scene: its bodies and colliders move to that scene's world.</summary>
    internal static void OnTreeMoved(GameObject root, Scene to)
    {
        // The tree must already belong to the target scene, because Track looks up the world
        // through the object's scene.
        _movedBodies.Clear();
        _movedColliders.Clear();
        root.GetComponentsInChildren(true, _movedBodies);
        root.GetComponentsInChildren(true, _movedColliders);
        foreach (var rb in _movedBodies)
        {
            // A null World means the component is not tracked, so there is nothing to move.
            if (rb.World is { } world && world.Scene != to)
            {
                world.Untrack(rb);
                Track(rb);
            }
        }

        foreach (var c in _movedColliders)
        {
            if (c.World is { } world && world.Scene != to)
            {
                world.Untrack(c);
                Track(c);
            }
        }

        // Joints follow once the tree's tracked bodies have been handed to the new world.
        root.GetComponentsInChildren(true, _movedJoints);
        foreach (var j in _movedJoints)
        {
            if (j.World is { } world && world.Scene != to)
            {
                world.Untrack(j);
                Track(j);
            }
        }

        // Emptied so that these static lists do not keep the moved components alive.
        _movedBodies.Clear();
        _movedColliders.Clear();
        _movedJoints.Clear();
    }
}
