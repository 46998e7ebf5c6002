using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The benchmark level built on Jitter2 alone, as the floor for our adapter, and the same world in behaviour:
/// the shapes and bodies made in the order ours makes them, the same world settings, damping, plane constraint
/// and in-plane contact normals, stepped single-threaded; still balloons asleep, platforms moved by velocity to
/// the same places at the same steps; trigger pairs tested exactly in the broad-phase filter and recorded,
/// never collided; the ball bounced after the step, once per contact that began, in the order ours delivers them.
/// </summary>
internal sealed class JitterLevelWorld : IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    private readonly World _world;
    private readonly INarrowPhaseFilter? _edgeFilter;
    private readonly JBody _ball;
    private readonly JBody[] _platforms = new JBody[LevelLayout.Platforms];
    private readonly Dictionary<(ulong, ulong), int> _triggerPairs = new();
    private readonly List<Began> _began = new();
    private readonly List<Touch> _touches = new();
    private int _stamp;
    private float _t;

    public JitterLevelWorld(int walls, float dt)
    {
        _world = new World { BroadPhaseFilter = this, AllowDeactivation = true };
        _world.SubstepCount = 1;
        _world.SolverIterations = (6, 4);
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = Physics.gravity;
        _edgeFilter = _world.NarrowPhaseFilter;
        _world.NarrowPhaseFilter = this;

        // Ours makes every shape in collider order (walls, balloons, platforms, ball), the moving bodies first
        // and each wall's static body as its shape is placed: ids, and so the solver's order, come out the same.
        var wallLayer = LayerMask.NameToLayer("Wall");
        var wallShapes = new RigidBodyShape[walls];
        for (var i = 0; i < walls; i++)
        {
            wallShapes[i] = new BoxShape(LevelLayout.Wall(i).Size);
        }

        var balloonShapes = new RigidBodyShape[LevelLayout.Balloons];
        for (var i = 0; i < balloonShapes.Length; i++)
        {
            balloonShapes[i] = new SphereShape(LevelLayout.BalloonRadius);
        }

        var platformShapes = new RigidBodyShape[_platforms.Length];
        for (var i = 0; i < platformShapes.Length; i++)
        {
            platformShapes[i] = new BoxShape(LevelLayout.PlatformSize);
        }

        var ballShape = new SphereShape(LevelLayout.BallRadius);

        var balloonLayer = LayerMask.NameToLayer("Balloon");
        var balloons = new JBody[balloonShapes.Length];
        for (var i = 0; i < balloons.Length; i++)
        {
            balloons[i] = Moving(new Part(balloonLayer, true, true, walls + i), MotionType.Kinematic, LevelLayout.Balloon(i));
        }

        for (var i = 0; i < _platforms.Length; i++)
        {
            _platforms[i] = Moving(new Part(wallLayer, false, true, walls + balloons.Length + i), MotionType.Kinematic, LevelLayout.Platform(i, 0));
        }

        _ball = Moving(new Part(LayerMask.NameToLayer("Ball"), false, true, int.MaxValue), MotionType.Dynamic, Vector3.Zero);
        _ball.AffectedByGravity = false;
        _ball.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
        _ball.Velocity = LevelLayout.BallVelocity;

        for (var i = 0; i < walls; i++)
        {
            var wall = _world.CreateRigidBody();
            wall.Tag = new Part(wallLayer, false, false, i);
            wall.MotionType = MotionType.Static;
            wall.Position = LevelLayout.Wall(i).Position;
            wall.Friction = 0;
            wall.Restitution = 0;
            wall.AddShape(wallShapes[i], MassInertiaUpdateMode.Preserve);
        }

        for (var i = 0; i < balloons.Length; i++)
        {
            Shape(balloons[i], balloonShapes[i]);

            // Nothing moves a balloon here: it sleeps, as ours puts a still kinematic body to sleep.
            balloons[i].SetActivationState(false);
        }

        for (var i = 0; i < _platforms.Length; i++)
        {
            Shape(_platforms[i], platformShapes[i]);
        }

        Shape(_ball, ballShape);
        var angular = 0.05f * dt / (1 + (0.05f * dt));
        _ball.Damping = (0, angular);
        foreach (var body in balloons)
        {
            body.Damping = (0, angular);
        }

        foreach (var body in _platforms)
        {
            body.Damping = (0, angular);
        }

        _ball.BeginCollide += OnBeginCollide;
        _ball.EndCollide += OnEndCollide;
    }

    public int Bounces { get; private set; }

    public Vector3 BallPosition => _ball.Position;

    public void Step(float dt)
    {
        _t += dt;
        for (var i = 0; i < _platforms.Length; i++)
        {
            var p = _platforms[i];
            p.Velocity = (LevelLayout.Platform(i, _t) - (Vector3)p.Position) / dt;
        }

        var before = (Vector3)_ball.Velocity;
        _began.Clear();
        _stamp++;
        _world.Step(dt, false);

        // A contact that kept its arbiter through a step without touching points begins again when they come back.
        for (var i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            if ((touch.Arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0)
            {
                if (!touch.Touching)
                {
                    Begin(touch.Arbiter, touch.Order);
                }

                touch.Touching = true;
                touch.Stamp = _stamp;
            }
            else if (touch.Stamp != _stamp)
            {
                touch.Touching = false;
            }

            _touches[i] = touch;
        }

        // Contacts that began are answered in the order of the other body's making, as ours sorts its callbacks.
        _began.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        for (var i = 0; i < _began.Count; i++)
        {
            var b = _began[i];
            _ball.Velocity = LevelLayout.Bounce(before - b.OtherVelocity, b.Normal, _ball.Velocity);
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

    // The ball is held in the play plane: a contact pushes it along the plane (a normal a hair out of it would
    // meet the locked axis with no mass to move).
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_edgeFilter is not null && !_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (!ReferenceEquals(shapeA.RigidBody, _ball) && !ReferenceEquals(shapeB.RigidBody, _ball))
        {
            return true;
        }

        var inPlane = MathF.Sqrt((normal.X * normal.X) + (normal.Y * normal.Y));
        if (inPlane < 1e-3f)
        {
            return false;
        }

        penetration *= inPlane;
        normal = new JVector(normal.X / inPlane, normal.Y / inPlane, 0f);
        return true;
    }

    private JBody Moving(Part part, MotionType motion, Vector3 position)
    {
        var body = _world.CreateRigidBody();
        body.Tag = part;
        body.Position = position;
        body.Friction = 0;
        body.Restitution = 0;
        body.MotionType = motion;
        return body;
    }

    private static void Shape(JBody body, RigidBodyShape shape)
    {
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(1);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var other = ReferenceEquals(arbiter.Body1, _ball) ? arbiter.Body2 : arbiter.Body1;
        var order = ((Part)other.Tag!).Order;
        Begin(arbiter, order);
        _touches.Add(new Touch { Arbiter = arbiter, Order = order, Touching = true, Stamp = _stamp });
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (ReferenceEquals(_touches[i].Arbiter, arbiter))
            {
                _touches.RemoveAt(i);
                return;
            }
        }
    }

    // Arbiters are pooled: what the bounce needs is copied here.
    private void Begin(Arbiter arbiter, int order)
    {
        ref var cd = ref arbiter.Handle.Data;
        var other = ReferenceEquals(arbiter.Body1, _ball) ? arbiter.Body2 : arbiter.Body1;
        if (FirstNormal(ref cd, out var normal))
        {
            var otherVelocity = other.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)other.Velocity;
            _began.Add(new Began(order, normal, otherVelocity));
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

    private struct Touch
    {
        public Arbiter Arbiter;
        public int Order;
        public int Stamp;
        public bool Touching;
    }

    private readonly record struct Began(int Order, Vector3 Normal, Vector3 OtherVelocity);

    private sealed record Part(int Layer, bool Trigger, bool Moves, int Order);
}
