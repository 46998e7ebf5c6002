using Jitter2.Dynamics.Constraints;

namespace Platform.PhysicsEngine;

internal sealed partial class PhysicsWorld
{
    // With the library's defaults a chain of ten links gains energy every step and flies apart within seconds at
    // our one substep and six iterations; a slightly soft link with a gentle correction settles unstretched.
    private const float JointSoftness = 0.0001f;
    private const float JointBias = 0.05f;

    private readonly List<Joint> _joints = new();

    public int JointCount => _joints.Count;

    public void Track(Joint joint)
    {
        if (joint.World == this)
        {
            return;
        }

        joint.World?.Untrack(joint);
        joint.World = this;
        joint.ResolvedVersion = -1;
        _joints.Add(joint);
    }

    public void Untrack(Joint joint)
    {
        if (joint.World != this)
        {
            return;
        }

        Unlink(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            SyncJoint(_joints[i]);
        }
    }

    private void SyncJoint(Joint joint)
    {
        if (joint.ResolvedVersion != _attachVersion)
        {
            joint.ResolvedVersion = _attachVersion;
            var found = joint.GetComponent<Rigidbody>();
            joint.Body = found is not null && found.World == this ? found : null;
        }

        var own = joint.Body?.Body;
        var other = joint.connectedBody;
        var connected = other is null ? World.NullBody : other.World == this ? other.Body : null;
        var wanted = joint.enabled && own is not null && connected is not null && !ReferenceEquals(own, connected);
        if (joint.Constraint is not null)
        {
            // A body that left the world took its constraints with it; a rebuilt body needs a new one.
            var holds = joint.Constraint.IsValid && ReferenceEquals(joint.LinkedBody, own) && ReferenceEquals(joint.LinkedConnected, connected);
            if (holds && wanted)
            {
                return;
            }

            Unlink(joint);
        }

        if (!wanted)
        {
            return;
        }

        var socket = World.CreateConstraint<BallSocket>(own!, connected!);
        socket.Initialize(joint.transform.TransformPoint(joint.anchor));
        socket.Softness = JointSoftness;
        socket.Bias = JointBias;
        joint.Constraint = socket;
        joint.LinkedBody = own;
        joint.LinkedConnected = connected;
        own!.SetActivationState(true);
        if (!ReferenceEquals(connected, World.NullBody))
        {
            connected!.SetActivationState(true);
        }
    }

    private void Unlink(Joint joint)
    {
        var constraint = joint.Constraint;
        joint.Constraint = null;
        joint.LinkedBody = null;
        joint.LinkedConnected = null;
        if (constraint is null || IsDisposed)
        {
            return;
        }

        if (constraint.IsValid)
        {
            World.Remove(constraint);
        }

        // What the link held moves freely from now on, even if it was resting (a body that left took the link with it).
        WakeTracked(joint.Body);
        WakeTracked(joint.connectedBody);
    }

    private void WakeTracked(Rigidbody? rb)
    {
        if (rb is { Body: { } jb } && rb.World == this && !rb.SleepRequested)
        {
            jb.SetActivationState(true);
        }
    }
}
