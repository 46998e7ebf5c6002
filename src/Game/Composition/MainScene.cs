using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Debugging;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Map;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Content;
using Platform.Debugging;
using Platform.UI;
using QorvexAd;
using QorvexAnalytics;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Composition;

/// <summary>
/// The game's one scene, built in code: the cameras, the screen layers with their panels, the cross-fade cover
/// and the single-instance controllers. <see cref="Build"/> starts the game: the loading panel shows until the
/// backend client is initialized, then the first level loads.
/// </summary>
public sealed class MainScene
{
    private static readonly QorLog _log = new("MainScene", DebugLevels.Warning);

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

    public SoundController Sound { get; private set; } = null!;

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
        scene.ConfettiCamera = ConfettiBuilder.Build(scene.MainCamera.transform.position);
        scene.BuildNavigation();
        scene.BuildPanels();
        scene.MainCamera.GetComponent<CameraController>()!._hudScaler = scene.Panels.GetComponent<CanvasScaler>();

        // The input surface, skins, pools and ball manager live under the lowest canvas.
        GameplayServices.Build(scene.Panels.GetComponent<Canvas>()!);
        scene.Crossfade = CrossfadeBuilder.Build();
        NoticeBannerBuilder.Build();
        scene.BuildControllers();
        DebugConsole.Register(DebugOptions.Instance);
        DebugConsole.Register(new RemoteSettingsPage());
        return scene;
    }

    private void BuildCameras()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, -1f, -23);
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.fieldOfView = 60;
        cameraObject.AddComponent<CameraController>();

        var light = new GameObject("Directional Light");
        light.transform.localEulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<Light>();
        new GameObject("Arena Dressing").AddComponent<ArenaDressing>();
    }

    private void BuildNavigation()
    {
        var layers = NavigationLayers.Build();
        Panels = layers.Panels;
        Popups = layers.Popups;
        Overlays = layers.Overlays;
        AdScreensBuilder.Build(Overlays);
    }

    private void BuildPanels()
    {
        LoadingPanel = LoadingPanelBuilder.Build(Panels.transform);
        Panels.AddDefinition(GameContentTypes.LoadingPanel, LoadingPanel);
        InGamePanel = InGamePanelBuilder.Build(Panels.transform);
        Map = InGamePanel.Map!;
        Panels.AddDefinition(GameContentTypes.InGamePanel, InGamePanel);
        GameOverPanel = GameOverPanelBuilder.Build(Panels.transform);
        Panels.AddDefinition(GameContentTypes.GameOverPanel, GameOverPanel);
        // The game-over panel's lowest button already clears the banner; squeezing it would stack its rows.
        InGamePanel.gameObject.AddComponent<BannerInset>();

        Popups.AddDefinition(GameContentTypes.SettingsPopup, SettingsPopupBuilder.Build(Popups.transform));
        Popups.AddDefinition(GameContentTypes.PowerupPopup, PowerupPopupBuilder.Build(Popups.transform));
        Popups.AddDefinition(GameContentTypes.SurpriseBoxPopup, SurpriseBoxPopupBuilder.Build(Popups.transform));
        Popups.AddDefinition(GameContentTypes.RateUsPopup, RateUsPopupBuilder.Build(Popups.transform));
        AdScreensBuilder.BuildUpdateRequired(Popups);
    }

    private void BuildControllers()
    {
        var table = LoadMechanicTable();
        var services = new GameObject("Services");
        var backend = services.AddComponent<QorGmController>();
        backend.gameId = GameBackend.GameId;
        backend.secretKey = GameBackend.SecretKey;
        // The wrapper first: the controller finds it on this object when it wakes.
        GameAds.Configure(services.AddComponent<QorAd>());
        services.AddComponent<QorAdController>();
        services.AddComponent<QorAnalyticsController>();
        services.AddComponent<AdUiController>();
        services.AddComponent<CommonUiController>();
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
        TutorialBuilder.Build(game, InGamePanel);
        game.AddComponent<HapticController>();
        Sound = SoundBuilder.Build(game.transform);
        game.AddComponent<SurpriseBoxController>();
        game.AddComponent<ApplicationController>();

        // Last: it opens the loading panel and starts waiting for the backend client.
        GameController = game.AddComponent<GameController>();
        GameController.ConfettiCam = ConfettiCamera;
    }

    /// <summary>The committed table, or null (reported) when it is missing or broken: the game then starts without it.</summary>
    private static MechanicTable? LoadMechanicTable()
    {
        const string consequence = "the game starts without the configured level list and plays every level of the remote list";
        try
        {
            var table = Resources.Load<MechanicTable>(MechanicTable.ResourcePath);
            if (table is null)
            {
                _log.Error($"{MechanicTable.ResourcePath}.json is missing from {Resources.Root}: {consequence}", nameof(LoadMechanicTable));
            }

            return table;
        }
        catch (ContentException e)
        {
            _log.Error($"{e.Message}; {consequence}", nameof(LoadMechanicTable));
            return null;
        }
    }
}
