using System.Numerics;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A volume where the first ball that ever entered it falls along the zone's forward axis instead of down:
/// each physics step it cancels gravity (for a ball that feels it) and adds gravity's pull along forward.
/// </summary>
public sealed class GravityZoneBehaviour : MechanicBaseBehaviour
{
    public PieceEffect? _effect;

    private Rigidbody? _ball;
    private bool _ballIsIn;

    public GravityZoneBehaviour()
    {
        _mechanicType = MechanicType.GravityZone;
    }

    public bool BallIsIn => _ballIsIn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Remember(other))
        {
            _ballIsIn = true;
            _effect?.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Remember(other))
        {
            _ballIsIn = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_ballIsIn || _ball is null || !_ball.IsAlive() || _ball.isKinematic)
        {
            return;
        }

        var pull = MathF.Abs(Physics.gravity.Y);
        var acceleration = transform.forward * pull;
        if (_ball.useGravity)
        {
            acceleration += Vector3.UnitY * pull;
        }

        _ball.AddForce(acceleration, ForceMode.Acceleration);
    }

    // Only the first ball counts; answers whether the collider is that ball.
    private bool Remember(Collider other)
    {
        if (_ball is null && BallController.Of(other) is { Rigidbody: { } body })
        {
            _ball = body;
        }

        return _ball is not null && BallController.Of(other)?.Rigidbody == _ball;
    }
}
