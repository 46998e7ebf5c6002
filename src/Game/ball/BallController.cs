using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The flying blade: bounces off walls at a fixed speed, slows while the screen is held, can be caught and
/// re-aimed a few times, and decides what losing it means for the level.
/// </summary>
public sealed class BallController : Behaviour
{
    /// <summary>The bounce speed factor (speed-up pieces use it too).</summary>
    public const float GetDefaultForce = 8f;

    /// <summary>Horizontal braking while slowed, in units per second per second, and the slowest it gets.</summary>
    public const float SlowBrake = 10f;
    public const float SlowMinimumSpeed = 0.5f;

    public const string WallTag = "Wall";
    public const string OutOfBoundsTag = "OutOfBounds";

    // Text identities of walls for the loop detector, made once per wall.
    private static readonly ConditionalWeakTable<GameObject, string> _wallIds = new();
    private static int _nextWallId;

    public GameObject? _destroyParticle;

    public GameObject? _trail;

    public List<Renderer> _renderers = new();

    public Color _slowColor = new(1, 0, 0, 1);

    public GameObject? _ballModel;

    public int _reRethrowChance = 3;

    private LevelBehaviour? _levelBehaviour;
    private BallInputController? _ballInputController;
    private Vector3 _lastFrameVelocity;
    private bool _hasCollidedAnyWalls;
    private bool _isReleased;
    private bool _isSlowed;
    private bool _isThrowReady = true;
    private bool _isLost;
    private readonly List<BallMaterialData> _ballMaterialDatas = new();
    private int _tempRethrowChance;
    private bool _isMainBall;
    private bool _patternBreakActive;
    private readonly Action<bool> _onLevelComplete;
    private readonly Action<int> _onThrowReady;
    private readonly Action _onPattern;
    private static readonly EngineEvent _ballRethrowPropagation = new();

    public BallController()
    {
        _onLevelComplete = OnLevelComplete;
        _onThrowReady = OnThrowReady;
        _onPattern = TakePatternPrecaution;
    }

    /// <summary>The main ball was caught for a rethrow.</summary>
    public static event Action? BallRethrowPropagation
    {
        add => _ballRethrowPropagation.Add(value);
        remove => _ballRethrowPropagation.Remove(value);
    }

    /// <summary>This ball was caught for a rethrow, with the rethrows left.</summary>
    public event Action<int>? BallThrowReadyPropagation;

    public Rigidbody? Rigidbody { get; private set; }

    public GameObject? BallModel => _ballModel;

    public bool IsMainBall => _isMainBall;

    public bool IsReleased => _isReleased;

    public bool IsSlowed => _isSlowed;

    public bool IsThrowReady => _isThrowReady;

    public bool HasCollidedAnyWalls => _hasCollidedAnyWalls;

    /// <summary>The last ball left the arena without a star: the level is lost.</summary>
    public bool IsLost => _isLost;

    public bool PatternBreakActive => _patternBreakActive;

    public Vector3 LastFrameVelocity => _lastFrameVelocity;

    public BallInputController? BallInputController => _ballInputController;

    public IReadOnlyList<BallMaterialData> BallMaterialDatas => _ballMaterialDatas;

    /// <summary>
    /// The ball a collider belongs to: the ball on its rigid body, or, for a collider without one, a ball above it.
    /// A body of its own below a ball (a power-up's range, a projectile) is not the ball.
    /// </summary>
    public static BallController? Of(Collider collider)
    {
        var body = collider.attachedRigidbody;
        return body is not null ? body.GetComponent<BallController>() : collider.GetComponentInParent<BallController>();
    }

    /// <summary><paramref name="clampValue"/> with the sign of <paramref name="target"/> when the target is that small or smaller (zero counts as positive).</summary>
    public static float ClampMin(float target, float clampValue) =>
        MathF.Abs(target) <= clampValue ? (target < 0 ? -clampValue : clampValue) : target;

    public void OnReleased()
    {
        if (Rigidbody is not null)
        {
            Rigidbody.isKinematic = false;
        }

        _trail?.SetActive(true);
        _isReleased = true;
        if (_ballInputController is not null)
        {
            _ballInputController.IsReleased = true;
        }

        _isThrowReady = false;
    }

