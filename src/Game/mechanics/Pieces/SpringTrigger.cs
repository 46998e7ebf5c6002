using System.Collections;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Helpers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A solid spring: a ball that hits it leaves at speed 5 along its direction and is pushed along the spring's
/// up axis for 0.15 s, passing through the spring meanwhile.
/// </summary>
public sealed class SpringTrigger : Behaviour
{
    public const float HitSpeed = 5f;
    public const float PushSeconds = 0.15f;

    public float _windForce = 100f;

    public Transform? _coilSpring;

    public PieceEffect? _effect;

    private Vector3 _initScale = Vector3.One;
    private Collider[] _colliders = Array.Empty<Collider>();

    protected override void Awake()
    {
        _colliders = GetComponentsInChildren<Collider>(true);
        if (_coilSpring is not null)
        {
            _initScale = _coilSpring.localScale;
        }
    }

    // A design aid: holding J wobbles every coil, to see the springs of a level at a glance. No effect on play.
    protected override void Update()
    {
        if (_coilSpring is not null && Input.GetKey(KeyCode.J))
        {
            DOTween.Kill(_coilSpring);
            _coilSpring.localScale = _initScale;
            _coilSpring.DOPunchScale(new Vector3(0, 0.5f, 0), 0.25f, 15, 1f);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = BallController.Of(collision.collider);
        if (ball?.Rigidbody is not { } body)
        {
            return;
        }

        if (_coilSpring is not null)
        {
            DOTween.Kill(_coilSpring);
            _coilSpring.localScale = _initScale;
            var coil = _coilSpring;
            var scale = _initScale;
            coil.DOPunchScale(new Vector3(0, 1, 0), 0.25f, 10, 1f).OnComplete(() => coil.localScale = scale);
        }

        _effect?.Play();

        // The direction the ball came in with: the contact has already taken out its speed into the spring.
        var incoming = ball.LastFrameVelocity.LengthSquared() > 1e-8f ? ball.LastFrameVelocity : body.velocity;
        var direction = incoming.LengthSquared() > 1e-8f ? Vector3.Normalize(incoming) : transform.up;
        body.velocity = (direction * HitSpeed) + (transform.up * (_windForce * Time.deltaTime));
        SetColliders(false);
        StartCoroutine(Push(body));
    }

    private IEnumerator Push(Rigidbody body)
    {
        var elapsed = 0f;
        while (true)
        {
            yield return GameHelper.EndOfFrame;
            body.velocity += transform.up * (_windForce * Time.deltaTime);
            elapsed += Time.deltaTime;
            if (elapsed >= PushSeconds)
            {
                SetColliders(true);
                HapticController.StopCustomEndlessHaptic();
                yield break;
            }
        }
    }

    private void SetColliders(bool on)
    {
        for (var i = 0; i < _colliders.Length; i++)
        {
            _colliders[i].enabled = on;
        }
    }
}
