using System.Numerics;
using Platform.PhysicsEngine;

namespace Platform;

/// <summary>
/// Global physics settings (gravity, the layer collision matrix) and queries against the active
/// scene's physics. Use a scene's <see cref="PhysicsScene"/> to query or step another scene. The
/// collision matrix is process-wide configuration, like the layer names: an engine reset keeps it,
/// while gravity and <see cref="queriesHitTriggers"/> return to their defaults.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static readonly uint[] _ignored = new uint[32];

    static Physics()
    {
        ResetSettings();
    }

    /// <summary>Acceleration of every dynamic body that uses gravity, in every scene.</summary>
    public static Vector3 gravity { get; set; }

    /// <summary>Whether queries report trigger colliders when they do not say (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>The physics of the active scene.</summary>
    public static PhysicsScene defaultPhysicsScene => SceneManager.GetActiveScene().GetPhysicsScene();

    /// <summary>Makes colliders on the two layers pass through each other (or collide again); takes effect at the next step and lasts across engine resets.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _ignored[layer1] |= 1u << layer2;
            _ignored[layer2] |= 1u << layer1;
        }
        else
        {
            _ignored[layer1] &= ~(1u << layer2);
            _ignored[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignored[layer1] & (1u << layer2)) != 0;

    /// <summary>Every collider overlapping the sphere (a new array; prefer <see cref="OverlapSphereNonAlloc"/> per frame).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        defaultPhysicsScene.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with colliders overlapping the sphere; answers how many (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        defaultPhysicsScene.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        defaultPhysicsScene.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        defaultPhysicsScene.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Steps the active scene's physics by hand.</summary>
    public static bool Simulate(float step) => defaultPhysicsScene.Simulate(step);

    internal static void ResetSettings()
    {
        gravity = new Vector3(0, -9.81f, 0);
        queriesHitTriggers = true;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        }
    }
}
