using System.Globalization;
using Platform;
using QorvexGM;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The wrapper around the mediation network: it picks the application key, settles the user's consent, starts
/// the network once consent is settled and the device is online, loads the enabled formats and retries failed
/// loads, turns the network's callbacks into the shared results, waits a few seconds for a rewarded video that is
/// not loaded yet, and forwards every impression. Only <see cref="QorAdController"/> (and the consent screen
/// through it) calls it. This file holds its settings, its state and start-up; the consent, the loading and
/// retries of banners and interstitials, the rewarded wait and the impressions each have their own part.
/// </summary>
public sealed partial class QorAd : SingletonBehaviour<QorAd>
{
    /// <summary>Application keys per bundle identifier, platform and environment.</summary>
    public Dictionary<string, AdPlatformSettings> adUnitKeys = new();

    /// <summary>The bundle this build runs as; it picks the row of <see cref="adUnitKeys"/>.</summary>
    public string bundleIdentifier = string.Empty;

    public AdEnvironment adEnvironment = AdEnvironment.Production;

    /// <summary>
    /// Locations must hold upper-case country codes, because the player's code is upper-cased
    /// before the lookup. AutoConsent is read only when the backend gave no country; a listed
    /// country raises the consent request whatever it says.
    /// </summary>
    public ConsentSettings GDPR = new();

    /// <summary>
    /// AutoConsent here answers for players in the US, and also for players of unknown country
    /// while there is a connection.
    /// </summary>
    public ConsentSettings CCPA = new();

    /// <summary>Error codes that mean no ad was there to give, rather than a failure.</summary>
    public List<int> noFillErrors = new() { 509, 606 };

    /// <summary>
    /// In seconds. It bounds the wait that begins when a rewarded video is requested and none is
    /// loaded.
    /// </summary>
    public float rewardedVideoWaitTimeout = 5f;

    private readonly QorLog _log = new("QorAd", DebugLevels.Debug);
    private readonly List<Action> _afterInitialization = new();
    private SimulatedMediation? _sdk;

    public QorAd()
    {
        _onRewardedFill = OnRewardedFill;
    }

    /// <summary>
    /// Has an inner listener too: while a rewarded video is awaited, OnRewardedFill is subscribed
    /// here, so raising a rewarded result also steers the wait.
    /// </summary>
    public event Action<AdFormat, AdNetworkResult>? AdRequestResult;

    public event Action<AdFormat>? AdStarted;

    public event Action<AdFormat, AdUserResult>? AdFinished;

    /// <summary>
    /// Raised after a video closes, with the reason passed to StartRewardedVideo. A timeout or a
    /// failed show is reported through AdFinished instead.
    /// </summary>
    public event Action<string, AdUserResult>? RewardedVideoFinished;

    public event Action<bool>? BannerVisibilityStateChanged;

    /// <summary>
    /// Carries IsRewardedVideoWatchable, which is about connection and enabled state, not about
    /// whether a video is loaded.
    /// </summary>
    public event Action<bool>? RewardedVideoWatchableStateChanged;

    public event Action? InterstitialStartAttempted;

    public event Action? RewardedAttempted;

    public event Action? StartedToWaitForRewardedVideo;

    /// <summary>
    /// Raised when a fill ends the wait, just before the video is shown. A wait that runs out is
    /// announced by AdFinished with NotAvailable.
    /// </summary>
    public event Action? StoppedToWaitForRewardedVideo;

    /// <summary>
    /// Switches the simulated network off for this process (the executable's "--ads off"): every load answers no
    /// fill, so every request ends as not available.
    /// </summary>
    public static bool NetworkSwitchedOff { get; set; }

    public bool IsBannerActive { get; private set; }

    public bool IsInterstitialActive { get; private set; }

    public bool IsRewardedVideoActive { get; private set; }

    public bool IsBannerVisible { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The application key the network was started with; empty when none could be resolved.</summary>
    public string ResolvedAppKey { get; private set; } = string.Empty;

    /// <summary>The mediation network, made from its settings file on first use.</summary>
    public SimulatedMediation Sdk
    {
        get
        {
            if (_sdk is null)
            {
                // NetworkSwitchedOff is read at this moment, so changing it after the first use
                // does not affect the network already made. Going through UseNetwork gives this
                // network the same handlers as one installed from outside.
                var settings = SimulatedNetworkSettings.Load();
                UseNetwork(new SimulatedMediation(settings, switchedOff: NetworkSwitchedOff));
            }

            return _sdk!;
        }
    }

    /// <summary>Installs <paramref name="sdk"/> as the network (before anything used it).</summary>
    public void UseNetwork(SimulatedMediation sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        // Handlers are attached to one network for the life of this object; replacing it would
        // leave the old one still calling them.
        if (_sdk is not null)
        {
            throw new InvalidOperationException("the ad network is already in use; install another one before the first ad call");
        }

        _sdk = sdk;
        sdk.BannerLoaded += OnBannerLoaded;
        sdk.BannerLoadFailed += OnBannerLoadFailed;
        sdk.InterstitialReady += OnInterstitialReady;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialShown += OnInterstitialShown;
        sdk.InterstitialShowFailed += OnInterstitialShowFailed;
        sdk.InterstitialClosed += OnInterstitialClosed;
        sdk.RewardedOpened += OnRewardedOpened;
        sdk.RewardedAvailabilityChanged += OnRewardedAvailabilityChanged;
        sdk.RewardedClosed += OnRewardedClosed;
        sdk.RewardedShowFailed += OnRewardedShowFailed;
        sdk.RewardedClicked += OnRewardedClicked;
        sdk.RewardedGranted += OnRewardedGranted;
    }

    /// <summary>
    /// The flags change at once, but loading waits for a connection, then consent, then
    /// initialization. Once the network is running, a further call gets past Initialize without
    /// effect and loads just the formats that have not been started yet.
    /// </summary>
    public void ToggleAds(bool enableBanner, bool enableInterstitial, bool enableRewardedVideo)
    {
        IsBannerActive = enableBanner;
        IsInterstitialActive = enableInterstitial;
        IsRewardedVideoActive = enableRewardedVideo;
        InternetConnectionController.DoAfterConnectionAvailable(() => HandleConsent(() =>
        {
            Initialize();
            LoadActiveAds();
        }));
    }

    /// <summary>Each format given as true is switched off, each given as false on; a banner switched off is hidden.</summary>
    public void RemoveAds(bool banner, bool interstitial, bool rewardedVideo)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Banner: {0} Interstitial: {1} Rewarded: {2}", banner, interstitial, rewardedVideo));
        IsBannerActive = !banner;
        IsInterstitialActive = !interstitial;
        IsRewardedVideoActive = !rewardedVideo;
        if (banner)
        {
            HideBanner();
        }
    }

