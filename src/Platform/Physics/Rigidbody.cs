using System.Numerics;
using Platform.PhysicsEngine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// Makes an object move under physics: dynamic bodies are simulated and write their pose back to the
/// transform every step; kinematic ones follow their transform (moved by velocity, so they push what they
/// meet). The colliders on the object and its children move with it. Changes to the configured fields
/// take effect at the next physics step; velocities and forces act on the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = 1f;

    /// <summary>Linear drag per second (0: none).</summary>
    public float drag;

    public float angularDrag = 0.05f;

    public bool useGravity
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = true;

    public bool isKinematic
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    public RigidbodyConstraints constraints
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    public CollisionDetectionMode collisionDetectionMode;

    internal PhysicsWorld? World;
    internal JBody? Body;

    // Waiting in the world's list of bodies to bring in line at the next step; the order it was tracked in.
    internal bool Queued;
    internal long TrackOrder;
    internal readonly List<Collider> Colliders = new(2);

    // The configuration the body was last given.
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal RigidbodyConstraints AppliedConstraints;
    internal float AppliedMass = -1;
    internal float AppliedDrag = -1;
    internal float AppliedAngularDrag = -1;
    internal float AppliedStep = -1;
    internal bool MassDirty = true;
    internal float MinExtent = float.PositiveInfinity;

    // State kept while there is no body (and pending changes for the next step).
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;
    internal bool VelocityStored;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAcceleration;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasRotationTarget;
    internal Quaternion MoveTargetRotation;
    internal bool SleepRequested;
    internal bool WakeRequested;
    internal int StillSteps;

    // Where this body last put its transform; a difference means game code moved it.
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 PreStepVelocity;

    public Vector3 velocity
    {
        get => Body is not null && !VelocityStored ? (Vector3)Body.Velocity : StoredVelocity;
        set
        {
            RequireFinite(value, nameof(velocity));
            if (Body is not null && !AppliedKinematic && !isKinematic)
            {
                Body.Velocity = value;
                VelocityStored = false;
                SleepRequested = false;
                return;
            }

            StoredVelocity = value;
            VelocityStored = true;
            MarkChanged();
        }
    }

    public Vector3 angularVelocity
    {
        get => Body is not null && !VelocityStored ? (Vector3)Body.AngularVelocity : StoredAngularVelocity;
        set
        {
            RequireFinite(value, nameof(angularVelocity));
            if (Body is not null && !AppliedKinematic && !isKinematic)
            {
                Body.AngularVelocity = value;
                return;
            }

            StoredAngularVelocity = value;
        }
    }

    /// <summary>The body's world position; setting it teleports the body (and its transform).</summary>
    public Vector3 position
    {
        get => Body is not null ? (Vector3)Body.Position : transform.position;
        set
        {
            transform.position = value;
            HasMoveTarget = false;
        }
    }

    public Quaternion rotation
    {
        get => Body is not null ? (Quaternion)Body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            HasRotationTarget = false;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        var m = MathF.Max(mass, 1e-7f);
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / m;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / m;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }

        SleepRequested = false;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to <paramref name="target"/> during the next step: kinematic bodies sweep there (pushing what they meet), dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        RequireFinite(target, nameof(target));
        HasMoveTarget = true;
        MoveTargetPosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        var length = target.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            throw new ArgumentException($"rigid body '{Name()}': rotation {target} has no direction (a rotation is a non-zero, finite quaternion)", nameof(target));
        }

        HasRotationTarget = true;
        MoveTargetRotation = Quaternion.Normalize(target);
    }

    /// <summary>Stops simulating the body until it is woken (by <see cref="WakeUp"/>, a force, a velocity or a touching body).</summary>
    public void Sleep()
    {
        SleepRequested = true;
        WakeRequested = false;
        Body?.SetActivationState(false);
        MarkChanged();
    }

    public void WakeUp()
    {
        SleepRequested = false;
        WakeRequested = true;
        Body?.SetActivationState(true);
    }

    public bool IsSleeping()
    {
        if (SleepRequested)
        {
            return true;
        }

        return Body is not null && !WakeRequested && !Body.IsActive;
    }

    /// <summary>A setting the body is built from has changed: it is brought in line at the next step.</summary>
    internal void MarkChanged()
    {
        if (!Queued && World is { } world)
        {
            Queued = true;
            world.Enqueue(this);
        }
    }

    // A NaN or infinite vector would reach the simulation and stop the next step: it is refused where it is given.
    private void RequireFinite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"rigid body '{Name()}': {what} {value} is not finite", what);
        }
    }

    private string Name() => gameObject.name;

    internal override void HandleBecameActive() => PhysicsSystem.Track(this);

    internal override void HandleBecameInactive() => World?.Untrack(this);

    internal override void HandleDestroy() => World?.Untrack(this);
}
