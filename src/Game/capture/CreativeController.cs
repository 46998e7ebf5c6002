using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>
/// The recording tools' scene dresser: swaps the sky, sea, buildings and fog from its presets, the walls' colours
/// from its pairs and the thrown blade's look from its cutters, on keys, and keeps the dressing when the next level
/// loads.
/// </summary>
public sealed class CreativeController : Behaviour
{
    public const string WallTag = "Wall";

    public List<CreativePreset> _presetList = new();

    public List<ColorDatas> _wallColors = new();

    /// <summary>The blade looks the cutter key steps through; after the last one the blade shows the skin again.</summary>
    public List<CreativeCutter> _cutterList = new();

    public GameObject? _scenery;

    /// <summary>How far behind the arena the far scenery stands, in world units.</summary>
    public float _sceneryDistance;

    public GameObject? _sea;

    public GameObject? _buildings;

    public GameObject? _insideBuildings;

    public GameObject? _buildingsGround;

    public KeyCode _presetKeyCode = KeyCode.P;

    public KeyCode _changeWallColorKeyCode = KeyCode.C;

    public KeyCode _cutterKeyCode = KeyCode.B;

    /// <summary>The name of the copy of a cutter's look under a blade's spinning model, so the next one replaces it.</summary>
    public string _cutterLayerString = "Cutter";

    /// <summary>The cutter shown on the blades, or -1 while they show the player's skin.</summary>
    public int _cutterIndex = -1;

    public int _presetIndex;

    public int _currentIndex;

    // The walls' colours before any preset or C changed them, put back when a preset without its own returns.
    private ColorDatas? _levelWalls;
    private readonly QorLog _log = new("CreativeController", DebugLevels.Info);
    private readonly List<Renderer> _renderers = new();
    private readonly Action _onGameStarted;
    private bool _wallsChanged;

    public CreativeController()
    {
        _onGameStarted = OnGameStarted;
    }

    /// <summary>The preset in use, or null without presets.</summary>
    public CreativePreset? CurrentPreset => _presetList.Count == 0 ? null : _presetList[_presetIndex % _presetList.Count];

    /// <summary>The wall colour pair in use, or null before the walls were changed.</summary>
    public ColorDatas? CurrentWallColors => _wallsChanged && _wallColors.Count > 0 ? _wallColors[_currentIndex % _wallColors.Count] : null;

    /// <summary>The cutter shown on the blades, or null while they show the player's skin.</summary>
    public CreativeCutter? CurrentCutter => _cutterIndex >= 0 && _cutterIndex < _cutterList.Count ? _cutterList[_cutterIndex] : null;

    public void UpdateIndex() => _presetIndex = _presetIndex + 1 >= _presetList.Count ? 0 : _presetIndex + 1;

    /// <summary>Dresses the scene with the current preset.</summary>
    public void ApplyPreset()
    {
        if (CurrentPreset is not { } preset)
        {
            return;
        }

        SetSkyboxMaterial(preset._skyboxMaterial);
        SetBuildings(preset);
        SetSea(preset);
        SetFog(preset);
        SetDressing(preset);
    }

    /// <summary>The scenery stands in for the far layer; the shadows take the preset's tint; a dark sky's walls its colours.</summary>
    public void SetDressing(CreativePreset preset)
    {
        if (Object.FindObjectOfType<ArenaDressing>() is { } dressing)
        {
            dressing.FarLayerShown = !preset._hasBuildings && !preset._hasSea;
        }

        ArenaDressing.ShadowLook.color = preset._shadowColor;
        if (CurrentWallColors is null && (preset._walls ?? _levelWalls) is { } walls)
        {
            PaintWalls(walls);
        }
    }

    public void SetBuildings(CreativePreset preset)
    {
        _buildings?.SetActive(preset._hasBuildings);
        if (preset._buildingMaterial is { } material)
        {
            SetBuildingsMaterial(material);
        }

        SetBuildingsGroundColor(preset._buildingsGroundColor);
    }

