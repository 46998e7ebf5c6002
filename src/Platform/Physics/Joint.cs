using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Platform.PhysicsEngine;

namespace Platform;

/// <summary>
/// A ball-and-socket link: the point <see cref="anchor"/> (in this object's local space) of this object's rigid
/// body stays on the same point of <see cref="connectedBody"/>, or on a fixed point of the world when there is
/// none. The link is made where both bodies are when it is first simulated and lasts while the joint is enabled
/// and both bodies are in the simulation; disabling or destroying the joint, or either body leaving the
/// simulation, breaks it.
/// </summary>
public sealed class Joint : Component
{
    public Rigidbody? connectedBody;

    public Vector3 anchor;

    /// <summary>A disabled joint holds nothing; enabling it again links the bodies where they are then.</summary>
    public bool enabled = true;

    internal PhysicsWorld? World;
    internal BallSocket? Constraint;

    // The simulated bodies the constraint was made between; a body rebuilt since then means it is gone.
    internal Jitter2.Dynamics.RigidBody? LinkedBody;
    internal Jitter2.Dynamics.RigidBody? LinkedConnected;
    internal Rigidbody? Body;
    internal int ResolvedVersion = -1;

    /// <summary>Whether the link holds in the simulation now (false until the next step after a change).</summary>
    public bool isLinked => Constraint is { IsValid: true };

    internal override void HandleBecameActive() => PhysicsSystem.Track(this);

    internal override void HandleBecameInactive() => World?.Untrack(this);

    internal override void HandleDestroy() => World?.Untrack(this);
}
