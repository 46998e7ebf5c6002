using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A piece's reaction: a burst of particles in its colour, one of the piece sounds and a punch of the piece's
/// look. A copy made for a piece that is going away (a bomb, a broken wall) plays once when it wakes and then
/// removes itself.
/// </summary>
public sealed class PieceEffect : Behaviour
{
    public Color color = Color.white;

    public int count = 16;

    public float speed = 5f;

    public float size = 0.25f;

    public float lifetime = 0.5f;

    public PieceSound sound;

    /// <summary>The look that is punched (none: no punch).</summary>
    public Transform? punchTarget;

    public float punch = 0.25f;

    /// <summary>Plays each time it becomes active (a sparkle that is shown, a copy that is made).</summary>
    public bool playOnEnable;

    /// <summary>A one-shot copy: destroys itself when its particles are done.</summary>
    public bool destroyWhenDone;

    private ParticleSystem? _particles;
    private AudioSource? _audio;
    private Vector3 _punchScale;

    public void Play()
    {
        _particles?.Play();
        if (_audio?.clip is not null)
        {
            _audio.Play();
        }

        if (punchTarget is not null)
        {
            DOTween.Kill(punchTarget);
            punchTarget.localScale = _punchScale;
            punchTarget.DOPunchScale(_punchScale * punch, 0.3f, 8, 0.8f);
        }
    }

    protected override void Awake()
    {
        _particles = GetComponent<ParticleSystem>() ?? gameObject.AddComponent<ParticleSystem>();
        ParticleBurst.Configure(
            _particles, count, speed, lifetime, size, size * 0.3f, gravity: 0.8f, color,
            destroyWhenDone ? ParticleSystemStopAction.Destroy : ParticleSystemStopAction.None);
        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _audio.playOnAwake = false;
        _audio.clip = PieceSounds.Get(sound);
        if (punchTarget is not null)
        {
            _punchScale = punchTarget.localScale;
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }
}
