using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The trajectory preview's floor: the preview's own algorithm on Jitter2 alone. A ghost ball flies in a second
/// world of its own, stepped by hand; after each step its path is cast as a ray against the level's walls,
/// held in a world of theirs, and every third step a dot is placed and tested for overlap with a wall,
/// until the path meets one. Stepping a world of one body costs Jitter2 most of a full step, so ours moves a
/// lone body by hand (gravity, then move); <see cref="ByHand"/> does the same here, for the tighter floor.
/// </summary>
internal sealed class JitterPreview : IDisposable
{
    private readonly World _ghostWorld = new();
    private readonly World _wallWorld = new();
    private readonly JBody _ghost;
    private readonly float _radius;

    public JitterPreview(int walls, float ghostRadius, float queryRadius, float dt, bool byHand)
    {
        _radius = queryRadius;
        ByHand = byHand;
        foreach (var world in new[] { _ghostWorld, _wallWorld })
        {
            world.SubstepCount = 1;
            world.SolverIterations = (6, 4);
            world.SolveMode = SolveMode.Deterministic;
        }

        _ghostWorld.Gravity = Physics.gravity;
        for (var i = 0; i < walls; i++)
        {
            var wall = _wallWorld.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.Position = LevelLayout.Wall(i).Position;
            wall.AddShape(new BoxShape(LevelLayout.Wall(i).Size), MassInertiaUpdateMode.Preserve);
        }

        _ghost = _ghostWorld.CreateRigidBody();
        _ghost.Friction = 0;
        _ghost.Restitution = 0;
        _ghost.AddShape(new SphereShape(ghostRadius), MassInertiaUpdateMode.Preserve);
        _ghost.SetMassInertia(1);

        // A body's default angular drag, as ours applies it.
        var angular = 0.05f * dt / (1 + (0.05f * dt));
        _ghost.Damping = (0, angular);
    }

    public bool ByHand { get; }

    /// <summary>Flies the ghost from <paramref name="start"/>; answers how many dots were placed, into <paramref name="dots"/>.</summary>
    public int Run(Vector3 start, Vector3 velocity, float dt, Vector3[] dots)
    {
        _ghost.Position = start;
        _ghost.Orientation = JQuaternion.Identity;
        _ghost.Velocity = velocity;
        _ghost.SetActivationState(true);
        var previous = start;
        var placed = 0;
        for (var i = 0; i < dots.Length; i++)
        {
            if (ByHand)
            {
                _ghost.Velocity += (JVector)(Physics.gravity * dt);
                _ghost.Position += _ghost.Velocity * dt;
            }
            else
            {
                _ghostWorld.Step(dt, false);
            }

            var at = (Vector3)_ghost.Position;
            var segment = at - previous;
            var length = segment.Length();
            var hitWall = length > 1e-6f && _wallWorld.DynamicTree.RayCast(previous, segment / length, length + _radius, null, null, out _, out _, out _);
            previous = at;
            if (i % 3 == 1)
            {
                dots[placed++] = at;
                hitWall |= Overlaps(at);
            }

            if (hitWall)
            {
                // The dot of the step that met the wall is taken back with the rest.
                return i % 3 == 1 ? placed - 1 : placed;
            }
        }

        return placed;
    }

    public void Dispose()
    {
        _ghostWorld.Dispose();
        _wallWorld.Dispose();
    }

    private bool Overlaps(Vector3 at)
    {
        var r = new Vector3(_radius);
        var sink = new OverlapSink { Sphere = SupportPrimitives.CreateSphere(_radius), At = at };
        _wallWorld.DynamicTree.Query(ref sink, new JBoundingBox(at - r, at + r));
        return sink.Hits > 0;
    }

    private struct OverlapSink : ISink<IDynamicTreeProxy>
    {
        public SupportPrimitives.Sphere Sphere;
        public JVector At;
        public int Hits;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape)
            {
                var body = shape.RigidBody;
                if (NarrowPhase.Overlap(Sphere, shape, JQuaternion.Identity, body.Orientation, At, body.Position))
                {
                    Hits++;
                }
            }
        }
    }
}
