using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform;

namespace Bench;

/// <summary>
/// The preview's floor: a ghost ball's arc integrated by hand (gravity, then move, as a physics step
/// does), with a sphere sweep per segment against the level's walls held in one Jitter2 world.
/// </summary>
internal sealed class SweptArc : IDisposable
{
    private readonly World _world = new();

    public SweptArc(int walls)
    {
        for (var i = 0; i < walls; i++)
        {
            var (position, size) = LevelLayout.Wall(i);
            var wall = _world.CreateRigidBody();
            wall.Position = position;
            wall.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            wall.MotionType = MotionType.Static;
        }
    }

    public int Hits { get; private set; }

    public Vector3 Run(Vector3 start, Vector3 velocity, float dt, int steps)
    {
        var g = Physics.gravity;
        var p = start;
        for (var i = 0; i < steps; i++)
        {
            velocity += g * dt;
            var move = velocity * dt;
            var length = move.Length();
            if (length > 0)
            {
                var from = (Jitter2.LinearMath.JVector)p;
                var direction = (Jitter2.LinearMath.JVector)(move / length);
                if (_world.DynamicTree.SweepCastSphere(LevelLayout.BallRadius, from, direction, length, null, null, out _, out _, out _, out _, out _))
                {
                    Hits++;
                }
            }

            p += move;
        }

        return p;
    }

    public void Dispose() => _world.Dispose();
}
