/*
 * Drives ads through a chain of gates and then through callbacks. ToggleAds records which formats
 * are wanted, then waits for a connection, a consent answer and Initialize before LoadActiveAds
 * asks for the first loads. After that the handlers attached in UseNetwork take over: they update
 * the loaded, waiting and reward flags, request further loads and raise the public events. The
 * show methods test those flags and either act, refuse, or remember the wish for a later load.
 * UseNetwork has to come before the first read of Sdk, because that read installs a network
 * itself.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexGM;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The wrapper around the mediation network: it picks the application key, settles the user's consent, starts
/// the network once consent is settled and the device is online, loads the enabled formats and retries failed
/// loads, turns the network's callbacks into the shared results, waits a few seconds for a rewarded video that is
/// not loaded yet, and forwards every impression. Only <see cref="QorAdController"/> (and the consent screen
/// through it) calls it.
/// </summary>
public sealed class QorAd : SingletonBehaviour<QorAd>
{
    /// <summary>
    /// Holds 1 for consent and -1 for refusal; a missing entry reads as 0, which is Unknown and
    /// makes HandleConsent look for an answer.
    /// </summary>
    public const string UserConsentKey = "qorAd_userConsent";
    public const string Currency = "USD";

    /// <summary>
    /// Static, so a listener can subscribe before an instance of this class exists.
    /// </summary>
    private static readonly EngineEvent _consentTriggered = new();
    private static readonly EngineEvent<QorImpressionData> _impressionTracked = new();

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
    /// <summary>
    /// Actions requested before the network started. Initialize runs them once, in the order they
    /// were added, and empties the list.
    /// </summary>
    private readonly List<Action> _afterInitialization = new();
    private readonly Action<AdFormat, AdNetworkResult> _onRewardedFill;
    private SimulatedMediation? _sdk;
    /// <summary>
    /// What to do once consent is settled. There is one slot, so a newer HandleConsent call
    /// replaces an older callback; that loses nothing for ToggleAds, whose callback reads the
    /// format flags when it runs.
    /// </summary>
    private Action? _pendingConsentCallback;
    private bool _bannerListening;
    /// <summary>
    /// The three listening flags mark formats whose first load was requested. They are not reset,
    /// so calling ToggleAds again does not start a second load cycle for the same format.
    /// </summary>
    private bool _interstitialListening;
    private bool _rewardedListening;
    private bool _bannerLoaded;
    private int _bannerFailures;
    /// <summary>
    /// Read by OnBannerLoaded, so a show or hide asked for while no banner was loaded takes effect
    /// when one arrives.
    /// </summary>
    private bool _showBannerWhenLoaded;
    private bool _waitingForRewardedVideo;
    /// <summary>
    /// Set when the network grants the reward and read shortly after the video closes. It must be
    /// cleared after each video, or the next one would count as watched without a reward.
    /// </summary>
    private bool _rewardReceived;
    private bool _statusSubscribed;
    private string _currentReason = string.Empty;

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

    /// <summary>Raised when the user must be asked for consent; the consent screen answers through <see cref="SetConsent"/>.</summary>
    public static event Action? ConsentTriggered
    {
        add => _consentTriggered.Add(value);
        remove => _consentTriggered.Remove(value);
    }

    /// <summary>Every impression as the network reported it (revenue in US dollars, unscaled).</summary>
    public static event Action<QorImpressionData>? ImpressionTracked
    {
        add => _impressionTracked.Add(value);
        remove => _impressionTracked.Remove(value);
    }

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

    /// <summary>The stored answer.</summary>
    public ConsentStatus UserConsent => (ConsentStatus)Math.Clamp(PlayerPrefs.GetInt(UserConsentKey, 0), -1, 1);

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

    /// <summary>
    /// The network hears the answer before the pending callback runs, so consent is passed on ahead
    /// of Init. With save false the answer holds for this run and the stored one stays as it was.
    /// </summary>
    public void SetConsent(bool value, bool save = true)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Set Consent: {0}", value));
        Sdk.SetConsent(value);
        if (save)
        {
            PlayerPrefs.SetInt(UserConsentKey, value ? 1 : -1);
        }

        var callback = _pendingConsentCallback;
        // Cleared before the call so the callback runs once, and so a new one stored while it runs
        // is not wiped. With nothing pending, the answer is just forwarded and stored.
        _pendingConsentCallback = null;
        callback?.Invoke();
    }

    public void StartBannerAd()
    {
        // The enabled check sits inside the deferred action, so it sees the flag as it is when the
        // network has started, not as it was at the call.
        DoAfterSdkInitialized(() =>
        {
            if (!IsBannerActive)
            {
                _log.Error("Banners are DISABLED", nameof(StartBannerAd));
                return;
            }

            if (_bannerLoaded)
            {
                _log.Debug("Show Banner");
                ShowBanner();
                return;
            }

            _log.Error("Banner is NOT available yet!", nameof(StartBannerAd));
            _showBannerWhenLoaded = true;
        });
    }

    public void ToggleBannerVisibility(bool show)
    {
        _log.Debug("Toggle Banner: " + show);
        // Only showing needs the format to be enabled; hiding must still work after banners are
        // switched off.
        if (show && !IsBannerActive)
        {
            _log.Warning("Banner is disabled", nameof(ToggleBannerVisibility));
            return;
        }

        // Stored before the loaded check, so that a call made too early is honoured by
        // OnBannerLoaded.
        _showBannerWhenLoaded = show;
        if (!_bannerLoaded)
        {
            _log.Debug("Banner is NOT available yet!");
            return;
        }

        if (show)
        {
            _log.Debug("Show Banner");
            ShowBanner();
        }
        else
        {
            _log.Debug("Hide Banner!");
            HideBanner();
        }
    }

    /// <summary>
    /// True means the show was scheduled, not that an ad appeared; the outcome arrives through
    /// AdStarted and AdFinished. It does not wait for a load as the rewarded path does: disabled or
    /// not loaded gives false at once.
    /// </summary>
    public bool StartInterstitialAd()
    {
        if (!IsInterstitialActive)
        {
            _log.Error("Interstitials are DISABLED", nameof(StartInterstitialAd));
            return false;
        }

        if (!IsInterstitialReady())
        {
            _log.Error("Interstitial is NOT available yet!", nameof(StartInterstitialAd));
            return false;
        }

        InterstitialStartAttempted?.Invoke();
        CoroutineController.DoAfterFixedUpdate(() => Sdk.ShowInterstitial());
        return true;
    }

    /// <summary>Shows a rewarded video now, or once one loads within <see cref="rewardedVideoWaitTimeout"/> seconds.</summary>
    public void StartRewardedVideo(string reason = "")
    {
        if (!IsRewardedVideoActive)
        {
            _log.Warning("Rewarded Video is disabled", nameof(StartRewardedVideo));
            return;
        }

        _currentReason = reason ?? string.Empty;
        RewardedAttempted?.Invoke();
        if (IsRewardedVideoReady())
        {
            Sdk.ShowRewardedVideo();
            return;
        }

        WaitForRewardedVideo();
        _log.Debug("Rewarded Video is NOT available yet!");
    }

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

    /// <summary>
    /// A stored answer, yes or no, goes straight through SetConsent, which runs the callback; a
    /// refusal therefore still starts the network, with the refusal passed on. Without a stored
    /// answer the decision waits for the backend's country, or for its failure.
    /// </summary>
    private void HandleConsent(Action callback)
    {
        _pendingConsentCallback = callback;
        switch (UserConsent)
        {
            case ConsentStatus.Rejected:
                _log.Debug("User does not have consent.");
                SetConsent(false);
                return;
            case ConsentStatus.Consented:
                _log.Debug("User already has consent.");
                SetConsent(true);
                return;
        }

        _log.Debug("Handling the consent.");
        if (!_statusSubscribed)
        {
            _statusSubscribed = true;
            QorGm.StatusChanged += OnBackendStatusChanged;
        }

        QorGm.DoAfterInitialized(InternalHandleConsent);
    }

    /// <summary>
    /// If the backend fails, no country will come to decide by, so consent is given for this run
    /// without being stored and the question is open again next time. The IsInitialized check keeps
    /// a later failure from overriding an answer already in use.
    /// </summary>
    private void OnBackendStatusChanged(InitializationStatus status)
    {
        if (status == InitializationStatus.Failed && !IsInitialized)
        {
            SetConsent(true, save: false);
        }
    }

    internal void InternalHandleConsent(Dictionary<string, object?> parameters, QorGmGameSettings settings)
    {
        _log.Debug("Internal consent handle process.");
        // The network may have been started already, for instance by the backend failure path, and
        // then the question is settled.
        if (IsInitialized)
        {
            return;
        }

        // A missing entry and a null value both fall through to the automatic rules at the end.
        // For example "us" takes the US branch, "de" raises the request if Locations holds "DE",
        // and a country in neither group gets consent at once.
        if (parameters.TryGetValue("countryCode", out var value) && value?.ToString() is { } country)
        {
            if (string.Equals(country, "US", StringComparison.OrdinalIgnoreCase))
            {
                _log.Debug("Player is in US");
                if (CCPA.AutoConsent)
                {
                    _log.Debug("Auto consent for US triggered.");
                    SetConsent(true);
                }

                return;
            }

            if (GDPR.Locations.Contains(country.ToUpperInvariant()))
            {
                _log.Debug("Player is in Europe, triggering consent popup.");
                _log.Debug("Triggering consent popup.");
                _log.Debug("Triggering consent request event.");
                _consentTriggered.Raise();
                return;
            }

            _log.Debug("Player is not in US, nor in Europe, skipping consent.");
            SetConsent(true);
            return;
        }

        if (GDPR.AutoConsent || (CCPA.AutoConsent && InternetConnectionController.HasConnection))
        {
            SetConsent(true);
        }
    }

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

    private void LoadActiveAds()
    {
        var sdk = Sdk;
        if (IsBannerActive && !_bannerListening)
        {
            _bannerListening = true;
            sdk.LoadBanner();
        }

        if (IsInterstitialActive && !_interstitialListening)
        {
            _interstitialListening = true;
            sdk.LoadInterstitial();
        }

        if (IsRewardedVideoActive && !_rewardedListening)
        {
            _rewardedListening = true;
            sdk.StartRewardedLoading();
        }
    }

    private void ShowBanner()
    {
        Sdk.DisplayBanner();
        IsBannerVisible = true;
        BannerVisibilityStateChanged?.Invoke(true);
    }

    /// <summary>
    /// Uses the field so that hiding does not create a network. Listeners are told false even if no
    /// banner was visible.
    /// </summary>
    private void HideBanner()
    {
        _sdk?.HideBanner();
        IsBannerVisible = false;
        BannerVisibilityStateChanged?.Invoke(false);
    }

    /// <summary>
    /// With the default list, code 509 gives NoFill and code 510 gives Fail.
    /// </summary>
    private AdNetworkResult FailureResult(SimulatedAdError error) => noFillErrors.Contains(error.Code) ? AdNetworkResult.NoFill : AdNetworkResult.Fail;

    private void LogLoadError(SimulatedAdError error) =>
        _log.Error(string.Format(CultureInfo.InvariantCulture, "Error! Description: {0}, Code: {1}, ErrorCode: {2}", error.Description, error.Code, error.Code));

    private void OnBannerLoaded()
    {
        _log.Debug("Banner has been loaded");
        _bannerLoaded = true;
        _bannerFailures = 0;
        if (_showBannerWhenLoaded)
        {
            ShowBanner();
        }
        else
        {
            _log.Debug("Hide Banner");
            // A freshly loaded banner that nobody asked for is hidden explicitly, which also tells
            // the visibility listeners.
            ToggleBannerVisibility(false);
        }

        AdRequestResult?.Invoke(AdFormat.Banner, AdNetworkResult.Fill);
    }

    private void OnBannerLoadFailed(SimulatedAdError error)
    {
        LogLoadError(error);
        // Raised before the delay is computed, so the first failure waits 5 * 1 + 5 = 10 seconds.
        // A successful load sets the count back to zero.
        _bannerFailures++;
        _bannerLoaded = false;
        CoroutineController.DoAfterGivenTime(BannerRetrySeconds(_bannerFailures), () => Sdk.LoadBanner());
        AdRequestResult?.Invoke(AdFormat.Banner, FailureResult(error));
    }

    /// <summary>Seconds before the next banner request after <paramref name="failures"/> failures in a row: 10, 15, 20, 25, then 30.</summary>
    public static float BannerRetrySeconds(int failures) => Math.Min((5 * failures) + 5, 30);

    private void OnInterstitialReady()
    {
        _log.Debug("Interstitial has been loaded");
        AdRequestResult?.Invoke(AdFormat.Interstitial, AdNetworkResult.Fill);
    }

    private void OnInterstitialLoadFailed(SimulatedAdError error)
    {
        LogLoadError(error);
        // A fixed delay, unlike the banner's growing one. Each failed retry comes back here, so
        // requests go on until one succeeds.
        CoroutineController.DoAfterGivenTime(5f, () => Sdk.LoadInterstitial());
        AdRequestResult?.Invoke(AdFormat.Interstitial, FailureResult(error));
    }

    private void OnInterstitialShown()
    {
        _log.Debug("Interstitial Shown");
        QorGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
        AdStarted?.Invoke(AdFormat.Interstitial);
    }

    private void OnInterstitialClosed()
    {
        _log.Debug("Interstitial Dismissed");
        // A shown interstitial is used up, so the next is requested here, before listeners hear of
        // the end. Closing counts as Watched; there is no aborted outcome for this format.
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Watched);
    }

    private void OnInterstitialShowFailed(SimulatedAdError error)
    {
        _log.Error(string.Format(CultureInfo.InvariantCulture, "Description: {0}, ErrorCode: {1}, Code: {2}", error.Description, error.Code, error.Code));
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Error);
    }

    private void WaitForRewardedVideo()
    {
        _log.Debug("Waiting for rewarded video to fill");
        _waitingForRewardedVideo = true;
        StartedToWaitForRewardedVideo?.Invoke();
        // Removing before adding keeps a second request made during a wait from subscribing twice,
        // which would show two videos for one fill.
        AdRequestResult -= _onRewardedFill;
        AdRequestResult += _onRewardedFill;
        CoroutineController.DoAfterGivenTime(rewardedVideoWaitTimeout, OnRewardedWaitTimedOut);
    }

    private void OnRewardedFill(AdFormat format, AdNetworkResult result)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        // One rewarded result, good or bad, ends the subscription, so videos loaded later do not
        // start by themselves.
        AdRequestResult -= _onRewardedFill;
        if (result != AdNetworkResult.Fill)
        {
            return;
        }

        _log.Debug("Rewarded result is fill.");
        _waitingForRewardedVideo = false;
        StoppedToWaitForRewardedVideo?.Invoke();
        _log.Debug("Showing rewarded video");
        Sdk.ShowRewardedVideo();
    }

    private void OnRewardedWaitTimedOut()
    {
        // The timer is not cancelled when a video arrives; the cleared flag is what makes its late
        // firing do nothing.
        if (!_waitingForRewardedVideo)
        {
            return;
        }

        _waitingForRewardedVideo = false;
        var message = string.Format(CultureInfo.InvariantCulture, "Rewarded Video Timeout with {0} seconds", rewardedVideoWaitTimeout);
        _log.Debug("Dismiss fail error: " + message);
        // This also reaches OnRewardedFill, which unsubscribes on it, so a video that loads after
        // the timeout is not shown unasked.
        AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.NoFill);
        RewardedVideoWatchableStateChanged?.Invoke(IsRewardedVideoWatchable());
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.NotAvailable);
    }

    private void OnRewardedAvailabilityChanged(bool available)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "OnRewardedVideoAvailabilityChanged. IsAvailable: {0}", available), "OnRewardedVideoLoaded");
        // Losing availability is just logged; a running wait ends by a fill or by its timeout.
        if (available)
        {
            AdRequestResult?.Invoke(AdFormat.RewardedVideo, AdNetworkResult.Fill);
        }
    }

    private void OnRewardedOpened()
    {
        _log.Debug("Rewarded Video Shown");
        QorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        AdStarted?.Invoke(AdFormat.RewardedVideo);
    }

    private void OnRewardedGranted()
    {
        _log.Debug("Rewarded Video Received Reward");
        _rewardReceived = true;
    }

    private void OnRewardedClicked() => _log.Warning("Rewarded Video Clicked", nameof(OnRewardedClicked));

    private void OnRewardedClosed()
    {
        _log.Debug("Rewarded Video Closed");
        // The result is worked out 0.2 seconds after the close, so a reward granted just after
        // closing still counts as Watched.
        CoroutineController.DoAfterGivenTime(0.2f, () =>
        {
            var result = _rewardReceived ? AdUserResult.Watched : AdUserResult.Aborted;
            _log.Debug("Rewarded Video Watch State " + result);
            AdFinished?.Invoke(AdFormat.RewardedVideo, result);
            RewardedVideoFinished?.Invoke(_currentReason, result);
            _rewardReceived = false;
        });
    }

    private void OnRewardedShowFailed(SimulatedAdError error)
    {
        _log.Error(string.Format(CultureInfo.InvariantCulture, "Description: {0}, ErrorCode: {1}, Code: {2}", error.Description, error.Code, error.Code));
        // Drops a reward flag left from this attempt, so it cannot make the next video count as
        // watched.
        _rewardReceived = false;
        _log.Debug("Enqueue rewarded video");
        AdFinished?.Invoke(AdFormat.RewardedVideo, AdUserResult.Error);
    }

    private void OnImpression(SimulatedImpression impression)
    {
        double revenue = 0;
        if (impression.Revenue is { } value)
        {
            _log.Debug("Setting Revenue!");
            revenue = value;
        }

        // Raised before the checks below, so listeners also get impressions without an ad unit or
        // network name. Missing revenue is passed on as 0.
        _impressionTracked.Raise(new QorImpressionData(impression.AdUnit, impression.AdNetwork, revenue, Currency, impression.InstanceName));
        _log.Debug("Impression Data: " + impression);
        if (string.IsNullOrEmpty(impression.AdUnit))
        {
            _log.Error("AdUnit is NULL or EMPTY!", nameof(OnImpression));
            return;
        }

        // Banners are counted here, while interstitials and rewarded videos are counted in their
        // shown handlers; counting those here as well would double them.
        if (impression.AdUnit == SimulatedMediation.BannerUnit)
        {
            QorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        }

        if (string.IsNullOrEmpty(impression.AdNetwork))
        {
            _log.Error("AdNetwork is NULL or EMPTY!", nameof(OnImpression));
            return;
        }

        // An instance name containing "bidding" in any letter case puts the suffix on the network
        // name, so "abc" is recorded as "abcadvancedbidding", apart from plain "abc".
        var network = impression.InstanceName.Contains("bidding", StringComparison.OrdinalIgnoreCase)
            ? impression.AdNetwork + "advancedbidding"
            : impression.AdNetwork;
        // The report takes revenue times 10000, so 0.0125 dollars is sent as 125, while
        // ImpressionTracked listeners get the unscaled 0.0125.
        QorGm.Reporting.SaveAdWatched(new ImpressionData(null, network, impression.AdUnit, 1, revenue * 10000));
    }
}
