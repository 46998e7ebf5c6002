using System.Globalization;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Map;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Content;
using Platform.UI;
using QorvexAd;
using QorvexGM;
using QorvexNavigation;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Composition;

/// <summary>
/// The game's one scene, built in code: the cameras, the screen layers with their panels, the cross-fade cover
/// and the single-instance controllers. <see cref="Build"/> starts the game: the loading panel shows until the
/// backend client is initialized, then the first level loads.
/// </summary>
public sealed class MainScene
{
    public const int MapSectionCount = 8;
    public const int MapButtonsPerSection = 15;
    public const int MapColumns = 3;
    private const float MapRowHeight = 250f;
    private const float MapTopPadding = 560f;

    private MainScene()
    {
    }

    public Camera MainCamera { get; private set; } = null!;

    public GameObject ConfettiCamera { get; private set; } = null!;

    public PanelManager Panels { get; private set; } = null!;

    public PopupManager Popups { get; private set; } = null!;

    public OverlayManager Overlays { get; private set; } = null!;

    public CrossfadeBehaviour Crossfade { get; private set; } = null!;

    public LoadingPanel LoadingPanel { get; private set; } = null!;

    public InGamePanel InGamePanel { get; private set; } = null!;

    public GameOverPanel GameOverPanel { get; private set; } = null!;

    public MapController Map { get; private set; } = null!;

    public InGameController InGameController { get; private set; } = null!;

    public LevelMechanicManager LevelMechanicManager { get; private set; } = null!;

    public GameController GameController { get; private set; } = null!;

    /// <summary>Builds the scene into the running engine; call once the runner exists (and, in a window, after it opened).</summary>
    public static MainScene Build()
    {
        var scene = new MainScene();
        scene.BuildCameras();
        scene.BuildNavigation();
        scene.BuildPanels();

        // The input surface, skins, pools and ball manager live under the lowest canvas.
        GameplayServices.Build(scene.Panels.GetComponent<Canvas>()!);
        scene.BuildCrossfade();
        scene.BuildControllers();
        return scene;
    }

