using System.Numerics;

namespace Platform;

/// <summary>
/// The physics of one scene: query it, or advance it by hand with <see cref="Simulate"/> (the only way a
/// scene created by code moves). Callbacks of a hand step are delivered before <see cref="Simulate"/> returns.
/// </summary>
public readonly struct PhysicsScene : IEquatable<PhysicsScene>
{
    private readonly Scene? _scene;

    internal PhysicsScene(Scene scene)
    {
        _scene = scene;
    }

    public bool IsValid() => _scene is { isLoaded: true };

    /// <summary>Advances this scene's physics by <paramref name="step"/> seconds; false when nothing was stepped.</summary>
    public bool Simulate(float step) => IsValid() && _scene!.PhysicsWorld.Step(step);

    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return IsValid() && _scene!.ExistingPhysicsWorld is { } world
            ? world.OverlapSphere(position, radius, results, null, layerMask, queryTriggerInteraction)
            : 0;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!IsValid() || _scene!.ExistingPhysicsWorld is not { } world)
        {
            return Array.Empty<Collider>();
        }

        var found = new List<Collider>();
        world.OverlapSphere(position, radius, null, found, layerMask, queryTriggerInteraction);
        return found.ToArray();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return IsValid() && _scene!.ExistingPhysicsWorld is { } world
            && world.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public bool Equals(PhysicsScene other) => ReferenceEquals(_scene, other._scene);

    public override bool Equals(object? obj) => obj is PhysicsScene other && Equals(other);

    public override int GetHashCode() => _scene?.GetHashCode() ?? 0;

    public static bool operator ==(PhysicsScene a, PhysicsScene b) => a.Equals(b);

    public static bool operator !=(PhysicsScene a, PhysicsScene b) => !a.Equals(b);
}
