using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.PhysicsEngine;

namespace Platform;

/// <summary>
/// A shape that collides or, as a trigger, reports what enters it. Without a <see cref="Rigidbody"/> on
/// its object or a parent it is static; otherwise it moves with that body. The transform's scale scales
/// the shape. Changes to the configured fields take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    /// <summary>A disabled collider is out of the simulation; contacts it had end with an exit.</summary>
    public bool enabled
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = true;

    /// <summary>Reports enter and exit through <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> and never pushes anything.</summary>
    public bool isTrigger
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    /// <summary>0 (no bounce, the default) to 1 (fully elastic).</summary>
    public float bounciness
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    /// <summary>Sliding friction, 0 (the default) and up.</summary>
    public float friction
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    // Set while the owning object is active: the world that tracks this collider.
    internal PhysicsWorld? World;

    // The shape in the world while enabled, its body (the rigid body's or a static one of its own).
    internal ColliderShape? Shape;
    internal Rigidbody? Body;
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    // Waiting in the world's list of colliders to bring in line at the next step; the order it was tracked in.
    internal bool Queued;
    internal long TrackOrder;

    // What the shape was built from, to notice changes.
    internal Transform? ResolvedParent;
    internal int ResolvedVersion = -1;
    internal ShapeKey BuiltKey;
    internal int SyncedPose;
    internal int SyncedBodyPose;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => Shape is not null ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the shape (zero size while it is not simulated).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (Shape is null)
            {
                var p = transform.position;
                return (p, p);
            }

            World?.Sync();
            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    /// <summary>Something the shape is built from has changed (a setting, the layer, the pose): it is brought in line at the next step.</summary>
    internal void MarkChanged()
    {
        if (!Queued && World is { } world)
        {
            Queued = true;
            world.Enqueue(this);
        }
    }

    /// <summary>Builds the shape in this collider's own scaled frame (before its pose on the body).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 localCenter, out Quaternion localRotation);

    /// <summary>The configured values the shape is built from; a change rebuilds it.</summary>
    internal abstract (Vector4 A, Vector4 B) ShapeParameters();

    /// <summary>Mesh colliders add their mesh and its version; others use none.</summary>
    internal virtual object? ShapeSource => null;

    internal virtual int ShapeVersion => 0;

    internal override void HandleBecameActive() => PhysicsSystem.Track(this);

    internal override void HandleBecameInactive() => World?.Untrack(this);

    internal override void HandleDestroy() => World?.Untrack(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