    public void OnThrowReady(int remaining)
    {
        if (Rigidbody is not null)
        {
            Rigidbody.isKinematic = true;
        }

        _trail?.SetActive(false);
        _isReleased = false;
        _isThrowReady = true;
    }

    public void OnLevelComplete(bool success)
    {
        if (Rigidbody is not null)
        {
            Rigidbody.isKinematic = true;
        }
    }

    public void TakePatternPrecaution() => _patternBreakActive = true;

    public void SetMainBall(bool status) => _isMainBall = status;

    public int GetCurrentRethrowChance() => _tempRethrowChance;

    public void SetCurrentRethrowChance(int n) => _tempRethrowChance = n;

    public void IncreaseRethrowChance() => _tempRethrowChance++;

    public bool DecreaseRethrowChance()
    {
        if (_tempRethrowChance <= 0)
        {
            return false;
        }

        _tempRethrowChance--;
        return true;
    }

    public void ResetRethrowChance() => _tempRethrowChance = _reRethrowChance;

    /// <summary>Leaves in <paramref name="t"/> (a unit direction) at the fixed bounce speed, never too flat nor too steep.</summary>
    public void Bounce(Vector3 t)
    {
        var v = new Vector3(ClampMin(t.X, 0.5f) * GetDefaultForce, ClampMin(t.Y, 0.5f) * GetDefaultForce, t.Z);
        if (_patternBreakActive)
        {
            v /= 3f;
            _patternBreakActive = false;
        }

        if (Rigidbody is not null)
        {
            Rigidbody.velocity = v;
        }

        _lastFrameVelocity = v;
    }

    /// <summary>Brakes the horizontal speed while the screen is held; the first slowed frame tints the ball.</summary>
    public void Slow()
    {
        if (Rigidbody is null)
        {
            return;
        }

        var v = Rigidbody.velocity;
        var speed = Math.Clamp(MathF.Abs(v.X) - (SlowBrake * Time.deltaTime), SlowMinimumSpeed, 1000f);
        Rigidbody.velocity = new Vector3(v.X < 0 ? -speed : speed, v.Y, v.Z);
        if (!_isSlowed)
        {
            UpdateColor(true);
            _isSlowed = true;
        }
    }

    public void UpdateColor(bool slow)
    {
        if (Rigidbody is null || Rigidbody.isKinematic)
        {
            return;
        }

        for (var i = 0; i < _ballMaterialDatas.Count; i++)
        {
            var data = _ballMaterialDatas[i];
            if (!data.Renderer.isActiveAndEnabled)
            {
                continue;
            }

            for (var m = 0; m < data.Materials.Length; m++)
            {
                var material = data.Materials[m];
                DOTween.Kill(material);
                DOTween.To(() => material.color, c => material.color = c, slow ? _slowColor : data.DefaultColors[m], 1f).SetTarget(material);
            }
        }
    }

    /// <summary>The colour of the shards a breaking blade scatters.</summary>
    public static readonly Color BreakColor = new(0.78f, 0.8f, 0.86f);

    /// <summary>A hazard destroyed the ball.</summary>
    public void PopBall()
    {
        if (_destroyParticle is not null)
        {
            Instantiate(_destroyParticle, transform.position, transform.rotation, _levelBehaviour?.transform);
        }

        Break(transform.position);

        Destroy(gameObject);
        var manager = BallManager.Instance;
        if (manager is not null && manager.GetTotatlBall() > 1)
        {
            manager.RemoveBall(this);
        }
        else if (_hasCollidedAnyWalls)
        {
            Fail();
        }
        else
        {
            // Lost before touching any wall: a fresh start, neither a loss nor a report.
            InGamePanel.Find()?.RefreshBehaviour?.OnRefreshButtonClick();
        }
    }

    /// <summary>The last ball is gone: the level is won with the stars earned, or lost without one.</summary>
    public void Fail()
    {
        var level = Level;
        if (_isLost || level is null || level.IsCompleted)
        {
            return;
        }

        _isLost = true;
        if (level.GetCurrentStarInformation() >= StarInfo.One)
        {
            level.CompleteLevel(true);
        }
        else
        {
            if (this.IsAlive() && gameObject.activeInHierarchy)
            {
                Break(transform.position);
                gameObject.SetActive(false);
            }

            InGameController.Instance?.RefreshWithFail();
        }
    }

