using System.Numerics;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The mark a popped balloon leaves behind: a paint splash, or a star when splashes are switched off remotely.</summary>
public sealed class SplashBehaviour : Behaviour
{
    /// <summary>Where the splash sits in depth, just behind the balloons.</summary>
    public const float SplashDepth = 0.65f;

    public Transform? _balloonModel;

    public Renderer? _renderer;

    public Renderer? _startSprite;

    public ParticleSystem? _particleSystem;

    public List<ParticleSystem> _particleSystems = new();

    public float _splashDistance;

    private static readonly EngineValue<bool> _useStarSprite = new(false);

    /// <summary>Show the star picture instead of the paint splash.</summary>
    public static bool UseStarSprite
    {
        get => _useStarSprite.Value;
        set => _useStarSprite.Value = value;
    }

    private Color? _tint;

    public void SetColor(Color c)
    {
        var tint = c.WithAlpha(0.7f);
        _tint = tint;
        if (_renderer?.material is { } splash)
        {
            splash.color = tint;
        }

        if (_startSprite?.material is { } star)
        {
            star.color = tint;
        }

        if (_particleSystem is not null)
        {
            _particleSystem.main.startColor = tint;
        }

        for (var i = 0; i < _particleSystems.Count; i++)
        {
            _particleSystems[i].main.startColor = tint;
        }
    }

    public void Show()
    {
        var shown = UseStarSprite ? _startSprite : _renderer;
        shown?.gameObject.SetActive(true);

        // A mark shown for the first time has just made its material: give it the colour now.
        if (_tint is { } tint)
        {
            SetColor(tint);
        }

        // Both marks stay in the level when the balloon goes, so they go with the level too.
        var level = GetComponentInParent<LevelBehaviour>(true)?.transform;
        var angle = Random.Range(0, 360);
        Place(_renderer, level, angle);
        Place(_startSprite, level, angle);
        shown?.GetComponent<MarkFade>()?.Play();
        if (_particleSystem is not null)
        {
            _particleSystem.gameObject.SetActive(true);
            _particleSystem.Play();
        }
    }

    protected override void Awake()
    {
        AddFade(_renderer);
        AddFade(_startSprite);
        if (_balloonModel is not null && transform.parent is { } parent)
        {
            parent.localScale = _balloonModel.localScale;
        }
    }

    protected override void Start() => UseStarSprite = !GameConfig.Instance.IsBalloonReactionSplash;

    private static void AddFade(Renderer? mark)
    {
        if (mark is not null && mark.GetComponent<MarkFade>() is null)
        {
            mark.gameObject.AddComponent<MarkFade>();
        }
    }

    private static void Place(Renderer? mark, Transform? level, int angle)
    {
        if (mark is null)
        {
            return;
        }

        var t = mark.transform;
        t.SetParent(level, true);
        var p = t.position;
        t.position = new Vector3(p.X, p.Y, SplashDepth);
        t.rotation = Euler.ToQuaternion(new Vector3(0, 0, angle));
    }
}
