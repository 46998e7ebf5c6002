/*
 * Answers sphere overlaps and ray casts against the world's collision tree. Both queries call Sync
 * first, so that pending changes are seen, and report nothing for a disposed world. The tree
 * narrows the search, and layer and trigger rules then decide which colliders count. Candidates
 * and ray settings live in fields shared between calls, so two queries must not run at once on the
 * same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Platform.PhysicsEngine;

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Raycast sets this and _queryTriggers before each cast, because the cached filter delegate
    /// can only read its settings from fields.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre? _rayFilter;

    /// <summary>
    /// Holds a reference to the caller's list, so what the tree adds lands in _candidates even if
    /// the struct is copied.
    /// </summary>
    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public readonly void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/>; answers how many were written.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[]? results, List<Collider>? list, int layerMask, QueryTriggerInteraction triggers)
    {
        Sync();
        if (IsDisposed)
        {
            return 0;
        }

        var hitTriggers = HitsTriggers(triggers);
        // A negative radius counts as zero. The sphere shape below still gets a tiny positive
        // size, so a zero radius works as a point test.
        radius = MathF.Max(radius, 0f);
        var r = new Vector3(radius);
        var box = new JBoundingBox(position - r, position + r);
        _candidates.Clear();
        var sink = new CandidateSink { List = _candidates };
        World.DynamicTree.Query(ref sink, box);

        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var count = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            // The box query only compares bounds, so each candidate still has to pass the exact
            // overlap test below.
            if (_candidates[i] is not ColliderShape shape)
            {
                continue;
            }

            var c = shape.Owner;
            if ((layerMask & (1 << c.BuiltKey.Layer)) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion identity = JQuaternion.Identity;
            JVector at = position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, at, body.Position))
            {
                continue;
            }

            if (results is not null)
            {
                // A full array ends the search: with room for 4 and 6 overlapping colliders, 4 are
                // written and 4 is returned. The list has no such limit and is appended to, not
                // cleared.
                if (count >= results.Length)
                {
                    break;
                }

                results[count] = c;
            }

            list?.Add(c);
            count++;
        }

        // Emptied so that the buffer does not keep removed shapes alive until the next query.
        _candidates.Clear();
        return count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        Sync();
        // A direction shorter than about 1e-6 cannot be normalized reliably, so it is a miss.
        if (IsDisposed || direction.LengthSquared() < 1e-12f || maxDistance <= 0)
        {
            return false;
        }

        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        _rayFilter ??= AcceptsRay;
        // With unit length, lambda is a distance in world units: direction (0, 0, 5) and a surface
        // 3 units away give lambda 3 and a point 3 along z.
        var dir = Vector3.Normalize(direction);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = World.DynamicTree.RayCast(origin, dir, _rayFilter, null, out proxy, out normal, out lambda);
        }
        else
        {
            found = World.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        }

        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = shape.Owner,
            distance = lambda,
            point = origin + (dir * lambda),
            normal = normal,
        };
        return true;
    }

    /// <summary>
    /// Runs inside the tree's ray cast, before a shape is tested, so a rejected collider does not
    /// hide one behind it.
    /// </summary>
    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_queryMask & (1 << shape.Owner.BuiltKey.Layer)) != 0
        && (_queryTriggers || !shape.Owner.isTrigger);

    /// <summary>
    /// Any value other than Collide or Ignore falls back to the global setting, read anew for each
    /// query.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => Physics.queriesHitTriggers,
    };
}