    // The blade shatters where it was lost: shards, a flash and a hard haptic, so a loss is seen and felt.
    private static void Break(Vector3 position)
    {
        HapticController.StartHardHaptic();
        if (ObjectPoolController.Instance is not { } pool)
        {
            return;
        }

        var shards = pool.SpawnObject<ParticleSystem>(ObjectName.BalloonPopParticle, position, Quaternion.Identity);
        if (shards is not null)
        {
            shards.main.startColor = BreakColor;
            shards.Play();
        }

        pool.SpawnObject<ParticleSystem>(ObjectName.HitFX, position, Quaternion.Identity)?.Play();
    }

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        _levelBehaviour = GetComponentInParent<LevelBehaviour>(true);
        _ballInputController = GetComponentInChildren<BallInputController>(true);

        // Set on creation, not at Start: a multiplier's copy is given the rethrows left before it starts.
        _tempRethrowChance = _reRethrowChance;
    }

    protected override void Start()
    {
        // The models dress their renderers when they wake, after this object: their colours are read here.
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is not null)
            {
                _ballMaterialDatas.Add(new BallMaterialData(_renderers[i]));
            }
        }
    }

    protected override void OnEnable()
    {
        LevelBehaviour.LevelCompleted += _onLevelComplete;
        BallThrowReadyPropagation += _onThrowReady;
        BallPatternDetector.PatternDetectedPropagation += _onPattern;
    }

    protected override void OnDisable()
    {
        LevelBehaviour.LevelCompleted -= _onLevelComplete;
        BallThrowReadyPropagation -= _onThrowReady;
        BallPatternDetector.PatternDetectedPropagation -= _onPattern;
    }

    protected override void Update()
    {
        if (!_isReleased || Rigidbody is null || (Level?.IsCompleted ?? false))
        {
            return;
        }

        _lastFrameVelocity = Rigidbody.velocity;
        var config = GameConfig.Instance;
        if (config.IsSlowMechanicActive)
        {
            if (InputController.IsPressed)
            {
                Slow();
            }
            else
            {
                if (_isSlowed)
                {
                    UpdateColor(false);
                }

                _isSlowed = false;
            }

            return;
        }

        if (config.IsBallRethrowMechanicActive && !_isThrowReady && InputController.IsPressed && _tempRethrowChance > 0)
        {
            _tempRethrowChance--;
            BallThrowReadyPropagation?.Invoke(_tempRethrowChance);
            if (_isMainBall)
            {
                _ballRethrowPropagation.Raise();
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var wall = collision.gameObject;
        if (!wall.CompareTag(WallTag))
        {
            return;
        }

        _hasCollidedAnyWalls = true;
        var contact = collision.GetContact(0);
        var incoming = _lastFrameVelocity.LengthSquared() > 1e-12f ? Vector3.Normalize(_lastFrameVelocity) : -Vector3.Normalize(contact.normal);
        var reflected = Vector3.Reflect(incoming, contact.normal);
        if (!GameConfig.Instance.IsSlowMechanicActive)
        {
            BallPatternDetector.Instance?.AddContactPoint(IdentityOf(wall));
        }

        if (wall.GetComponent<NonBounceWallBehaviour>() is null)
        {
            Bounce(reflected);
        }

        HapticController.StartHardHaptic();
        if (ObjectPoolController.Instance is { } pool)
        {
            pool.SpawnObject<ParticleSystem>(ObjectName.HitFX, contact.point + (reflected * 0.2f), Quaternion.Identity)?.Play();
            pool.SpawnObject(ObjectName.WallBounceAudio, transform.position, Quaternion.Identity);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(OutOfBoundsTag))
        {
            return;
        }

        var manager = BallManager.Instance;
        if (manager is null || manager.GetTotatlBall() < 2)
        {
            Fail();
        }
        else
        {
            manager.RemoveBall(this);
        }
    }

    private LevelBehaviour? Level => _levelBehaviour.IsAlive() ? _levelBehaviour : InGameController.Instance?.CurrentLevel;

    private static string IdentityOf(GameObject wall)
    {
        if (!_wallIds.TryGetValue(wall, out var id))
        {
            id = (++_nextWallId).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _wallIds.Add(wall, id);
        }

        return id;
    }
}