    private void BuildCameras()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, -1f, -23);
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.fieldOfView = 60;

        var light = new GameObject("Directional Light");
        light.transform.localEulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<Light>();

        ConfettiCamera = new GameObject("Confetti Camera");
        ConfettiCamera.transform.position = MainCamera.transform.position;
        var confettiCamera = ConfettiCamera.AddComponent<Camera>();
        confettiCamera.depth = 1;
        confettiCamera.clearFlags = CameraClearFlags.Depth;

        var confettiObject = GameObject.Create("Confetti", ConfettiCamera.transform);
        var confetti = confettiObject.AddComponent<ConfettiBehaviour>();
        confetti.Batches.Add(new ConfettiBatch { Confettis = { Burst(confettiObject, "Left", new Vector3(-6, -9, 14), new Vector3(-50, 30, 0)), Burst(confettiObject, "Right", new Vector3(6, -9, 14), new Vector3(-50, -30, 0)) } });
        confetti.Batches.Add(new ConfettiBatch { Delay = 0.25f, Confettis = { Burst(confettiObject, "Top", new Vector3(0, 10, 14), new Vector3(90, 0, 0)) } });
        confetti.DelayAfterSequence = 1f;
        ConfettiCamera.SetActive(false);
    }

    private static ParticleSystem Burst(GameObject parent, string name, Vector3 position, Vector3 angles)
    {
        var go = GameObject.Create(name, parent.transform);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = angles;
        var particles = go.AddComponent<ParticleSystem>();
        var main = particles.main;
        main.playOnAwake = false;
        main.duration = 0.2f;
        main.startLifetime = 2.2f;
        main.startSpeed = 14f;
        main.startSize = 0.35f;
        main.endSize = 0.3f;
        main.startSpin = 360f;
        main.gravityModifier = 0.6f;
        main.drag = 0.8f;
        main.randomness = 0.6f;
        main.startColor = new Color(1f, 0.3f, 0.45f);
        main.startColorAlt = new Color(0.25f, 0.75f, 1f);
        main.maxParticles = 120;
        main.useUnscaledTime = true;
        particles.emission.rateOverTime = 0;
        particles.emission.SetBursts(new ParticleSystem.Burst(0, 90));
        particles.shape.shapeType = ParticleSystemShapeType.Cone;
        particles.shape.angle = 30f;
        particles.shape.radius = 0.4f;
        return particles;
    }

    private void BuildNavigation()
    {
        var layers = NavigationLayers.Build();
        Panels = layers.Panels;
        Popups = layers.Popups;
        Overlays = layers.Overlays;
    }

    private void BuildPanels()
    {
        LoadingPanel = LoadingPanelBuilder.Build(Panels.transform);
        Panels.AddDefinition(GameContentTypes.LoadingPanel, LoadingPanel);

        BuildInGamePanel();
        BuildGameOverPanel();

        Popups.AddDefinition(GameContentTypes.SettingsPopup, SettingsPopupBuilder.Build(Popups.transform));
        Popups.AddDefinition(GameContentTypes.PowerupPopup, PowerupPopupBuilder.Build(Popups.transform));
    }

    private void BuildInGamePanel()
    {
        var panel = InGamePanelBuilder.Build(Panels.transform);
        if (panel._starProgress is { } stars)
        {
            BuildStarBar((RectTransform)stars.transform);
        }

        Map = BuildMap((RectTransform)panel.transform);
        panel.Map = Map;
        InGamePanel = panel;
        Panels.AddDefinition(GameContentTypes.InGamePanel, panel);
    }

    /// <summary>The star progress bar: a track spanning the star rule's 0–100 %, its fill and the three star marks.</summary>
    private static void BuildStarBar(RectTransform holder)
    {
        const float width = StarBehaviour.BarHalfWidth * 2;
        var bar = Node("Bar", holder, Centre.Sized(width, 70));
        var track = Node("Track", bar, Centre.Sized(width, 34));
        Panel(track, Shade, 17).raycastTarget = false;
        var fill = Panel(Node("Fill", track, Centre.Sized(width - 8, 26)), Gold, 13);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;

        // On the holder, so hiding the bar through ToggleStar keeps the behaviour listening.
        var star = holder.gameObject.AddComponent<StarBehaviour>();
        star._toggleObject = bar.gameObject;
        star._fillImage = fill;
        (star._star1, star._star1Fill) = StarMark(bar, "Star 1", 0);
        (star._star2, star._star2Fill) = StarMark(bar, "Star 2", (0.75f * width) - StarBehaviour.BarHalfWidth);
        (star._star3, star._star3Fill) = StarMark(bar, "Star 3", StarBehaviour.BarHalfWidth);
    }

    private static (RectTransform Mark, Image Lit) StarMark(RectTransform bar, string name, float x)
    {
        var mark = Node(name, bar, Centre.Sized(76).Offset(x, 0));
        Picture(mark, SpriteGenerator.Star(), new Color(0.08f, 0.1f, 0.22f, 0.8f)).raycastTarget = false;
        var lit = Picture(Node("Lit", mark, Centre.Sized(66), active: false), SpriteGenerator.Star(), Gold);
        lit.raycastTarget = false;
        return (mark, lit);
    }

    private static MapController BuildMap(RectTransform panel)
    {
        var mapRoot = Fill("Map", panel);
        var map = mapRoot.gameObject.AddComponent<MapController>();

        var scroll = Node("Scroll", mapRoot, Stretched, active: false);
        Plain(scroll, new Color(0.93f, 0.9f, 0.84f), raycastTarget: true);
        scroll.gameObject.AddComponent<RectMask2D>();
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.viewport = scroll;

        var rows = (MapSectionCount * MapButtonsPerSection + MapColumns - 1) / MapColumns;
        var content = Node("Content", scroll, TopEdge.Sized(0, MapTopPadding + (rows * MapRowHeight) + 200));
        scrollRect.content = content;

        var green = TintedCircle(Green);
        var yellow = TintedCircle(Yellow);
        var grey = TintedCircle(Grey);
        for (var s = 0; s < MapSectionCount; s++)
        {
            var section = Node("Section " + (s + 1).ToString(CultureInfo.InvariantCulture), content, Top);
            var sectionBehaviour = section.gameObject.AddComponent<MapContentBehaviour>();
            for (var b = 0; b < MapButtonsPerSection; b++)
            {
                var level = (s * MapButtonsPerSection) + b + 1;
                BuildLevelButton(section, level, green, yellow, grey);
            }

            map.Contents.Add(sectionBehaviour);
        }

        // Pivoted at its centre: the map moves the panel by its centre as the content scrolls.
        var starPanel = Node("Star Panel", scroll, Top.PivotAt(new Vector2(0.5f, 0.5f)).Sized(1000, 200).Offset(0, -140));
        Panel(starPanel, Ink);
        Picture(Node("Star", starPanel, Left.Sized(120).Offset(50, 0)), SpriteGenerator.Star(), Gold);
        map.StarCountText = Label("Stars", starPanel, "0", 80, Left.Sized(300, 140).Offset(180, 0), Paper, bold: false);
        var closeRect = Node("Close", starPanel, Right.Sized(140).Offset(-40, 0));
        Panel(closeRect, new Color(0.9f, 0.3f, 0.35f));
        var close = closeRect.gameObject.AddComponent<Button>();
        Picture(Fill("Icon", closeRect), SpriteGenerator.Close(), Paper);
        close.onClick.AddListener(map.OnCloseButtonClicked);
        map.StarCountAndClosePanel = starPanel;
        map.ContentRect = content;
        map.Scroll = scrollRect;
        return map;
    }

    private static void BuildLevelButton(RectTransform section, int level, Sprite green, Sprite yellow, Sprite grey)
    {
        const float size = 190;
        var index = level - 1;
        var row = index / MapColumns;
        var column = index % MapColumns;

        // The path winds: every other row runs right to left.
        if (row % 2 == 1)
        {
            column = MapColumns - 1 - column;
        }

        var centre = new Vector2((column - 1) * 300f, -MapTopPadding - (row * MapRowHeight));
        var rt = Node("Level " + level.ToString(CultureInfo.InvariantCulture), section, Top.Sized(size).Offset(centre.X, centre.Y + (size / 2)));
        Picture(rt, grey, Color.white);
        var button = rt.gameObject.AddComponent<Button>();
        var mapButton = rt.gameObject.AddComponent<MapLevelButtonBehaviour>();
        mapButton.InitButton(level);
        mapButton.Button = button;
        mapButton.Text = Label("Number", rt, level.ToString(CultureInfo.InvariantCulture), 72, Stretched, Paper, bold: false);
        var skull = Node("Skull", rt, Centre.Sized(110), active: false);
        Picture(skull, SpriteGenerator.Skull(), Paper);
        mapButton.Skull = skull.gameObject;
        var slots = Node("Stars", rt, Bottom.Sized(size, 60).Offset(0, -50));
        mapButton.StarParents.Add(slots.gameObject);
        for (var i = 0; i < 3; i++)
        {
            var slot = Node("Slot " + i.ToString(CultureInfo.InvariantCulture), slots, Centre.Sized(56).Offset((i - 1) * 60f, i == 1 ? 8 : 0));
            Picture(slot, SpriteGenerator.Star(), new Color(0, 0, 0, 0.25f));
            var star = Node("Star", slot, Stretched, active: false);
            Picture(star, SpriteGenerator.Star(), Gold);
            mapButton.Stars.Add(star.gameObject);
        }

        mapButton.GreenSprite = green;
        mapButton.YellowSprite = yellow;
        mapButton.GreySprite = grey;
    }

    private static Sprite TintedCircle(Color color)
    {
        const int size = 128;
        var texture = new Texture2D(size, size);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size * 2) - 1, ((y + 0.5f) / size * 2) - 1);
                var edge = Math.Clamp((0.96f - p.Length()) * size * 0.5f, 0f, 1f);
                var shade = 0.85f + (0.15f * Math.Clamp(p.Y + 0.5f, 0f, 1f));
                pixels[(y * size) + x] = new Color(color.r * shade, color.g * shade, color.b * shade, edge);
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }

    private void BuildGameOverPanel()
    {
        GameOverPanel = GameOverPanelBuilder.Build(Panels.transform);
        Panels.AddDefinition(GameContentTypes.GameOverPanel, GameOverPanel);
    }

    private void BuildCrossfade()
    {
        var canvas = Canvas("Crossfade Canvas", 100);
        var cover = Fill("Crossfade", canvas.transform);
        Plain(cover, Ink, raycastTarget: true);
        Crossfade = cover.gameObject.AddComponent<CrossfadeBehaviour>();
        Crossfade.CrossfadeIn = 0.3f;
        Crossfade.CrossfadeOut = 0.4f;
    }

    private void BuildControllers()
    {
        var table = Resources.Load<MechanicTable>(MechanicTable.ResourcePath);
        var services = new GameObject("Services");
        services.AddComponent<QorGmController>();
        services.AddComponent<QorAdController>();
        services.AddComponent<QorGMAppsFlyerController>();

        var game = new GameObject("Game");
        LevelMechanicManager = game.AddComponent<LevelMechanicManager>();
        InGameController = game.AddComponent<InGameController>();
        if (table is not null)
        {
            LevelMechanicManager.LevelMechanicsList.AddRange(table.LevelMechanics);
            InGameController.SetConfiguredLevelList(table.LevelList);
        }

        game.AddComponent<LevelInitializer>();
        game.AddComponent<TutorialController>();
        game.AddComponent<HapticController>();
        game.AddComponent<ApplicationController>();
        game.AddComponent<LevelChangerUtility>();

        // Last: it opens the loading panel and starts waiting for the backend client.
        GameController = game.AddComponent<GameController>();
        GameController.ConfettiCam = ConfettiCamera;
    }
}
