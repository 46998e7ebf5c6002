using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// One balloon: its look (the default looks or the equipped balloon skin), the pop with its pooled effects
/// and splash, the key it may carry, and the rest of a sleeping balloon until another balloon pops.
/// </summary>
public class BalloonBehaviour : Behaviour
{
    /// <summary>Chance, in percent, that a balloon in the default look takes the alternate shape.</summary>
    public const int AlternateMeshThreshold = 84;

    /// <summary>What the pop picture of a design without its own says.</summary>
    public const string PopText = "pop";

    /// <summary>The see-through look of a key balloon for a design without its own: the key shows inside.</summary>
    private static readonly EngineValue<Material> _keyBalloonLook = new(() =>
    {
        var look = new Material(new Color(1f, 0.94f, 0.75f, 0.42f)) { name = "Key Balloon" };
        look.SetFloat("_Glossiness", 0.8f);
        return look;
    });

    public GameObject? _model;

    public GameObject? _popImage;

    public List<BalloonMaterialDatum> _balloonMaterialData = new();

    public SplashBehaviour? _splashBehaviour;

    public Mesh? _alternateMesh;

    public bool _sleepOnStart;

    public GameObject? _keyObject;

    public Material? _transparentMaterial;

    public Mesh? _oldMesh;

    public bool _hasKey;

    private Rigidbody? _rigidbody;
    private Renderer? _renderer;
    private MarkFade? _popFade;
    protected Color _balloonColor = Color.white;
    private bool _hasLook;
    private Mesh? _defaultMesh;
    protected BalloonSkinData? _currentBalloonSkinData;
    private bool _isPopped;
    private readonly Action<BalloonBehaviour> _onBalloonPopped;
    private static readonly EngineEvent<BalloonBehaviour> _balloonPopped = new();

    public BalloonBehaviour()
    {
        _onBalloonPopped = OnAnyBalloonPopped;
    }

    /// <summary>A balloon made its final pop.</summary>
    public static event Action<BalloonBehaviour>? BalloonPopped
    {
        add => _balloonPopped.Add(value);
        remove => _balloonPopped.Remove(value);
    }

    public GameObject? KeyObject => _keyObject;

    public bool HasKey => _hasKey;

    public bool IsPopped => _isPopped;

    public bool SleepOnStart
    {
        get => _sleepOnStart;
        set => _sleepOnStart = value;
    }

    /// <summary>The first renderer under the model (its looks are made by the model's own components, so it is found on use).</summary>
    protected Renderer? Renderer => _renderer.IsAlive() ? _renderer : _renderer = _model?.GetComponentInChildren<Renderer>(true);

    /// <summary>Dresses the balloon: the default looks for no skin or skin 0, otherwise a random look of the skin.</summary>
    public void SetBalloonSkin(BalloonSkinData? skin)
    {
        _defaultMesh ??= Filter()?.sharedMesh;
        if (skin is null || skin.ID == 0)
        {
            if (Random.Range(0, 100) > AlternateMeshThreshold && _alternateMesh is not null && Filter() is { } filter)
            {
                filter.sharedMesh = _alternateMesh;
            }

            if (_balloonMaterialData.Count > 0)
            {
                var datum = _balloonMaterialData[Random.Range(0, _balloonMaterialData.Count)];
                ApplyLook(datum.balloonMaterial, datum.suitableColor);
            }

            return;
        }

        _currentBalloonSkinData = skin;
        if (skin.Materials.Count == 0)
        {
            return;
        }

        var i = Random.Range(0, skin.Materials.Count);
        ApplyLook(skin.Materials[i], i < skin.FXColors.Count ? skin.FXColors[i] : Color.white);
    }

    /// <summary>Makes this the key balloon: the see-through look with the key visible inside.</summary>
    public void AddKeyInside()
    {
        if ((_oldMesh ?? _defaultMesh) is { } keyMesh && Filter() is { } filter)
        {
            filter.sharedMesh = keyMesh;
        }

        if (_transparentMaterial is not null && Renderer is { } renderer)
        {
            renderer.sharedMaterial = _transparentMaterial;
        }

        _keyObject?.SetActive(true);
        _hasKey = true;
    }

    /// <summary>The final pop: effects, the pop picture and splash, then <see cref="BalloonPopped"/>.</summary>
    public virtual void Pop()
    {
        // Two balls in one step, or a ball and a bomb, reach a balloon twice: it pops once.
        if (_isPopped)
        {
            return;
        }

        _isPopped = true;
        if (!_hasLook && Renderer?.sharedMaterial is { } look)
        {
            // A balloon never dressed keeps its design's colour for its effects.
            _balloonColor = look.color.WithAlpha(1);
            _splashBehaviour?.SetColor(_balloonColor);
        }

        if (_rigidbody is not null)
        {
            _rigidbody.isKinematic = true;
        }

        _model?.SetActive(false);
        var position = transform.position;
        if (ObjectPoolController.Instance is { } pool)
        {
            var particle = pool.SpawnObject<ParticleSystem>(ObjectName.BalloonPopParticle, position, System.Numerics.Quaternion.Identity);
            if (particle is not null)
            {
                particle.main.startColor = _balloonColor;
                particle.Play();
            }

            pool.SpawnObject(ObjectName.BalloonPopAudio, position, System.Numerics.Quaternion.Identity);
        }

        if (_popImage is not null)
        {
            _popImage.transform.rotation = System.Numerics.Quaternion.Identity;
            _popImage.SetActive(true);
            _popFade?.Play();
        }

        _splashBehaviour?.Show();
        HapticController.StartHardHaptic();
        _balloonPopped.Raise(this);
    }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _alternateMesh ??= GameMeshes.Get(GeneratedMeshKind.FacetedBalloon);
        _transparentMaterial ??= _keyBalloonLook.Value;
        _popImage ??= MakePopImage();
        _popImage.transform.SetParent(transform, true);
        _popFade = _popImage.GetComponent<MarkFade>() ?? _popImage.AddComponent<MarkFade>();

        // A resting balloon is a real body that falls once woken; the others hang where the design put them.
        if (_sleepOnStart && _rigidbody is not null)
        {
            _rigidbody.isKinematic = false;
            _rigidbody.useGravity = true;
            _rigidbody.Sleep();
        }
    }

    protected override void OnEnable() => BalloonPopped += _onBalloonPopped;

    protected override void OnDisable() => BalloonPopped -= _onBalloonPopped;

    protected void ApplyLook(Material? material, Color effectColor)
    {
        _hasLook = true;
        if (material is not null && Renderer is { } renderer)
        {
            renderer.sharedMaterial = material;
        }

        _balloonColor = effectColor.WithAlpha(1);
        _splashBehaviour?.SetColor(_balloonColor);
    }

    // The word drawn where the balloon was, a little in front of the splash so it stays readable.
    private GameObject MakePopImage()
    {
        var image = new GameObject("Pop");
        image.SetActive(false);
        image.transform.SetParent(transform, false);
        image.transform.localPosition = new System.Numerics.Vector3(0, 0, -0.6f);
        var text = image.AddComponent<TextMesh>();
        text.text = PopText;
        text.characterSize = 0.7f;
        text.color = new Color(1f, 0.88f, 0.4f);
        return image;
    }

    private MeshFilter? Filter() => Renderer?.GetComponent<MeshFilter>();

    // Resting balloons start to fall once any other balloon pops.
    private void OnAnyBalloonPopped(BalloonBehaviour balloon)
    {
        if (ReferenceEquals(balloon, this) || _rigidbody is null || !_rigidbody.IsSleeping())
        {
            return;
        }

        _rigidbody.WakeUp();
    }
}
