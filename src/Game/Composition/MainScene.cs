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
        Panels = Ui.Canvas("Panel Canvas", 0).gameObject.AddComponent<PanelManager>();
        Popups = Ui.Canvas("Popup Canvas", 10).gameObject.AddComponent<PopupManager>();
        Overlays = Ui.Canvas("Overlay Canvas", 20).gameObject.AddComponent<OverlayManager>();

        var backdrop = Ui.Stretched("Backdrop", Popups.transform, active: false);
        var backdropImage = Ui.Image(backdrop, new Color(0, 0, 0, 0.6f));

        var host = new GameObject("Navigation");
        host.SetActive(false);
        var blacken = host.AddComponent<BlackenManager>();
        blacken.popupRoot = Popups.transform;
        blacken.overlayRoot = Overlays.transform;
        blacken.backgroundObject = backdrop.gameObject;
        blacken.backgroundImage = backdropImage;
        var navigation = host.AddComponent<VoskNavigation>();
        navigation.PanelManager = Panels;
        navigation.PopupManager = Popups;
        navigation.OverlayManager = Overlays;
        host.SetActive(true);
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
        var bar = Ui.Rect("Bar", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 70));
        var track = Ui.Rect("Track", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 34));
        Ui.Image(track, new Color(0.08f, 0.1f, 0.22f, 0.55f), SpriteGenerator.RoundedPanel(17)).raycastTarget = false;
        var fill = Ui.Image(Ui.Rect("Fill", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 8, 26)), Ui.Gold, SpriteGenerator.RoundedPanel(13));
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
        var mark = Ui.Rect(name, bar, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(76, 76));
        Ui.Image(mark, new Color(0.08f, 0.1f, 0.22f, 0.8f), GameSprites.Star()).raycastTarget = false;
        var lit = Ui.Rect("Lit", mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66), active: false);
        var image = Ui.Image(lit, Ui.Gold, GameSprites.Star());
        image.raycastTarget = false;
        return (mark, image);
    }

    private static MapController BuildMap(RectTransform panel)
    {
        var mapRoot = Ui.Stretched("Map", panel);
        var map = mapRoot.gameObject.AddComponent<MapController>();

        var scroll = Ui.Stretched("Scroll", mapRoot, active: false);
        Ui.Image(scroll, new Color(0.93f, 0.9f, 0.84f));
        scroll.gameObject.AddComponent<RectMask2D>();
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.viewport = scroll;

        var rows = (MapSectionCount * MapButtonsPerSection + MapColumns - 1) / MapColumns;
        var content = Ui.Rect("Content", scroll, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, MapTopPadding + (rows * MapRowHeight) + 200));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, content.sizeDelta.Y);
        scrollRect.content = content;

        var green = TintedCircle(Ui.Green);
        var yellow = TintedCircle(Ui.Yellow);
        var grey = TintedCircle(Ui.Grey);
        for (var s = 0; s < MapSectionCount; s++)
        {
            var section = Ui.Rect("Section " + (s + 1).ToString(CultureInfo.InvariantCulture), content, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var sectionBehaviour = section.gameObject.AddComponent<MapContentBehaviour>();
            for (var b = 0; b < MapButtonsPerSection; b++)
            {
                var level = (s * MapButtonsPerSection) + b + 1;
                BuildLevelButton(section, level, green, yellow, grey);
            }

            map.Contents.Add(sectionBehaviour);
        }

        var starPanel = Ui.Rect("Star Panel", scroll, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(1000, 200));
        Ui.Image(starPanel, Ui.Ink, SpriteGenerator.RoundedPanel());
        Ui.Image(Ui.Rect("Star", starPanel, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(120, 120)), Ui.Gold, GameSprites.Star());
        map.StarCountText = Ui.Text(Ui.Rect("Stars", starPanel, new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(300, 140)), "0", 80, Ui.Paper);
        var close = Ui.Button("Close", starPanel, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(140, 140), new Color(0.9f, 0.3f, 0.35f), string.Empty);
        Ui.Image(Ui.Stretched("Icon", close.transform), Ui.Paper, GameSprites.Close());
        close.onClick.AddListener(map.OnCloseButtonClicked);
        map.StarCountAndClosePanel = starPanel;
        map.ContentRect = content;
        map.Scroll = scrollRect;
        return map;
    }

    private static void BuildLevelButton(RectTransform section, int level, Sprite green, Sprite yellow, Sprite grey)
    {
        var index = level - 1;
        var row = index / MapColumns;
        var column = index % MapColumns;

        // The path winds: every other row runs right to left.
        if (row % 2 == 1)
        {
            column = MapColumns - 1 - column;
        }

        var position = new Vector2((column - 1) * 300f, -MapTopPadding - (row * MapRowHeight));
        var rt = Ui.Rect("Level " + level.ToString(CultureInfo.InvariantCulture), section, new Vector2(0.5f, 1), position, new Vector2(190, 190));
        Ui.Image(rt, Color.white, grey);
        var button = rt.gameObject.AddComponent<Button>();
        var mapButton = rt.gameObject.AddComponent<MapLevelButtonBehaviour>();
        mapButton.InitButton(level);
        mapButton.Button = button;
        mapButton.Text = Ui.Text(Ui.Stretched("Number", rt), level.ToString(CultureInfo.InvariantCulture), 72, Ui.Paper);
        var skull = Ui.Rect("Skull", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), active: false);
        Ui.Image(skull, Ui.Paper, GameSprites.Skull());
        mapButton.Skull = skull.gameObject;
        var slots = Ui.Rect("Stars", rt, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(190, 60));
        mapButton.StarParents.Add(slots.gameObject);
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Rect("Slot " + i.ToString(CultureInfo.InvariantCulture), slots, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 60f, i == 1 ? 8 : 0), new Vector2(56, 56));
            Ui.Image(slot, new Color(0, 0, 0, 0.25f), GameSprites.Star());
            var star = Ui.Stretched("Star", slot, active: false);
            Ui.Image(star, Ui.Gold, GameSprites.Star());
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
        var canvas = Ui.Canvas("Crossfade Canvas", 100);
        var cover = Ui.Stretched("Crossfade", canvas.transform);
        Ui.Image(cover, Ui.Ink);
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
