using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// One projectile of the ring: each volley it starts at the ball and flies straight along its own up axis,
/// pops every balloon it passes through and stops at the first other thing it touches (a burst, then hidden).
/// </summary>
public sealed class Projectile : Behaviour
{
    public float _projectileSpeed = 10f;

    /// <summary>The burst when it stops against something (may be empty).</summary>
    public ParticleSystem? _particles;

    public MeshRenderer? _meshRenderer;

    private Quaternion _startRotation;
    private bool _isActive;

    /// <summary>Where each volley starts from (the power-up on the ball).</summary>
    public Transform? Launcher { get; set; }

    public bool IsActive => _isActive;

    protected override void Awake()
    {
        _startRotation = transform.rotation;
        if (_particles is not null)
        {
            ParticleBurst.Configure(_particles, count: 10, speed: 3f, lifetime: 0.3f, size: 0.14f, endSize: 0.02f, gravity: 0f, new Color(0.45f, 0.95f, 1f));
            ParticleBurst.Presize(_particles, 10);
        }
    }

    protected override void OnEnable()
    {
        _isActive = true;
        if (Launcher is not null)
        {
            transform.SetPositionAndRotation(Launcher.position, _startRotation);
        }

        if (_meshRenderer is not null)
        {
            _meshRenderer.enabled = true;
        }
    }

    protected override void OnDisable()
    {
        _isActive = false;
        if (_meshRenderer is not null)
        {
            _meshRenderer.enabled = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (_isActive)
        {
            transform.position += Vector3.Transform(Vector3.UnitY, transform.rotation) * (_projectileSpeed * Time.fixedDeltaTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive)
        {
            return;
        }

        if (other.GetComponent<BalloonTrigger>() is { } balloon)
        {
            balloon.Pop();
            return;
        }

        Crush();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isActive)
        {
            Crush();
        }
    }

    private void Crush()
    {
        _isActive = false;
        _particles?.Play();
        if (_meshRenderer is not null)
        {
            _meshRenderer.enabled = false;
        }
    }
}
