using System.Numerics;
using Game.Scripts.Views;
using Game.Tests.Data;
using Platform;
using Platform.App;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;
using VoskStats;

namespace Game.Tests.Screens;

/// <summary>
/// A headless scene for the screens: a fresh save, the player data loaded, and panel and popup layers on canvases
/// at the 1080 × 1920 reference, reachable through <see cref="Nav"/>.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    public ScreenScene()
    {
        Save = new SaveFolder();
        Screen.SetSize(1080, 1920, 96);
        PlayerStats.Initialize(Game.Scripts.Data.PlayerData.Stats);
        Panels = Layer<PanelManager>("Panels", 0);
        Popups = Layer<PopupManager>("Popups", 10);
        var navigation = GameObject.Create("Navigation", null);
        navigation.SetActive(false);
        var holder = navigation.AddComponent<VoskNavigation>();
        holder.PanelManager = Panels;
        holder.PopupManager = Popups;
        navigation.SetActive(true);
    }

    public SaveFolder Save { get; }

    public HeadlessHost Host => Save.Host;

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public static void Click(Button? button)
    {
        Assert.NotNull(button);
        button.OnPointerClick(new PointerEventData());
    }

    /// <summary>Installs a network whose videos are always ready and end with <paramref name="result"/> one frame after they start.</summary>
    public static void InstallAdNetwork(AdUserResult result) => QorAdRewarded.Network = new TestNetwork(result);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Save.Dispose();

    private static T Layer<T>(string name, int order)
        where T : ContentManagerBase, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        return go.AddComponent<T>();
    }

    /// <summary>The test double of the ad network: a ready video that starts at once and ends on the next frame.</summary>
    private sealed class TestNetwork : IRewardedVideoNetwork
    {
        private readonly AdUserResult _result;

        public TestNetwork(AdUserResult result) => _result = result;

        public int Shown { get; private set; }

        public bool IsReady => true;

        public void Show(string reason)
        {
            Shown++;
            QorAdRewarded.ReportStarted();
            QorvexUtils.CoroutineController.DoAfterFixedUpdate(() => QorAdRewarded.ReportFinished(reason, _result));
        }
    }
}
