using Platform;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The mediation network the game runs on: a network of its own, drawn in the game's window. It offers what a
/// mediation service offers (initialisation per ad unit, loads, shows, consent, a user id, an impression
/// callback) and answers on the main thread after delays of real time, drawing fills from its own seeded
/// stream. Two instances serve every format: one bidding, one from the waterfall.
/// </summary>
public sealed class SimulatedMediation
{
    public const string NetworkName = "SimNet";
    public const string BiddingInstance = "SimNet Bidding";
    public const string WaterfallInstance = "SimNet Waterfall";
    public const string BannerUnit = "banner";
    public const string InterstitialUnit = "interstitial";
    public const string RewardedUnit = "rewarded_video";

    /// <summary>The answer to a request of an application key the network does not know.</summary>
    public const int InvalidKeyCode = 501;

    /// <summary>The answer to showing a format that holds no loaded ad.</summary>
    public const int NothingLoadedCode = 509;

    private readonly QorLog _log = new("SimulatedNetwork", DebugLevels.Info);
    private readonly SimulatedNetworkSettings _settings;
    private readonly System.Random _random;
    private readonly bool _switchedOff;
    private readonly HashSet<string> _initializedUnits = new(StringComparer.Ordinal);
    private SimulatedAdScreen? _screen;
    private int _noFillTurn;
    private bool _bannerLoaded;
    private bool _bannerImpressed;
    private bool _interstitialLoaded;
    private bool _interstitialLoading;
    private bool _rewardedLoaded;
    private bool _rewardedLoading;
    private bool _rewardedAutoLoad;

