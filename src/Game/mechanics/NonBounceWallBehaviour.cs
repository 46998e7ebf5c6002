using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A wall that kills the ball's speed: the ball does not bounce off it and drops from where it stopped.</summary>
public sealed class NonBounceWallBehaviour : Behaviour
{
    private Rigidbody? _ball;

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = BallController.Of(collision.collider);
        if (ball is null)
        {
            return;
        }

        // Only the first ball is remembered; every later contact stops that one again.
        _ball ??= ball.Rigidbody;
        if (_ball is not null)
        {
            _ball.velocity = Vector3.Zero;
        }
    }
}