    public void DisableAllAds()
    {
        _log.Debug("Disable All Ads");
        RemoveAds(true, true, true);
    }

    public bool IsBannerReady() => _bannerLoaded;

    /// <summary>
    /// Reads the field rather than the Sdk property, so merely asking does not create the network
    /// and block a later UseNetwork.
    /// </summary>
    public bool IsInterstitialReady() => _sdk is not null && _sdk.IsInterstitialReady;

    public bool IsRewardedVideoReady() => _sdk is not null && _sdk.IsRewardedVideoAvailable;

    /// <summary>
    /// True does not mean a video is loaded: StartRewardedVideo can still have to wait for one. Use
    /// IsRewardedVideoReady for that.
    /// </summary>
    public bool IsRewardedVideoWatchable() => InternetConnectionController.HasConnection && IsRewardedVideoActive;

    /// <summary>Shows an interstitial through the network at once, past every check (debugging).</summary>
    public void ForceShowInterstitial() => Sdk.ForceShowInterstitial();

    public void ShowIntegrationTest() => _log.Info("Integration test: " + Sdk.IntegrationReport());

    protected override void OnAwake()
    {
        // Keeps the object across scene loads, since the loaded state, timers and handlers live on
        // it.
        DontDestroyOnLoad(gameObject);
        InternetConnectionController.Initialize();
    }

    /// <summary>
    /// The connection and backend events are static and would otherwise go on calling this object
    /// after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_statusSubscribed)
        {
            QorGm.StatusChanged -= OnBackendStatusChanged;
        }

        InternetConnectionController.StatusChanged -= OnConnectionChanged;
        AdRequestResult -= _onRewardedFill;
    }

    protected override void OnApplicationPause(bool pauseStatus) => _sdk?.Pause(pauseStatus);

    private void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        ResolvedAppKey = ResolveAppKey();
        var sdk = Sdk;
        sdk.Init(ResolvedAppKey, SimulatedMediation.BannerUnit);
        sdk.Init(ResolvedAppKey, SimulatedMediation.RewardedUnit);
        sdk.Init(ResolvedAppKey, SimulatedMediation.InterstitialUnit);
        sdk.SetAdaptersDebug(false);
        // Attached here rather than in UseNetwork, so impressions are reported from initialization
        // on, and the guard above keeps it to one subscription.
        sdk.ImpressionReceived += OnImpression;
        _log.Info(string.Format(CultureInfo.InvariantCulture, "Ironsource SDK has been initialized with {0} id.", ResolvedAppKey));
        // Set before the waiting actions run, so one that calls DoAfterSdkInitialized again is
        // executed at once instead of joining the list just emptied.
        IsInitialized = true;
        var waiting = _afterInitialization.ToArray();
        _afterInitialization.Clear();
        foreach (var action in waiting)
        {
            action();
        }

        InternetConnectionController.StatusChanged += OnConnectionChanged;
        QorGm.DoAfterInitialized(() =>
        {
            var id = QorGm.PlayerId.ToString(CultureInfo.InvariantCulture);
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "Setting Player Id: ${0}", id));
            Sdk.SetUserId(id);
        });
    }

    private string ResolveAppKey()
    {
        if (!adUnitKeys.TryGetValue(bundleIdentifier, out var platforms))
        {
            _log.Error("Bundle id does NOT exist in Ad Settings! Skip Initialization...", "PopulateKeys");
            return string.Empty;
        }

        var onIos = OperatingSystem.IsIOS();
        // Any system other than iOS, a desktop included, uses the Android table.
        var table = onIos ? platforms.IOS : platforms.Android;
        if (!table.TryGetValue(adEnvironment, out var unit))
        {
            _log.Error(string.Format(CultureInfo.InvariantCulture, onIos
                ? "{0} environment does NOT exist in IOS for {1} bundle! Check QorvexAd settings."
                : "{0} environment does NOT exist in Android for {1} bundle! Check QorvexAd settings.", adEnvironment, bundleIdentifier), "PopulateKeys");
            return string.Empty;
        }

        return unit.GameId;
    }

    private void DoAfterSdkInitialized(Action action)
    {
        if (IsInitialized)
        {
            action();
            return;
        }

        _afterInitialization.Add(action);
    }

    private void OnConnectionChanged(bool hasConnection) => RewardedVideoWatchableStateChanged?.Invoke(IsRewardedVideoWatchable());
}
