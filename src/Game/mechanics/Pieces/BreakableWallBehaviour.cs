using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A wall that takes <see cref="_wallHealth"/> ball hits: each hit before the last shows the next crack stage
/// and plays the hit reaction, the last one shatters it.
/// </summary>
public sealed class BreakableWallBehaviour : MechanicBaseBehaviour
{
    public int _wallHealth = 1;

    public GameObject? _wallDestructionParticle;

    public GameObject? _hitReactionParticle;

    /// <summary>The crack stage after each hit; left empty, the wall draws one per hit it can take before breaking.</summary>
    public List<Texture2D> _wallTextures = new();

    private int _tempWallHealth;
    private Renderer? _renderer;
    private Collider? _collider;

    public BreakableWallBehaviour()
    {
        _mechanicType = MechanicType.WallBreakable;
    }

    /// <summary>Hits left before the wall breaks.</summary>
    public int HitsLeft => _tempWallHealth;

    protected override void Awake()
    {
        _tempWallHealth = _wallHealth;
        _renderer = GetComponentInChildren<Renderer>();
        _collider = GetComponent<Collider>();
        if (_wallTextures.Count == 0)
        {
            _wallTextures.Add(PieceTextures.Cracks(0, _wallHealth));
            for (var hits = 1; hits < _wallHealth; hits++)
            {
                _wallTextures.Add(PieceTextures.Cracks(hits, _wallHealth));
            }
        }

    }

    // The look dresses the renderer when it wakes; the first stage goes on once everything has woken.
    protected override void Start()
    {
        if (_renderer?.material is { } material)
        {
            material.mainTexture = _wallTextures[0];
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_tempWallHealth <= 0 || BallController.Of(collision.collider) is null)
        {
            return;
        }

        _tempWallHealth -= 1;
        if (_tempWallHealth == 0)
        {
            if (_collider is not null)
            {
                _collider.enabled = false;
            }

            Spawn(_wallDestructionParticle);
            Destroy(gameObject);
            return;
        }

        Spawn(_hitReactionParticle);
        var taken = _wallHealth - _tempWallHealth;
        if (taken < _wallTextures.Count && _renderer?.material is { } material)
        {
            material.mainTexture = _wallTextures[taken];
        }
    }

    private void Spawn(GameObject? effect)
    {
        if (effect is not null)
        {
            Instantiate(effect, transform.position, transform.rotation, transform.parent).SetActive(true);
        }
    }
}
