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
/// A headless scene for the screens: a fresh save, the player data loaded, and the game's screen layers (with the
/// overlay layer and the backdrop) on canvases at the 1080 × 1920 reference, reachable through <see cref="Nav"/>;
/// the device is online.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    public ScreenScene()
    {
        Save = new SaveFolder();
        Screen.SetSize(1080, 1920, 96);
        PlayerStats.Initialize(Game.Scripts.Data.PlayerData.Stats);

        // Online, as the monitor the services start would report it: the rewarded buttons ask it first.
        QorvexUtils.InternetConnectionController.UseReachability(() => QorvexUtils.InternetConnectionController.ReachableViaLocalAreaNetwork);
        QorvexUtils.InternetConnectionController.Initialize();
        var layers = NavigationLayers.Build();
        Panels = layers.Panels;
        Popups = layers.Popups;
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