    /// <param name="switchedOff">Answers every load with a missing fill, whatever the settings say.</param>
    public SimulatedMediation(SimulatedNetworkSettings settings, bool switchedOff = false)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _switchedOff = switchedOff;
        _random = new System.Random(settings.Seed);
    }

    public event Action? BannerLoaded;

    public event Action<SimulatedAdError>? BannerLoadFailed;

    public event Action? InterstitialReady;

    public event Action<SimulatedAdError>? InterstitialLoadFailed;

    public event Action? InterstitialShown;

    public event Action<SimulatedAdError>? InterstitialShowFailed;

    public event Action? InterstitialClosed;

    public event Action? RewardedOpened;

    public event Action<bool>? RewardedAvailabilityChanged;

    public event Action? RewardedClosed;

    public event Action<SimulatedAdError>? RewardedShowFailed;

    public event Action? RewardedClicked;

    public event Action? RewardedGranted;

    public event Action<SimulatedImpression>? ImpressionReceived;

    public SimulatedNetworkSettings Settings => _settings;

    public string AppKey { get; private set; } = string.Empty;

    public bool? Consent { get; private set; }

    public string UserId { get; private set; } = string.Empty;

    public bool AdaptersDebug { get; private set; }

    public IReadOnlyCollection<string> InitializedUnits => _initializedUnits;

    public bool IsBannerShown => _screen is not null && _screen.IsBannerShown;

    public bool IsInterstitialReady => _interstitialLoaded;

    public bool IsRewardedVideoAvailable => _rewardedLoaded;

    /// <summary>The drawn ads, made on first use.</summary>
    public SimulatedAdScreen Screen => _screen.IsAlive() ? _screen! : _screen = SimulatedAdScreen.Create(_settings);

    private bool IsTestKey => string.Equals(AppKey, _settings.TestAppKey, StringComparison.Ordinal);

    private bool IsKnownKey => IsTestKey || string.Equals(AppKey, _settings.ProductionAppKey, StringComparison.Ordinal);

    public void Init(string appKey, string adUnit)
    {
        AppKey = appKey ?? string.Empty;
        _initializedUnits.Add(adUnit);
        if (!IsKnownKey)
        {
            _log.Warning($"application key '{AppKey}' is unknown to the network: every request of {adUnit} fails with {InvalidKeyCode}", nameof(Init));
        }
    }

    public void SetConsent(bool consent) => Consent = consent;

    public void SetUserId(string userId) => UserId = userId ?? string.Empty;

    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    public void LoadBanner()
    {
        Answer(BannerUnit, _settings.BannerFillRate, () =>
        {
            _bannerLoaded = true;
            _bannerImpressed = false;
            BannerLoaded?.Invoke();
        }, error =>
        {
            _bannerLoaded = false;
            BannerLoadFailed?.Invoke(error);
        });
    }

    public void DisplayBanner()
    {
        if (!_bannerLoaded)
        {
            return;
        }

        Screen.ShowBanner();
        if (!_bannerImpressed)
        {
            _bannerImpressed = true;
            Impress(BannerUnit, _settings.BannerRevenue);
        }
    }

    public void HideBanner() => _screen?.HideBanner();

    public void LoadInterstitial()
    {
        if (_interstitialLoading || _interstitialLoaded)
        {
            return;
        }

        _interstitialLoading = true;
        Answer(InterstitialUnit, _settings.InterstitialFillRate, () =>
        {
            _interstitialLoading = false;
            _interstitialLoaded = true;
            InterstitialReady?.Invoke();
        }, error =>
        {
            _interstitialLoading = false;
            InterstitialLoadFailed?.Invoke(error);
        });
    }

    public void ShowInterstitial()
    {
        if (!_interstitialLoaded)
        {
            InterstitialShowFailed?.Invoke(new SimulatedAdError(NothingLoadedCode, "no interstitial is loaded"));
            return;
        }

        _interstitialLoaded = false;
        Screen.ShowInterstitial(OnInterstitialClosed);
        InterstitialShown?.Invoke();
        Impress(InterstitialUnit, _settings.InterstitialRevenue);
    }

    /// <summary>Rewarded videos load by themselves from now on, again after each one shown or missed.</summary>
    public void StartRewardedLoading()
    {
        _rewardedAutoLoad = true;
        LoadRewarded();
    }

    public void ShowRewardedVideo()
    {
        if (!_rewardedLoaded)
        {
            RewardedShowFailed?.Invoke(new SimulatedAdError(NothingLoadedCode, "no rewarded video is loaded"));
            return;
        }

        _rewardedLoaded = false;
        RewardedAvailabilityChanged?.Invoke(false);
        Screen.ShowRewarded(OnRewardedCompleted, OnRewardedClosed, OnRewardedClicked);
        RewardedOpened?.Invoke();
        Impress(RewardedUnit, _settings.RewardedRevenue);
    }

    /// <summary>Covers the window with a test interstitial at once, whatever is loaded (debugging).</summary>
    public void ForceShowInterstitial()
    {
        _interstitialLoaded = true;
        ShowInterstitial();
    }

    /// <summary>The network's self-check: what is initialised and loaded.</summary>
    public string IntegrationReport() =>
        $"key '{AppKey}' ({(IsTestKey ? "test" : IsKnownKey ? "production" : "unknown")}), units [{string.Join(", ", _initializedUnits)}], " +
        $"consent {(Consent is { } c ? c.ToString() : "unset")}, user '{UserId}', banner {(_bannerLoaded ? "loaded" : "not loaded")}, " +
        $"interstitial {(_interstitialLoaded ? "ready" : "not ready")}, rewarded {(_rewardedLoaded ? "available" : "not available")}";

    public void Pause(bool paused) => _log.Debug(paused ? "paused" : "resumed", nameof(Pause));

    private void LoadRewarded()
    {
        if (!_rewardedAutoLoad || _rewardedLoading || _rewardedLoaded)
        {
            return;
        }

        _rewardedLoading = true;
        Answer(RewardedUnit, _settings.RewardedFillRate, () =>
        {
            _rewardedLoading = false;
            _rewardedLoaded = true;
            RewardedAvailabilityChanged?.Invoke(true);
        }, _ =>
        {
            _rewardedLoading = false;
            CoroutineController.DoAfterGivenTime(_settings.RewardedRetrySeconds, LoadRewarded);
        });
    }

    /// <summary>Answers a load after the delay: a fill with the format's rate (always with the test key), else an error.</summary>
    private void Answer(string adUnit, float fillRate, Action filled, Action<SimulatedAdError> failed)
    {
        // Drawn now, so the answers follow the order of the requests whatever the delays.
        var draw = _random.NextDouble();
        SimulatedAdError? error = null;
        if (!IsKnownKey || !_initializedUnits.Contains(adUnit))
        {
            error = new SimulatedAdError(InvalidKeyCode, $"{adUnit} is not initialised with a known application key");
        }
        else if (_switchedOff || !_settings.Enabled || (!IsTestKey && draw >= fillRate))
        {
            var code = _settings.NoFillCodes[_noFillTurn++ % _settings.NoFillCodes.Count];
            error = new SimulatedAdError(code, $"no fill for {adUnit}");
        }

        CoroutineController.DoAfterGivenTime(_settings.LoadDelaySeconds, () =>
        {
            if (error is null)
            {
                filled();
            }
            else
            {
                failed(error);
            }
        });
    }

    private void Impress(string adUnit, double revenue)
    {
        var instance = _random.NextDouble() < 0.5 ? BiddingInstance : WaterfallInstance;
        ImpressionReceived?.Invoke(new SimulatedImpression(adUnit, NetworkName, instance, revenue));
    }

    private void OnInterstitialClosed() => InterstitialClosed?.Invoke();

    private void OnRewardedCompleted() => RewardedGranted?.Invoke();

    private void OnRewardedClicked() => RewardedClicked?.Invoke();

    private void OnRewardedClosed()
    {
        RewardedClosed?.Invoke();
        LoadRewarded();
    }
}
