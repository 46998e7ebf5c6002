using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Cuts the rope when a ball touches it anywhere: every element's capsule is a trigger that follows the rope's
/// shape, and the first ball to enter one tears the rope at its middle element, once. The cut snaps with a
/// burst of fibres, a sound and a jolt of the hooked item.
/// </summary>
public sealed class RopeCutterBehaviour : Behaviour
{
    public RopeChain? _rope;

    /// <summary>Fibres flying from the cut (may be empty).</summary>
    public ParticleSystem? _snapParticles;

    /// <summary>The snap sound (may be empty).</summary>
    public AudioSource? _snapSound;

    private bool _cut;

    public bool IsCut => _cut;

    /// <summary>The element the rope was torn at, or -1 while it is whole.</summary>
    public int CutElement { get; private set; } = -1;

    public void OnRopeEntered(Collider other, RopeLink link)
    {
        if (_cut || _rope is null || BallController.Of(other) is null)
        {
            return;
        }

        Cut();
    }

    /// <summary>Tears the rope at its middle element (element count / 2) and lets the rest hang or fall.</summary>
    public void Cut()
    {
        if (_cut || _rope is null || _rope.ElementCount == 0)
        {
            return;
        }

        _cut = true;
        var middle = _rope.ElementCount / 2;
        var at = _rope.Element(middle).transform.position;
        _rope.TearAt(middle);
        _rope.RebuildConstraints();
        CutElement = middle;
        React(at);
    }

    protected override void Awake()
    {
        _rope ??= GetComponent<RopeChain>();
        if (_snapParticles is not null)
        {
            ParticleBurst.Configure(_snapParticles, count: 30, speed: 5f, lifetime: 0.5f, size: 0.22f, endSize: 0.04f, gravity: 1.5f, new Color(1f, 0.84f, 0.42f));
            ParticleBurst.Presize(_snapParticles, 30);
        }

        if (_snapSound is not null)
        {
            _snapSound.clip = GameSounds.RopeSnap;
            _snapSound.playOnAwake = false;
        }
    }

    private void React(Vector3 at)
    {
        if (_snapParticles is not null)
        {
            _snapParticles.transform.position = at;
            _snapParticles.Play();
        }

        _snapSound?.Play();
        HapticController.StartHardHaptic();
        // The jolt goes to the item's look: scaling its colliders would rebuild them every frame of the punch.
        if (GetComponent<RopeBehaviour>() is { _hookedUpItem: { } item } && item.GetComponentInChildren<MeshRenderer>() is { } look)
        {
            look.transform.DOPunchScale(new Vector3(0.25f, -0.2f, 0), 0.4f, vibrato: 6);
        }
    }
}
