using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A pad that speeds a ball up by half, or sends it along the pad's right axis at the bounce speed.</summary>
public sealed class SpeedUpTrigger : Behaviour
{
    public const float SpeedMultiplier = 1.5f;

    public bool _changeDirection;

    public PieceEffect? _effect;

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = BallController.Of(other);
        if (ball?.Rigidbody is not { } body)
        {
            return;
        }

        body.velocity = _changeDirection ? transform.right * BallController.GetDefaultForce : body.velocity * SpeedMultiplier;
        _effect?.Play();
    }
}
