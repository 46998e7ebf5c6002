using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>The ball's power-ups: grants one (a chosen or a random one) and takes them all away.</summary>
public sealed class BallPowerupController : Behaviour
{
    /// <summary>The power-up objects below the ball, in <see cref="Data.PowerupName"/> order.</summary>
    public BallPowerup[] _powerUps = Array.Empty<BallPowerup>();

    /// <summary>Plays when a power-up is granted (may be empty).</summary>
    public ParticleSystem? _grantParticles;

    public AudioSource? _grantSound;

    /// <summary>What jolts when a power-up is granted: the ball's model, not its collider.</summary>
    public Transform? _punchTarget;

    private int _lastPowerupIndex = -1;

    /// <summary>The power-up granted last, or -1.</summary>
    public int LastPowerupIndex => _lastPowerupIndex;

    public void ActivatePowerup(int index)
    {
        if ((uint)index >= (uint)_powerUps.Length || _powerUps[index] is null)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the ball '{name}' has {_powerUps.Length} power-ups");
        }

        _powerUps[index].gameObject.SetActive(true);
        _lastPowerupIndex = index;
        _grantParticles?.Play();
        _grantSound?.Play();
        if (_punchTarget is not null)
        {
            _punchTarget.DOPunchScale(0.35f, 0.45f, vibrato: 6);
        }
    }

    /// <summary>Grants one of the power-ups, each as likely; answers its index (-1 when the ball has none).</summary>
    public int ActivateRandomPowerup()
    {
        if (_powerUps.Length == 0)
        {
            return -1;
        }

        var index = Random.Range(0, _powerUps.Length);
        ActivatePowerup(index);
        return index;
    }

    public void ClearAllPowerUps()
    {
        for (var i = 0; i < _powerUps.Length; i++)
        {
            if (_powerUps[i] is { } powerup && powerup.gameObject.activeSelf)
            {
                powerup.gameObject.SetActive(false);
            }
        }
    }

    protected override void Awake()
    {
        if (_grantParticles is not null)
        {
            ParticleBurst.Configure(_grantParticles, count: 24, speed: 3.5f, lifetime: 0.6f, size: 0.22f, endSize: 0.02f, gravity: 0f, new Color(1f, 0.85f, 0.25f));
            ParticleBurst.Presize(_grantParticles, 24);
        }

        if (_grantSound is not null)
        {
            _grantSound.clip = GameSounds.Powerup;
            _grantSound.playOnAwake = false;
        }
    }
}
