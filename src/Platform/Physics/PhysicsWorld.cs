/*
 * Mirrors tracked Rigidbody and Collider components into a Jitter2 world, comparing each with a
 * snapshot of what it was last given. Sync drives the work in a fixed order: queued bodies, then
 * colliders, then the mass of bodies whose shapes changed, then joints. A collider's shape goes on
 * the tracked Rigidbody at or above its object, or else on a static body of its own. Adding or
 * removing a body's shape queues that body again, which is how the mass pass finds it within the
 * same Sync. The Queued flag on a component must agree with its presence in the matching queue.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Platform.Logging;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.PhysicsEngine;

/// <summary>
/// One scene's physics: a Jitter2 world plus the bookkeeping that keeps it in step with the scene's
/// rigid bodies and colliders. Components register while their object is active; what they ask for
/// (enabled, shape, layer, kinematic, mass...) is reconciled with the world before every step and query.
/// Only what changed is reconciled: a component queues itself when one of its settings, its object's layer
/// or (for a collider) its transform or one above it changes, and the queue is taken in the order the
/// components were tracked, so the world is built in the same order as if every one were looked at.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    // A kinematic body whose transform jumps further than this in one step is placed, not swept.
    private const float TeleportDistance = 2f;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _changedColliders = new();
    private readonly List<Rigidbody> _changedBodies = new();
    private readonly List<MeshCollider> _meshColliders = new();
    /// <summary>
    /// Leads from a Jitter2 shape id back to its collider; AddShape and RemoveShape keep it to
    /// shapes that are currently built.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly INarrowPhaseFilter? _meshEdgeFilter;
    /// <summary>
    /// Bumped whenever a body is tracked or untracked; a collider whose ResolvedVersion differs
    /// must look up its body again.
    /// </summary>
    private int _attachVersion;
    /// <summary>
    /// Number of colliders that have a static body of their own, kept so that ShapedBodies need not
    /// scan the colliders.
    /// </summary>
    private int _staticShapes;
    /// <summary>
    /// One counter for bodies and colliders alike. A component that leaves and returns gets a new,
    /// higher number and so goes to the end of the order.
    /// </summary>
    private long _trackOrder;

    // A body came or went: every collider looks again for the body it moves with.
    private bool _resolveAll;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        World = new World
        {
            BroadPhaseFilter = this,
            AllowDeactivation = true,
        };
        World.SubstepCount = 1;
        World.SolverIterations = (6, 4);

        // Jitter2 finds pairs through a table hashed with the process's random seed, so they come out in another
        // order in each run; solved in that order, the same throw ends differently from one run to the next.
        World.SolveMode = SolveMode.Deterministic;
        // The filter the world came with has to be read before the next line replaces it, or this
        // field would refer back to this object.
        _meshEdgeFilter = World.NarrowPhaseFilter;
        World.NarrowPhaseFilter = this;
        // One delegate is kept and subscribed to every body, so creating a body does not allocate
        // another.
        _onBeginCollide = OnBeginCollide;
    }

    public Scene Scene { get; }

    public World World { get; }

    public bool IsDisposed { get; private set; }

    public int ColliderCount => _colliders.Count;

    /// <summary>Colliders and bodies brought in line by the last <see cref="Sync"/>.</summary>
    public int SyncedColliders { get; private set; }

    public int SyncedBodies { get; private set; }

    public void Track(Collider collider)
    {
        // Tracking twice changes nothing, so the collider keeps its place in the order and is not
        // listed a second time.
        if (collider.World == this)
        {
            return;
        }

        // A component belongs to one world at a time. Leaving the old one first takes its shape
        // out there and clears Queued, so that it can be queued here.
        collider.World?.Untrack(collider);
        collider.World = this;
        // The attach version counts up from 0, so -1 cannot match it and the first sync has to
        // look for a body.
        collider.ResolvedVersion = -1;
        collider.TrackOrder = ++_trackOrder;
        _colliders.Add(collider);
        collider.transform.Colliders.Add(collider);
        if (collider is MeshCollider mesh)
        {
            _meshColliders.Add(mesh);
        }

        collider.MarkChanged();
    }

    public void Track(Rigidbody body)
    {
        if (body.World == this)
        {
            return;
        }

        body.World?.Untrack(body);
        body.World = this;
        body.TrackOrder = ++_trackOrder;
        _bodies.Add(body);
        // A new body may become the owner of colliders that did not change themselves, so their
        // cached lookups are made stale and the next Sync visits all of them.
        _attachVersion++;
        _resolveAll = true;
        // Must follow the assignment of World: MarkChanged does nothing for a body without one.
        body.MarkChanged();
    }

    public void Untrack(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        // Done while the collider still knows its Body, because RemoveShape needs it to find the
        // body that carries the shape.
        RemoveShape(collider);
        _colliders.Remove(collider);
        collider.transform.Colliders.Remove(collider);
        if (collider is MeshCollider mesh)
        {
            _meshColliders.Remove(mesh);
        }

        // A stale entry would make Sync process a collider that has left, and a flag left set
        // would claim a queue place it no longer has.
        if (collider.Queued)
        {
            collider.Queued = false;
            _changedColliders.Remove(collider);
        }

        collider.World = null;
    }

    public void Untrack(Rigidbody body)
    {
        if (body.World != this)
        {
            return;
        }

        if (body.Body is { } jb)
        {
            // The velocity survives a move to another scene or a later re-activation.
            if (!body.VelocityStored)
            {
                // If a velocity is already stored, it was set and not yet applied, so it takes
                // precedence over the one the body has now.
                body.StoredVelocity = jb.Velocity;
                body.StoredAngularVelocity = jb.AngularVelocity;
                body.VelocityStored = true;
            }

            // Runs backwards because RemoveShape takes the collider out of this same list; going
            // forwards would skip entries.
            for (var i = body.Colliders.Count - 1; i >= 0; i--)
            {
                RemoveShape(body.Colliders[i]);
            }

            World.Remove(jb);
            body.Body = null;
        }

        _bodies.Remove(body);
        // Checked only after the shapes are gone, since RemoveShape may have queued this body a
        // moment ago.
        if (body.Queued)
        {
            body.Queued = false;
            _changedBodies.Remove(body);
        }

        body.World = null;
        _attachVersion++;
        _resolveAll = true;
    }

    public void Enqueue(Collider collider) => _changedColliders.Add(collider);

    /// <summary>
    /// Does not look for duplicates: the caller sets Queued first and calls only when it was clear,
    /// as Rigidbody.MarkChanged does.
    /// </summary>
    public void Enqueue(Rigidbody body) => _changedBodies.Add(body);

    /// <summary>Brings the Jitter2 world in line with what the components ask for.</summary>
    public void Sync()
    {
        if (IsDisposed)
        {
            return;
        }

        // A mesh does not know its colliders: an edited one is noticed by its version.
        for (var i = 0; i < _meshColliders.Count; i++)
        {
            var m = _meshColliders[i];
            // A mesh collider with no shape has no built version to compare, so this check passes
            // it by.
            if (m.Shape is not null && m.ShapeVersion != m.BuiltKey.Version)
            {
                m.MarkChanged();
            }
        }

        // This is the live queue, not a copy: bodies that SyncColliders adds show up in the loops
        // further down. Queued stays set until the end, so a body already listed is not added
        // again.
        var bodies = _changedBodies;
        SortByTrackOrder(CollectionsMarshal.AsSpan(bodies), static rb => rb.TrackOrder);
        // Taken before the colliders are synced, so bodies that join only because of a shape
        // change are not counted.
        SyncedBodies = bodies.Count;
        for (var i = 0; i < bodies.Count; i++)
        {
            SyncBody(bodies[i]);
        }

        SyncColliders();

        // Bodies whose shapes changed above joined the list.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
        }

        // A body asked to sleep is held asleep at every step until the request is settled.
        var kept = 0;
        // Compacts the queue in place. With A, B, C queued and only B asking to sleep, B moves to
        // index 0, kept ends at 1 and the last two slots are cut. B keeps its Queued flag because
        // it is still listed.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SleepRequested)
            {
                bodies[kept++] = rb;
            }
            else
            {
                rb.Queued = false;
            }
        }

        bodies.RemoveRange(kept, bodies.Count - kept);
        SyncJoints();
    }

    private void SyncColliders()
    {
        var changed = _changedColliders;
        if (_resolveAll)
        {
            _resolveAll = false;
            // The full pass below covers whatever was queued. The flags are reset before the queue
            // is emptied, or these colliders could not be queued again.
            for (var i = 0; i < changed.Count; i++)
            {
                changed[i].Queued = false;
            }

            changed.Clear();
            SyncedColliders = _colliders.Count;
            // Needs no sort: Track appends and removal keeps the order, so this list is already in
            // track order.
            for (var i = 0; i < _colliders.Count; i++)
            {
                SyncCollider(_colliders[i]);
            }

            return;
        }

        SortByTrackOrder(CollectionsMarshal.AsSpan(changed), static c => c.TrackOrder);
        SyncedColliders = changed.Count;
        for (var i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            c.Queued = false;
            SyncCollider(c);
        }

        changed.Clear();
    }

    // The queue is short and mostly in order already: an insertion sort in place allocates nothing.
    private static void SortByTrackOrder<T>(Span<T> items, Func<T, long> order)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var key = order(item);
            var j = i - 1;
            // Shifts larger keys one place right until the item fits: for 2, 5, 3 the 5 moves up
            // and 3 lands at index 1. The strict comparison leaves equal keys in their order.
            while (j >= 0 && order(items[j]) > key)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        // Links are cut by hand rather than through Untrack, which would alter the lists during
        // enumeration and take shapes one by one out of a world that is about to go. Components
        // can outlive the world, so none may keep a reference into it.
        foreach (var c in _colliders)
        {
            c.transform.Colliders.Remove(c);
            c.Queued = false;
            c.Shape = null;
            c.StaticBody = null;
            c.Body = null;
            c.World = null;
        }

        foreach (var j in _joints)
        {
            j.Constraint = null;
            j.LinkedBody = null;
            j.LinkedConnected = null;
            j.Body = null;
            j.World = null;
        }

        foreach (var b in _bodies)
        {
            b.Queued = false;
            b.Body = null;
            b.Colliders.Clear();
            b.World = null;
        }

        _colliders.Clear();
        _changedColliders.Clear();
        _meshColliders.Clear();
        _bodies.Clear();
        _changedBodies.Clear();
        _joints.Clear();
        _byShape.Clear();
        ClearPairs();
        World.Dispose();
    }

    /// <summary>
    /// Creates the Jitter2 body on first use, then applies only the settings that differ from the
    /// Applied values. Called for each queued body, and by AddShape when a shape needs a body that
    /// does not exist yet.
    /// </summary>
    private void SyncBody(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null)
        {
            jb = World.CreateRigidBody();
            jb.Tag = rb;
            jb.BeginCollide += _onBeginCollide;
            var t = rb.transform;
            jb.Position = t.position;
            jb.Orientation = t.rotation;
            // Records the starting pose as already written, so that it is not taken for a move
            // made by game code.
            rb.WrittenPosition = t.position;
            rb.WrittenRotation = t.rotation;
            rb.Body = jb;
            rb.AppliedMass = -1;
            rb.AppliedDrag = -1;
            // The Applied values are set to differ from the current settings on purpose, so that
            // each comparison below fires once for a new body.
            rb.AppliedKinematic = !rb.isKinematic;
            rb.AppliedGravity = !rb.useGravity;
            rb.AppliedConstraints = ~rb.constraints;
            rb.MassDirty = true;
            rb.StillSteps = 0;
            // Placeholder values: UpdateMass derives both from the colliders, and MassDirty
            // guarantees that it runs.
            jb.Friction = 0;
            jb.Restitution = 0;
        }

        if (rb.AppliedKinematic != rb.isKinematic)
        {
            rb.AppliedKinematic = rb.isKinematic;
            jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // Changing the motion type stops the body. A velocity stored for a body turning
            // dynamic survives, because it is applied further down, after this reset.
            jb.Velocity = Vector3.Zero;
            jb.AngularVelocity = Vector3.Zero;
            rb.MassDirty = true;
            if (rb.isKinematic)
            {
                // Turning kinematic discards a stored velocity, so it does not reappear when the
                // body becomes dynamic later.
                rb.VelocityStored = false;
            }
            else if (!rb.SleepRequested)
            {
                // A kinematic body may have been left asleep at rest; a dynamic one starts awake.
                jb.SetActivationState(true);
            }
        }

        if (rb.VelocityStored && !rb.AppliedKinematic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.StoredAngularVelocity;
            rb.VelocityStored = false;
        }

        if (rb.AppliedGravity != rb.useGravity)
        {
            rb.AppliedGravity = rb.useGravity;
            jb.AffectedByGravity = rb.useGravity;
        }

        if (rb.AppliedConstraints != rb.constraints)
        {
            rb.AppliedConstraints = rb.constraints;
            jb.AllowedMotion = ToMotionAxes(rb.constraints);
        }

        if (rb.AppliedMass != rb.mass)
        {
            rb.AppliedMass = rb.mass;
            rb.MassDirty = true;
        }

        // Bodies with a sleep request stay queued, so this runs at each Sync and puts back to
        // sleep one that something has woken.
        if (rb.SleepRequested && jb.IsActive)
        {
            jb.SetActivationState(false);
        }
    }

    /// <summary>
    /// Turns drag into the fraction of velocity lost per step: drag 2 with a step of 0.02 gives
    /// 0.04 / 1.04, about 0.038. The Jitter2 body must already exist.
    /// </summary>
    private void ApplyDamping(Rigidbody rb, float dt)
    {
        // The step length is compared too, because the same drag gives another fraction when dt
        // changes.
        if (rb.AppliedDrag == rb.drag && rb.AppliedAngularDrag == rb.angularDrag && rb.AppliedStep == dt)
        {
            return;
        }

        rb.AppliedDrag = rb.drag;
        rb.AppliedAngularDrag = rb.angularDrag;
        rb.AppliedStep = dt;

        // Drag d slows by 1 / (1 + d dt) per step.
        var linear = Math.Clamp(rb.drag * dt / (1 + (rb.drag * dt)), 0f, 1f);
        var angular = Math.Clamp(rb.angularDrag * dt / (1 + (rb.angularDrag * dt)), 0f, 1f);
        rb.Body!.Damping = (linear, angular);
    }

    private void UpdateMass(Rigidbody rb)
    {
        // Clearing the flag loses nothing when there is no body yet, as SyncBody sets it again on
        // creation.
        rb.MassDirty = false;
        var jb = rb.Body;
        if (jb is null)
        {
            return;
        }

        // Zero or negative mass is raised to a tiny positive one, the same floor AddForce divides
        // by.
        var m = MathF.Max(rb.mass, 1e-7f);
        try
        {
            jb.SetMassInertia(m);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // When Jitter2 cannot work out the inertia from the shapes, the body gets m on each
            // axis instead, whatever its form: mass 3 gives a diagonal of 3, 3, 3.
            jb.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity * m, m);
        }

        var bounce = 0f;
        var friction = 0f;
        var minExtent = float.PositiveInfinity;
        foreach (var c in rb.Colliders)
        {
            // A body has a single material, so the highest value among its colliders wins:
            // frictions 0.2 and 0.6 give 0.6.
            bounce = MathF.Max(bounce, c.bounciness);
            friction = MathF.Max(friction, c.friction);
            if (c.Shape is { } s && !c.isTrigger)
            {
                var box = s.WorldBoundingBox;
                var size = (Vector3)box.Max - (Vector3)box.Min;
                // Keeps the thinnest side of the solid shapes' world boxes: a box of 1 by 2 by 0.1
                // gives 0.1. Triggers do not count, and without a solid shape the result stays
                // infinite.
                minExtent = MathF.Min(minExtent, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }

        jb.Restitution = Math.Clamp(bounce, 0f, 1f);
        jb.Friction = MathF.Max(friction, 0f);
        rb.MinExtent = minExtent;
    }

    private void SyncCollider(Collider c)
    {
        var go = c.gameObject;
        var t = c.transform;

        // The search up the hierarchy is repeated only when bodies came or went, or when the
        // object has another parent.
        if (c.ResolvedVersion != _attachVersion || !ReferenceEquals(c.ResolvedParent, t.parent))
        {
            c.ResolvedVersion = _attachVersion;
            c.ResolvedParent = t.parent;
            var found = go.GetComponentInParent<Rigidbody>();
            // A body that is not tracked by this world does not count, and the collider is then
            // treated as static.
            c.Body = found is not null && found.World == this ? found : null;
        }

        var rb = c.Body;
        if (!c.enabled)
        {
            // The collider stays tracked. Once enabled again, its missing shape makes it count as
            // moved, so it is built from a fresh pose.
            RemoveShape(c);
            return;
        }

        // Pose and scale are read only when a transform involved has changed since the last step.
        var bt = rb is not null && !ReferenceEquals(rb.gameObject, go) ? rb.transform : null;
        var pose = t.SettledPoseVersion();
        var bodyPose = bt?.SettledPoseVersion() ?? 0;
        // Without a shape there is no built key to trust, and with another body the relative pose
        // means something else, so both cases take the full path.
        var moved = c.Shape is null || pose != c.SyncedPose || bodyPose != c.SyncedBodyPose || !ReferenceEquals(rb, c.BuiltKey.Body);
        c.SyncedPose = pose;
        c.SyncedBodyPose = bodyPose;

        var (a, b) = c.ShapeParameters();
        if (!moved)
        {
            // Unmoved: only a changed setting rebuilds the shape, compared in place to keep the common case cheap.
            if (!c.BuiltKey.SettingsMatch(rb, a, b, c.ShapeSource, c.ShapeVersion, go.layer, c.isTrigger, c.bounciness, c.friction))
            {
                // Copies the key of the last build: scale and relative pose are still valid
                // because nothing moved, so only the settings are replaced.
                var rebuilt = c.BuiltKey;
                rebuilt.Body = rb;
                rebuilt.A = a;
                rebuilt.B = b;
                rebuilt.Source = c.ShapeSource;
                rebuilt.Version = c.ShapeVersion;
                rebuilt.Layer = go.layer;
                rebuilt.Trigger = c.isTrigger;
                rebuilt.Bounciness = c.bounciness;
                rebuilt.Friction = c.friction;
                RemoveShape(c);
                AddShape(c, rebuilt);
            }

            return;
        }

        var key = default(ShapeKey);
        key.Body = rb;
        key.A = a;
        key.B = b;
        key.Source = c.ShapeSource;
        key.Version = c.ShapeVersion;
        key.Layer = go.layer;
        key.Trigger = c.isTrigger;
        key.Bounciness = c.bounciness;
        key.Friction = c.friction;
        // Scale is part of the key because the shape is created at that size; a new scale needs a
        // new shape.
        key.Scale = t.lossyScale;
        key.RelativeRotation = Quaternion.Identity;
        if (bt is not null)
        {
            // Expresses the collider's pose in the body's frame. When both move together the
            // result stays the same, so a moving body does not rebuild its shapes. With no
            // separate body transform, the position stays zero and the rotation identity.
            var inverse = Quaternion.Inverse(bt.rotation);
            key.RelativePosition = Vector3.Transform(t.position - bt.position, inverse);
            key.RelativeRotation = Quaternion.Normalize(inverse * t.rotation);
        }

        if (c.Shape is not null && !key.Matches(c.BuiltKey))
        {
            RemoveShape(c);
        }

        if (c.Shape is null)
        {
            AddShape(c, key);
            return;
        }

        // The key holds no world pose for a static collider, so one that only moved keeps its
        // shape and has its static body placed anew.
        if (c.StaticBody is { } sb)
        {
            var p = t.position;
            var r = t.rotation;
            if (p != c.StaticPosition || r != c.StaticRotation)
            {
                c.StaticPosition = p;
                c.StaticRotation = r;
                sb.Position = p;
                sb.Orientation = r;
            }
        }
    }

    private void AddShape(Collider c, in ShapeKey key)
    {
        // A shape can only be attached to an existing Jitter2 body, so a missing one is created
        // first.
        if (key.Body is { } rb && rb.Body is null)
        {
            SyncBody(rb);
        }

        var inner = c.CreateShape(key.Scale, out var localCenter, out var localRotation);
        // The shape's own centre is turned into the body's frame and then offset: relative
        // position (2, 0, 0) and centre (0, 1, 0) without rotation give (2, 1, 0).
        var translation = key.RelativePosition + Vector3.Transform(localCenter, key.RelativeRotation);
        var shape = new ColliderShape(inner, translation, Quaternion.Normalize(key.RelativeRotation * localRotation), c);
        c.BuiltKey = key;
        c.Shape = shape;

        if (key.Body is { Body: { } jb } owner)
        {
            // Preserve leaves mass and inertia alone here. The dirty flag lets UpdateMass compute
            // them once per Sync, however many shapes changed.
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            owner.MassDirty = true;
            owner.MarkChanged();
        }
        else
        {
            var sb = World.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            var t = c.transform;
            // Remembered so that SyncCollider can tell whether the static body really has to be
            // moved.
            c.StaticPosition = t.position;
            c.StaticRotation = t.rotation;
            sb.Position = c.StaticPosition;
            sb.Orientation = c.StaticRotation;
            // Static bodies do not go through UpdateMass, so their material is set here; a changed
            // friction or bounciness rebuilds the shape and comes back through this path.
            sb.Friction = MathF.Max(c.friction, 0f);
            sb.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = sb;
            _staticShapes++;
        }

        _byShape[shape.ShapeId] = c;
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        // Having no shape is a normal case, so callers need not check first.
        if (shape is null)
        {
            return;
        }

        _byShape.Remove(shape.ShapeId);
        c.Shape = null;
        if (c.StaticBody is { } sb)
        {
            // The static body exists only for this one shape and goes with it; no Rigidbody has to
            // be told.
            World.Remove(sb);
            c.StaticBody = null;
            _staticShapes--;
            return;
        }

        if (c.Body is { } rb)
        {
            rb.Body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            rb.MarkChanged();
        }
    }

    /// <summary>Bodies that carry at least one shape; fewer than two can never touch anything.</summary>
    private int ShapedBodies()
    {
        // Each static collider counts as one body, and a Rigidbody counts once however many
        // colliders it has: three static colliders and one body with two give 4.
        var n = _staticShapes;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Colliders.Count > 0)
            {
                n++;
            }
        }

        return n;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        // The flags name frozen axes but Jitter2 wants the free ones, so this starts from all and
        // clears one per flag: FreezePositionY with FreezeRotationX leaves everything but LinearY
        // and AngularX.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
