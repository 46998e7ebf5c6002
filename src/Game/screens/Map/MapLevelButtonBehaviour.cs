using System.Globalization;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Map;

/// <summary>One level on the map: green with its stars when played, yellow when next, grey and locked after that.</summary>
public sealed class MapLevelButtonBehaviour : Behaviour
{
    public List<GameObject> _starParents = new();

    public List<GameObject> _stars = new();

    public Button? _button;

    public Text? _text;

    public Sprite? _greenSprite;

    public Sprite? _greySprite;

    public Sprite? _yellowSprite;

    public GameObject? _skull;

    /// <summary>The stretch of the map's path that leads here from the previous level.</summary>
    public GameObject? _pathIn;

    /// <summary>The path to a locked level is drawn faint: the road so far stands out.</summary>
    public const float LockedPathAlpha = 0.4f;

    /// <summary>Seconds a locked level shakes when tapped.</summary>
    public const float ShakeSeconds = 0.4f;

    /// <summary>Canvas units the disc swings to either side while it shakes.</summary>
    public const float ShakeWidth = 18f;

    private int _count;
    private MapController? _map;
    private float _shakeLeft;
    private float _restX;

    public int Level { get; set; }

    public List<GameObject> StarParents => _starParents;

    public List<GameObject> Stars => _stars;

    public Button? Button { get => _button; set => _button = value; }

    public Text? Text { get => _text; set => _text = value; }

    public Sprite? GreenSprite { get => _greenSprite; set => _greenSprite = value; }

    public Sprite? GreySprite { get => _greySprite; set => _greySprite = value; }

    public Sprite? YellowSprite { get => _yellowSprite; set => _yellowSprite = value; }

    public GameObject? Skull { get => _skull; set => _skull = value; }

    public GameObject? PathIn { get => _pathIn; set => _pathIn = value; }

    /// <summary>Beyond the next level: a tap shakes it instead of starting it.</summary>
    public bool IsLocked { get; private set; }

    /// <summary>Whether it is shaking from a tap now.</summary>
    public bool IsShaking => _shakeLeft > 0;

    /// <summary>Stars shown.</summary>
    public int Count => _count;

    /// <summary>The sprite the button shows now.</summary>
    public Sprite? CurrentSprite => _button?.GetComponent<Image>()?.sprite;

    public void InitButton(int level) => Level = level;

    /// <summary>Green with its stars when stored, yellow when it is the next level, grey otherwise.</summary>
    public void SetInfo()
    {
        var stars = PlayerData.LevelStarInfo;
        if (stars.TryGetValue(Level, out var stored))
        {
            SetLook(_greenSprite, interactable: true, starSlots: true);
            OpenStars(stored);
        }
        else if (Level == stars.Count + 1)
        {
            SetLook(_yellowSprite, interactable: true, starSlots: true);
            OpenStars(StarInfo.None);
        }
        else
        {
            SetLook(_greySprite, interactable: false, starSlots: false);
            OpenStars(StarInfo.None);
        }
    }

    /// <summary>Hard levels wear a skull beside their number, so the player still sees which level it is.</summary>
    public void SetDifficultyIndicator()
    {
        _skull?.SetActive(LevelMechanicManager.Instance?.GetLevelDifficulty(Level) == Difficulty.Hard);
        _text?.gameObject.SetActive(true);
    }

    /// <summary>Takes a button beyond the level list off the map, with the path leading to it.</summary>
    public void Disable()
    {
        gameObject.SetActive(false);
        _pathIn?.SetActive(false);
    }

    public void OpenStars() => OpenStars(PlayerData.LevelStarInfo.TryGetValue(Level, out var stored) ? stored : StarInfo.None);

    public void OnLevelButtonClicked()
    {
        if (IsLocked)
        {
            Shake();
            return;
        }

        _map?.Open(false);
        InGameController.Instance?.InvokeGameEnded(false, Level);
    }

    protected override void Awake()
    {
        _button?.onClick.AddListener(OnLevelButtonClicked);
    }

    protected override void Start()
    {
        _map = GetComponentInParent<MapController>(true);
        if (_text is not null)
        {
            _text.text = Level.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (_shakeLeft <= 0 || Disc is not { } disc)
        {
            return;
        }

        _shakeLeft = MathF.Max(0, _shakeLeft - Time.unscaledDeltaTime);
        var swing = _shakeLeft <= 0 ? 0f : MathF.Sin(_shakeLeft * 50f) * ShakeWidth * (_shakeLeft / ShakeSeconds);
        disc.anchoredPosition = new System.Numerics.Vector2(_restX + swing, disc.anchoredPosition.Y);
    }

    private RectTransform? Disc => transform as RectTransform;

    // A locked level answers a tap with a short shake, so the tap is seen to arrive and to be refused.
    private void Shake()
    {
        if (_shakeLeft <= 0 && Disc is { } disc)
        {
            _restX = disc.anchoredPosition.X;
        }

        _shakeLeft = ShakeSeconds;
        HapticController.StartLightHaptic();
    }

    private void OpenStars(StarInfo stored)
    {
        _count = (int)stored;
        for (var i = 0; i < _stars.Count; i++)
        {
            _stars[i].SetActive(i < _count);
        }
    }

    private void SetLook(Sprite? sprite, bool interactable, bool starSlots)
    {
        // A locked button still takes taps, to shake; it starts nothing.
        IsLocked = !interactable;
        if (_button is not null)
        {
            if (_button.GetComponent<Image>() is { } image && sprite is not null)
            {
                image.sprite = sprite;
            }
        }

        foreach (var parent in _starParents)
        {
            parent.SetActive(starSlots);
        }

        if (_pathIn?.GetComponent<Image>() is { } path)
        {
            path.color = path.color.WithAlpha(interactable ? 1f : LockedPathAlpha);
        }
    }
}
