using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.PhysicsEngine;

internal sealed partial class PhysicsWorld
{
    // The shortest in-plane part of a contact normal that still pushes a body held in the play plane.
    private const float MinInPlaneNormal = 1e-3f;

    // Radians per second below which a free body's spin is too small to integrate.
    private const float MinSpin = 1e-12f;

    private bool _stepping;

    /// <summary>Advances the world by <paramref name="dt"/> and delivers the callbacks of the step.</summary>
    public bool Step(float dt)
    {
        if (IsDisposed || dt <= 0 || float.IsNaN(dt))
        {
            return false;
        }

        if (_stepping)
        {
            Logging.Log.Error($"physics of scene '{Scene.name}' cannot be stepped from its own callbacks");
            return false;
        }

        _stepping = true;
        try
        {
            Sync();
            World.Gravity = Physics.gravity;
            PrepareBodies(dt);
            _stamp++;
            if (ShapedBodies() >= 2 || _joints.Count > 0)
            {
                World.Step(dt, false);
                CollectContacts();
                SettleSleepRequests();
            }
            else
            {
                Integrate(dt);
            }

            WriteBack();
            SweepEndedPairs();
            Deliver();
        }
        finally
        {
            _stepping = false;
        }

        return true;
    }

    private void PrepareBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Body!;
            ApplyDamping(rb, dt);
            var t = rb.transform;
            if (rb.AppliedKinematic)
            {
                FollowTransform(rb, jb, t, dt);
                rb.PreStepVelocity = jb.Velocity;
                continue;
            }

            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                jb.Position = rb.HasMoveTarget ? rb.MoveTargetPosition : jb.Position;
                jb.Orientation = rb.HasRotationTarget ? rb.MoveTargetRotation : jb.Orientation;
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
            }
            else
            {
                var p = t.position;
                var r = t.rotation;
                if (!Near(p, rb.WrittenPosition) || !Near(r, rb.WrittenRotation))
                {
                    jb.Position = p;
                    jb.Orientation = r;
                }
            }

            var change = rb.PendingVelocityChange + (rb.PendingAcceleration * dt);
            if (change != Vector3.Zero)
            {
                jb.Velocity = (Vector3)jb.Velocity + change;
                rb.SleepRequested = false;
                rb.WakeRequested = true;
                jb.SetActivationState(true);
            }

            rb.PendingVelocityChange = Vector3.Zero;
            rb.PendingAcceleration = Vector3.Zero;
            var v = (Vector3)jb.Velocity;
            rb.PreStepVelocity = v;

            // Small fast bodies are swept so they cannot jump through thin walls.
            var ccd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete || v.Length() * dt > 0.5f * rb.MinExtent;
            if (jb.EnableCcd != ccd)
            {
                jb.EnableCcd = ccd;
            }
        }
    }

    private static void FollowTransform(Rigidbody rb, Jitter2.Dynamics.RigidBody jb, Transform t, float dt)
    {
        var target = rb.HasMoveTarget ? rb.MoveTargetPosition : t.position;
        var targetRotation = rb.HasRotationTarget ? rb.MoveTargetRotation : t.rotation;
        var current = (Vector3)jb.Position;
        var currentRotation = (Quaternion)jb.Orientation;
        var delta = target - current;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            rb.StillSteps = 0;
            Wake(rb, jb);
            jb.Position = target;
            jb.Orientation = targetRotation;
            jb.Velocity = Vector3.Zero;
            jb.AngularVelocity = Vector3.Zero;
            return;
        }

        var velocity = delta / dt;
        if (velocity != (Vector3)jb.Velocity)
        {
            jb.Velocity = velocity;
        }

        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        if (turn.W < 0)
        {
            turn = -turn;
        }

        var sinHalf = MathF.Sqrt((turn.X * turn.X) + (turn.Y * turn.Y) + (turn.Z * turn.Z));
        var angular = Vector3.Zero;
        if (sinHalf > 1e-6f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt);
        }

        if (angular != (Vector3)jb.AngularVelocity)
        {
            jb.AngularVelocity = angular;
        }

        // A kinematic body that stays put sleeps after one still step awake (which finds what it already
        // overlaps): Jitter2 would otherwise integrate it every step. Pairs with it are still found from
        // the moving side, and resting pairs are kept.
        if (velocity == Vector3.Zero && angular == Vector3.Zero)
        {
            rb.StillSteps++;
            if (rb.StillSteps > 1 && jb.IsActive && !rb.WakeRequested)
            {
                jb.SetActivationState(false);
            }
        }
        else
        {
            rb.StillSteps = 0;
            Wake(rb, jb);
        }
    }

    private static void Wake(Rigidbody rb, Jitter2.Dynamics.RigidBody jb)
    {
        if (!jb.IsActive && !rb.SleepRequested)
        {
            jb.SetActivationState(true);
        }
    }

    // Same order as the Jitter2 step (gravity, move, damping), for worlds where nothing can touch.
    private void Integrate(float dt)
    {
        var g = Physics.gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Body!;
            if (rb.IsSleeping())
            {
                continue;
            }

            var v = (Vector3)jb.Velocity;
            var w = (Vector3)jb.AngularVelocity;
            if (!rb.AppliedKinematic)
            {
                if (rb.useGravity)
                {
                    jb.Velocity = v + (g * dt);
                    v = jb.Velocity;
                }
            }

            if (v != Vector3.Zero)
            {
                jb.Position = (Vector3)jb.Position + (v * dt);
            }

            // A spin too slow to give its axis a length turns nothing.
            var rate = w.Length();
            if (rate > MinSpin)
            {
                var spin = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
                jb.Orientation = Quaternion.Normalize(spin * (Quaternion)jb.Orientation);
            }

            if (!rb.AppliedKinematic)
            {
                var (linear, angular) = jb.Damping;
                if (linear > 0 && v != Vector3.Zero)
                {
                    jb.Velocity = v * (1 - linear);
                }

                if (angular > 0 && w != Vector3.Zero)
                {
                    jb.AngularVelocity = w * (1 - angular);
                }
            }
        }
    }

    private void SettleSleepRequests()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.SleepRequested = false;
            rb.WakeRequested = false;
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Body!;
            if (rb.AppliedKinematic)
            {
                if (rb.HasMoveTarget || rb.HasRotationTarget)
                {
                    rb.transform.SetPositionAndRotation(jb.Position, jb.Orientation);
                    rb.HasMoveTarget = false;
                    rb.HasRotationTarget = false;
                }

                continue;
            }

            if (rb.IsSleeping())
            {
                continue;
            }

            var t = rb.transform;
            t.SetPositionAndRotation(jb.Position, jb.Orientation);
            rb.WrittenPosition = t.position;
            rb.WrittenRotation = t.rotation;
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb)
        {
            return false;
        }

        var a = sa.Owner;
        var b = sb.Owner;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body))
        {
            return false;
        }

        if (Physics.GetIgnoreLayerCollision(a.BuiltKey.Layer, b.BuiltKey.Layer))
        {
            return false;
        }

        if (!a.isTrigger && !b.isTrigger)
        {
            return true;
        }

        // Trigger volumes need a rigid body on one side; they are tested exactly here and never collide.
        if (a.Body is null && b.Body is null)
        {
            return false;
        }

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
        {
            TouchTrigger(a, b);
        }

        return false;
    }

    // A body held in the play plane is met along the plane. Jitter2 inverts the effective mass of each contact
    // direction, and a direction that points (all but) along an axis the body cannot move in has a near-zero one:
    // a normal a hair out of the plane gives a tangent that is almost the locked axis, its mass comes out
    // infinite, and a body resting against it gets a NaN velocity. So the normal is put in the plane.
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_meshEdgeFilter is not null && !_meshEdgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (!HeldInPlane(shapeA.RigidBody) && !HeldInPlane(shapeB.RigidBody))
        {
            return true;
        }

        var inPlane = MathF.Sqrt((normal.X * normal.X) + (normal.Y * normal.Y));

        // A push straight along z cannot move a body held in the plane.
        if (inPlane < MinInPlaneNormal)
        {
            return false;
        }

        penetration *= inPlane;
        normal = new JVector(normal.X / inPlane, normal.Y / inPlane, 0f);
        return true;
    }

    private static bool HeldInPlane(Jitter2.Dynamics.RigidBody body) =>
        body.MotionType == MotionType.Dynamic && (body.AllowedMotion & MotionAxes.LinearZ) == 0;

    // New pairs are taken here, before the solver, so a contact predicted by the sweep is not missed.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (_byShape.TryGetValue(cd.Key.Key1, out var first) && _byShape.TryGetValue(cd.Key.Key2, out var second))
        {
            TouchCollision(first, second, ref cd);
        }
    }

    private void CollectContacts()
    {
        var contacts = World.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }

            if (!_byShape.TryGetValue(cd.Key.Key1, out var first) || !_byShape.TryGetValue(cd.Key.Key2, out var second))
            {
                continue;
            }

            TouchCollision(first, second, ref cd);
        }
    }
}
