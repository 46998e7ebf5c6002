using System.Collections;
using System.Numerics;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A ring of projectiles around the ball: from the first launch after it is granted, every
/// <see cref="_projectileInterval"/> seconds of game time a volley of <see cref="_projectileAmount"/> flies out
/// in all directions, popping the balloons it crosses. The times are counted in physics steps, so a volley leaves
/// at the same step at any frame rate.
/// </summary>
public sealed class ProjectilePowerup : BallPowerup
{
    public float _projectileAmount = 5f;

    public float _projectileInterval = 5f;

    public GameObject? _projectileTemplate;

    /// <summary>The sound of a volley leaving (may be empty).</summary>
    public AudioSource? _volleySound;

    private readonly List<Projectile> _projectiles = new();
    private readonly WaitForFixedSeconds _firstWait = new(0.5f);
    private readonly WaitForFixedSeconds _resetWait = new(0.1f);
    private WaitForFixedSeconds? _intervalWait;
    private bool _isActive;

    public bool IsActive => _isActive;

    public IReadOnlyList<Projectile> Projectiles => _projectiles;

    public override void Initialize()
    {
        if (_isActive || _projectileTemplate is null)
        {
            return;
        }

        _isActive = true;

        // The ring flies free of the ball: pieces take whatever sits below a ball for the ball itself.
        var holder = GetComponentInParent<LevelBehaviour>()?.transform;
        for (var i = 0; i < _projectileAmount; i++)
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 360f / _projectileAmount * (MathF.PI / 180f));
            var copy = Instantiate(_projectileTemplate, transform.position, rotation, holder);
            copy.SetActive(false);
            var projectile = copy.GetComponent<Projectile>() ?? copy.AddComponent<Projectile>();
            projectile.Launcher = transform;
            _projectiles.Add(projectile);
        }

        _intervalWait = new WaitForFixedSeconds(_projectileInterval);
        if (_volleySound is not null)
        {
            _volleySound.clip = GameSounds.ProjectileZap;
            _volleySound.playOnAwake = false;
        }

        StartCoroutine(Volleys());
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _projectiles.Count; i++)
        {
            if (_projectiles[i].IsAlive())
            {
                Destroy(_projectiles[i].gameObject);
            }
        }
    }

    private IEnumerator Volleys()
    {
        yield return _firstWait;
        while (true)
        {
            SetProjectilesActive(true);
            _volleySound?.Play();
            yield return _intervalWait;
            SetProjectilesActive(false);
            yield return _resetWait;
        }
    }

    private void SetProjectilesActive(bool active)
    {
        for (var i = 0; i < _projectiles.Count; i++)
        {
            _projectiles[i].gameObject.SetActive(active);
        }
    }
}
