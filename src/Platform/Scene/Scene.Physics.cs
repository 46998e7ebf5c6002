using Platform.PhysicsEngine;

namespace Platform;

public sealed partial class Scene
{
    private PhysicsWorld? _physicsWorld;

    /// <summary>This scene's physics world, made when first needed.</summary>
    internal PhysicsWorld PhysicsWorld => _physicsWorld ??= PhysicsSystem.CreateWorld(this);

    internal PhysicsWorld? ExistingPhysicsWorld => _physicsWorld;

    /// <summary>The physics of this scene: queries, and hand stepping for a scene created by code.</summary>
    public PhysicsScene GetPhysicsScene() => new(this);

    internal void DropPhysicsWorld(PhysicsWorld world)
    {
        if (ReferenceEquals(_physicsWorld, world))
        {
            _physicsWorld = null;
        }
    }
}
