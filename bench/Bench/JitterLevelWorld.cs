/*
 * Runs the benchmark level straight on a Jitter2 world, so its step time can be set beside that of
 * the platform's own physics. The constructor builds the bodies from LevelLayout, tagging each
 * with a Part that the broad-phase filter reads back. Step steers the platforms and runs the
 * world, which calls Filter for candidate pairs and OnBeginCollide for new contacts. Those
 * callbacks only leave notes in fields; Step turns a noted hit into a bounce once the world has
 * finished.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The benchmark level built on Jitter2 alone, as the floor for our adapter: the same bodies and shapes,
/// world settings, damping and plane constraint, stepped single-threaded; kinematic bodies moved by
/// velocity; trigger pairs tested exactly in the broad-phase filter and recorded, never collided; the
/// ball's bounce applied after the step.
/// </summary>
internal sealed class JitterLevelWorld : IBroadPhaseFilter, IDisposable
{
    private readonly World _world;
    private readonly JBody _ball;
    private readonly JBody[] _platforms = new JBody[LevelLayout.Platforms];
    /// <summary>
    /// Keyed by the two shape ids in the order the filter receives them, with the stamp of the
    /// latest step in which they overlapped. Entries are not removed, so the count is of distinct
    /// pairs met so far, not of current overlaps.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _triggerPairs = new();
    private int _stamp;
    private bool _hit;
    /// <summary>
    /// Meaningful only while _hit is true; Step clears the flag but leaves the old normal here.
    /// </summary>
    private Vector3 _hitNormal;
    private float _t;

    public JitterLevelWorld(int walls, float dt)
    {
        _world = new World { BroadPhaseFilter = this, AllowDeactivation = true };
        _world.SubstepCount = 1;
        _world.SolverIterations = (6, 4);
        _world.Gravity = Physics.gravity;
        var wallLayer = LayerMask.NameToLayer("Wall");
        for (var i = 0; i < walls; i++)
        {
            var (position, size) = LevelLayout.Wall(i);
            var wall = Body(new Part(wallLayer, false, false), MotionType.Static, position, new BoxShape(size));
            wall.Friction = 0;
            wall.Restitution = 0;
        }

        var balloonLayer = LayerMask.NameToLayer("Balloon");
        for (var i = 0; i < LevelLayout.Balloons; i++)
        {
            Body(new Part(balloonLayer, true, true), MotionType.Kinematic, LevelLayout.Balloon(i), new SphereShape(LevelLayout.BalloonRadius));
        }

        for (var i = 0; i < _platforms.Length; i++)
        {
            _platforms[i] = Body(new Part(wallLayer, false, true), MotionType.Kinematic, LevelLayout.Platform(i, 0), new BoxShape(LevelLayout.PlatformSize));
        }

        _ball = Body(new Part(LayerMask.NameToLayer("Ball"), false, true), MotionType.Dynamic, Vector3.Zero, new SphereShape(LevelLayout.BallRadius));
        _ball.AffectedByGravity = false;
        _ball.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
        // Damping is the share of velocity removed per step, and 1 - x / (1 + x) equals 1 / (1 +
        // x). With dt = 0.02, x is 0.001 and about 0.000999 is removed. The value is fixed here,
        // so Step should be given the same dt as the constructor.
        var angular = 0.05f * dt / (1 + (0.05f * dt));
        _ball.Damping = (0, angular);
        _ball.Velocity = LevelLayout.BallVelocity;
        _ball.BeginCollide += OnBeginCollide;
    }

    public int Bounces { get; private set; }

    public int TriggerPairs => _triggerPairs.Count;

    public void Step(float dt)
    {
        _t += dt;
        for (var i = 0; i < _platforms.Length; i++)
        {
            var p = _platforms[i];
            // Velocity that carries the platform from where it is to its target in exactly one
            // step. Starting from the actual position keeps rounding errors from adding up; dt
            // must not be zero.
            p.Velocity = (LevelLayout.Platform(i, _t) - (Vector3)p.Position) / dt;
        }

        // Taken before the step, because the solver changes the ball's velocity on contact and the
        // bounce needs the incoming one.
        var before = (Vector3)_ball.Velocity;
        _hit = false;
        _stamp++;
        // The false keeps the step on one thread; Filter writes to a plain dictionary and relies
        // on that.
        _world.Step(dt, false);
        if (_hit)
        {
            // One bounce per step at most: if several contacts begin together, the last normal
            // noted wins. Its sign does not matter, as (0, -8, 0) reflected on (0, 1, 0) or (0,
            // -1, 0) gives (0, 8, 0).
            _ball.Velocity = LevelLayout.Bounce(before, _hitNormal, _ball.Velocity);
            Bounces++;
        }
    }

    public void Dispose() => _world.Dispose();

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return false;
        }

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        var a = (Part)ba.Tag!;
        var b = (Part)bb.Tag!;
        if (Physics.GetIgnoreLayerCollision(a.Layer, b.Layer))
        {
            return false;
        }

        if (!a.Trigger && !b.Trigger)
        {
            return true;
        }

        if (!a.Moves && !b.Moves)
        {
            return false;
        }

        // The broad phase only knows that bounding boxes touch, so the shapes are tested exactly
        // before the pair is recorded. Returning false afterwards lets the ball pass through
        // balloons without a contact.
        if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
        {
            _triggerPairs[(sa.ShapeId, sb.ShapeId)] = _stamp;
        }

        return false;
    }

    private JBody Body(Part part, MotionType motion, Vector3 position, RigidBodyShape shape)
    {
        var body = _world.CreateRigidBody();
        // Set before the shape is added, since Filter casts the tag of any body whose shape
        // reaches it.
        body.Tag = part;
        body.Position = position;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = motion;
        if (motion != MotionType.Static)
        {
            // Comes after AddShape, which was told to leave the mass alone: the inertia is worked
            // out from the attached shapes and scaled to mass 1.
            body.SetMassInertia(1);
            body.Friction = 0;
            body.Restitution = 0;
        }

        return body;
    }

    // Arbiters are pooled: the normal is copied here.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (FirstNormal(ref arbiter.Handle.Data, out var normal))
        {
            _hit = true;
            _hitNormal = normal;
        }
    }

    /// <summary>
    /// Takes the lowest-numbered contact in use. With no bit set, the normal falls through to
    /// Contact3 and means nothing; the false result tells the caller to ignore it.
    /// </summary>
    private static bool FirstNormal(ref ContactData cd, out Vector3 normal)
    {
        var used = cd.UsageMask;
        normal = (used & ContactData.MaskContact0) != 0 ? cd.Contact0.Normal
            : (used & ContactData.MaskContact1) != 0 ? cd.Contact1.Normal
            : (used & ContactData.MaskContact2) != 0 ? cd.Contact2.Normal
            : cd.Contact3.Normal;
        return (used & ContactData.MaskContactAll) != 0;
    }

    private sealed record Part(int Layer, bool Trigger, bool Moves);
}
