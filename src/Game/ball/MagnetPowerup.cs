using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A magnet on the ball: from the first launch after it is granted, every balloon within
/// <see cref="_magnetRadius"/> is pulled towards the ball with a steady force. A balloon resting kinematic is
/// set free while in range and rests again when it leaves. Its range is a trigger sphere on a body of its own,
/// so pieces never take the magnet for the ball.
/// </summary>
public sealed class MagnetPowerup : BallPowerup
{
    public float _magnetForce = 10f;

    public float _magnetRadius = 8f;

    private readonly List<Rigidbody> _balloonsRigidbody = new();
    private readonly List<Rigidbody> _kinematicBalloons = new();
    private bool _isActive;

    public bool IsActive => _isActive;

    public IReadOnlyList<Rigidbody> BalloonsInRange => _balloonsRigidbody;

    public override void Initialize() => _isActive = true;

    protected override void Awake()
    {
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.radius = _magnetRadius;
            sphere.isTrigger = true;
        }
    }

    /// <summary>Taken away (or the ball is gone): the balloons it set free rest again.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        for (var i = 0; i < _kinematicBalloons.Count; i++)
        {
            if (_kinematicBalloons[i].IsAlive())
            {
                _kinematicBalloons[i].isKinematic = true;
            }
        }

        _kinematicBalloons.Clear();
        _balloonsRigidbody.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || other.GetComponent<BalloonTrigger>() is null || other.GetComponentInParent<Rigidbody>() is not { } body)
        {
            return;
        }

        if (!_balloonsRigidbody.Contains(body))
        {
            _balloonsRigidbody.Add(body);
        }

        if (body.isKinematic && body.GetComponent<BalloonBehaviour>() is { IsPopped: false } && !_kinematicBalloons.Contains(body))
        {
            _kinematicBalloons.Add(body);
            body.isKinematic = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isActive || other.GetComponent<BalloonTrigger>() is null || other.GetComponentInParent<Rigidbody>() is not { } body)
        {
            return;
        }

        _balloonsRigidbody.Remove(body);
        if (_kinematicBalloons.Remove(body))
        {
            body.isKinematic = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_isActive)
        {
            return;
        }

        var at = transform.position;
        for (var i = _balloonsRigidbody.Count - 1; i >= 0; i--)
        {
            var body = _balloonsRigidbody[i];
            if (!body.IsAlive() || !body.gameObject.activeInHierarchy)
            {
                _balloonsRigidbody.RemoveAt(i);
                continue;
            }

            var toward = at - body.position;
            if (toward.LengthSquared() > 1e-8f)
            {
                body.AddForce(Vector3.Normalize(toward) * _magnetForce);
            }
        }
    }
}