    public void SetBuildingsMaterial(Material material)
    {
        if (_insideBuildings is null)
        {
            return;
        }

        _renderers.Clear();
        _insideBuildings.GetComponentsInChildren(true, _renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].sharedMaterial = material;
        }
    }

    public void SetBuildingsGroundColor(Color color)
    {
        if (_buildingsGround?.GetComponent<Renderer>()?.material is { } ground)
        {
            ground.color = color;
        }
    }

    public void SetSea(CreativePreset preset)
    {
        _sea?.SetActive(preset._hasSea);
        if (preset._seaMaterial is { } material)
        {
            SetSeaMaterial(material);
        }
    }

    public void SetSeaMaterial(Material material)
    {
        if (_sea?.GetComponent<Renderer>() is { } sea)
        {
            sea.sharedMaterial = material;
        }
    }

    public void SetFog(CreativePreset preset)
    {
        RenderSettings.fog = preset._hasFog;
        if (preset._hasFog)
        {
            RenderSettings.fogColor = preset._fogColor;
        }
    }

    public void SetSkyboxMaterial(Material? material)
    {
        if (material is not null)
        {
            RenderSettings.skybox = material;
        }
    }

    /// <summary>The next colour pair on every wall.</summary>
    public void ChangeWallColor()
    {
        if (_wallColors.Count == 0)
        {
            _log.Warning("No wall colours are configured.", nameof(ChangeWallColor));
            return;
        }

        _currentIndex += 1;
        _wallsChanged = true;
        PaintWalls(_wallColors[_currentIndex % _wallColors.Count]);
    }

    /// <summary>The next cutter on every blade, or the skin again after the last one.</summary>
    public void ChangeCutter()
    {
        if (_cutterList.Count == 0)
        {
            _log.Warning("No cutters are configured.", nameof(ChangeCutter));
            return;
        }

        _cutterIndex = _cutterIndex + 1 >= _cutterList.Count ? -1 : _cutterIndex + 1;
        DressBlades();
    }

    protected override void OnEnable() => InGameController.GameStarted += _onGameStarted;

    protected override void OnDisable() => InGameController.GameStarted -= _onGameStarted;

    protected override void Start() => ApplyPreset();

    protected override void LateUpdate() => FitSceneryToLens();

    protected override void Update()
    {
        if (Input.GetKeyDown(_presetKeyCode) && _presetList.Count > 0)
        {
            UpdateIndex();
            ApplyPreset();
        }

        if (Input.GetKeyDown(_changeWallColorKeyCode))
        {
            ChangeWallColor();
        }

        if (Input.GetKeyDown(_cutterKeyCode))
        {
            ChangeCutter();
        }
    }

    // Through an orthographic lens the far scenery would keep its full size and swamp the arena; it is shrunk towards
    // the eye the perspective lens would have, by its distance, so it looks the same through either lens.
    private void FitSceneryToLens()
    {
        if (_scenery is null || Camera.main is not { } camera)
        {
            return;
        }

        var scenery = _scenery.transform;
        if (!camera.orthographic)
        {
            scenery.localScale = Vector3.One;
            scenery.position = Vector3.Zero;
            return;
        }

        var eyeDistance = camera.orthographicSize / MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var shrink = eyeDistance / (eyeDistance + _sceneryDistance);
        var eye = camera.transform.position;
        scenery.localScale = new Vector3(shrink, shrink, 1f);
        scenery.position = new Vector3(eye.X * (1f - shrink), eye.Y * (1f - shrink), 0f);
    }

    private void PaintWalls(ColorDatas colors)
    {
        var walls = GameObject.FindGameObjectsWithTag(WallTag);
        if (_levelWalls is null && walls.Count > 0 && walls[0].GetComponent<Renderer>()?.sharedMaterial is { } first)
        {
            _levelWalls = new ColorDatas { Albedo = first.color, Shadow = first.TryGetColor(Material.ShadowColorProperty, out var shade) ? shade : Color.Lerp(Color.black, first.color, 0.55f) };
        }

        for (var i = 0; i < walls.Count; i++)
        {
            if (walls[i].GetComponent<Renderer>()?.material is { } wall)
            {
                wall.color = colors.Albedo;
                wall.SetColor(Material.ShadowColorProperty, colors.Shadow);
            }
        }
    }

    // Each blade's skin models are hidden under a copy of the cutter's look, which spins with them; without a
    // cutter the copy goes and the equipped skin comes back.
    private void DressBlades()
    {
        var cutter = CurrentCutter;
        var blades = FindObjectsOfType<BallModelController>();
        for (var i = 0; i < blades.Count; i++)
        {
            var blade = blades[i];
            if (blade.Model is not { } model)
            {
                continue;
            }

            if (model.Find(_cutterLayerString) is { } old)
            {
                old.SetParent(null);
                Destroy(old.gameObject);
            }

            if (cutter?._model is not { } look)
            {
                blade.ChangeBallModel(PlayerData.SelectedBallSkin);
                continue;
            }

            blade.ActiveModel?.SetActive(false);
            var copy = Instantiate(look, model);
            copy.name = _cutterLayerString;
            copy.SetActive(true);
        }
    }

    // A level sets its own sky when it starts: the dressing is put back over it, the new level's walls painted and
    // its blade given the cutter.
    private void OnGameStarted()
    {
        ApplyPreset();
        if ((CurrentWallColors ?? CurrentPreset?._walls) is { } colors)
        {
            PaintWalls(colors);
        }

        if (CurrentCutter is not null)
        {
            DressBlades();
        }
    }
}
