/*
 * Decides when an interstitial may show and carries ad requests and outcomes between the game and
 * the mediation wrapper. OnAwake hooks the wrapper's events, Start sets the first cool-down and
 * either turns ads on or waits out a stored ads-off window, and OnDestroy undoes the hooks. Pacing
 * rests on NextInterstitalDate: StartInterstitial only reads it, while Start, a late settings
 * update and OnAdFinished move it. Outcomes return through the private On... handlers, which raise
 * the static events held here or pass ad results to QorAdRewarded, whose events this class exposes
 * as its own.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The game-facing ad service, beside the mediation wrapper <see cref="QorAd"/> on one scene object. It paces
/// interstitials (a start-up delay, longer in the first session, then a cool-down from the last one watched,
/// both remote settings), keeps the forced-ads-off window, forwards rewarded requests with their reason,
/// controls the banner, and re-publishes the wrapper's events as static events so screens never see the wrapper.
/// </summary>
public class QorAdController : SingletonBehaviour<QorAdController>
{
    /// <summary>
    /// These names are the keys of values kept in PlayerPrefs between runs. Renaming one orphans
    /// what is stored: a changed IsFirstTimeKey, for instance, would give returning players the
    /// first-session delay again.
    /// </summary>
    public const string IsFirstTimeKey = "gmAdIsFirstTime";
    public const string ShownInterstitialCountKey = "gmShownInterstitialCount";
    public const string AdsDisabledUntilKey = "gmAdsDisabledUntil";

    private static readonly QorLog _log = new("QorAdController", DebugLevels.Debug);
    private static readonly EngineEvent _interstitialCantBeWatched = new();
    private static readonly EngineEvent<bool> _bannerVisibilityStateChanged = new();
    private static readonly EngineEvent<bool> _rewardedVideoWatchableStateChanged = new();
    private static readonly EngineEvent _interstitialStartAttempted = new();
    private static readonly EngineEvent _startedToWaitForRewardedVideo = new();
    private static readonly EngineEvent _stoppedToWaitForRewardedVideo = new();
    private static readonly EngineEvent _disableForcedAdTimerFinished = new();

    private RemoteInt? _interstitialCooldown;
    private RemoteInt? _interstitialCooldownForFirstSession;
    /// <summary>
    /// Points at one of the two cool-down settings above, picked in Start, and is not a third
    /// setting. OnDestroy therefore only unsubscribes from it and disposes the setting through its
    /// own field.
    /// </summary>
    private RemoteInt? _startupVariable;
    private RemoteBool? _rewardedResetsCooldown;
    /// <summary>
    /// The start-up delay in seconds as Start applied it, kept so that a late settings update can
    /// be turned into a difference.
    /// </summary>
    private int _startupCooldown;
    private QorAd? _wrapper;
    /// <summary>
    /// Set once OnAwake has hooked the wrapper, so OnDestroy removes handlers only if they were
    /// added.
    /// </summary>
    private bool _subscribed;

    // The rewarded events live with the rewarded source, so a test's source reports through the same events.
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult
    {
        add => QorAdRewarded.AdRequestResult += value;
        remove => QorAdRewarded.AdRequestResult -= value;
    }

    public static event Action<AdFormat>? AdStarted
    {
        add => QorAdRewarded.AdStarted += value;
        remove => QorAdRewarded.AdStarted -= value;
    }

    public static event Action<AdFormat, AdUserResult>? AdFinished
    {
        add => QorAdRewarded.AdFinished += value;
        remove => QorAdRewarded.AdFinished -= value;
    }

    public static event Action<string, AdUserResult>? RewardedVideoFinished
    {
        add => QorAdRewarded.RewardedVideoFinished += value;
        remove => QorAdRewarded.RewardedVideoFinished -= value;
    }

    public static event Action? InterstitialCantBeWatched
    {
        add => _interstitialCantBeWatched.Add(value);
        remove => _interstitialCantBeWatched.Remove(value);
    }

    public static event Action<bool>? BannerVisibilityStateChanged
    {
        add => _bannerVisibilityStateChanged.Add(value);
        remove => _bannerVisibilityStateChanged.Remove(value);
    }

    public static event Action<bool>? RewardedVideoWatchableStateChanged
    {
        add => _rewardedVideoWatchableStateChanged.Add(value);
        remove => _rewardedVideoWatchableStateChanged.Remove(value);
    }

    public static event Action? InterstitialStartAttempted
    {
        add => _interstitialStartAttempted.Add(value);
        remove => _interstitialStartAttempted.Remove(value);
    }

    public static event Action? StartedToWaitForRewardedVideo
    {
        add => _startedToWaitForRewardedVideo.Add(value);
        remove => _startedToWaitForRewardedVideo.Remove(value);
    }

    public static event Action? StoppedToWaitForRewardedVideo
    {
        add => _stoppedToWaitForRewardedVideo.Add(value);
        remove => _stoppedToWaitForRewardedVideo.Remove(value);
    }

    public static event Action? DisableForcedAdTimerFinished
    {
        add => _disableForcedAdTimerFinished.Add(value);
        remove => _disableForcedAdTimerFinished.Remove(value);
    }

    /// <summary>
    /// Where rewarded videos come from, for this engine run: the mediation wrapper unless a test installs its
    /// own here (a reset puts the wrapper back).
    /// </summary>
    public static IRewardedVideoNetwork RewardedSource
    {
        get => QorAdRewarded.Network;
        set => QorAdRewarded.Network = value ?? throw new ArgumentNullException(nameof(value), "a rewarded source is required; install the default by resetting the engine");
    }

    /// <summary>Whether a rewarded video can show at once.</summary>
    public static bool IsRewardedVideoReady => QorAdRewarded.Network.IsReady;

    /// <summary>Whether a rewarded video can ever come in this process; false when the network is switched off, so no offer waits for one.</summary>
    public static bool AreVideosOffered => !QorAd.NetworkSwitchedOff;

    /// <summary>The mediation wrapper on this object, or null when there is none.</summary>
    public QorAd? Wrapper => _wrapper.IsAlive() ? _wrapper : _wrapper = GetComponent<QorAd>();

    /// <summary>
    /// The setting object is created on first read and converted to int on each read, so callers
    /// get its value at that moment. OnDestroy disposes it.
    /// </summary>
    public int InterstitialCooldown => _interstitialCooldown ??= new RemoteInt(QorRemoteKeys.InterstitialCooldown);

    public int InterstitialCooldownForFirstSession => _interstitialCooldownForFirstSession ??= new RemoteInt(QorRemoteKeys.InterstitialCooldownForFirstSession);

    /// <summary>Whether a rewarded video the player sat through restarts the interstitial cooldown (a publisher setting).</summary>
    public bool RewardedResetsInterstitialCooldown => _rewardedResetsCooldown ??= new RemoteBool(QorRemoteKeys.RewardedResetsInterstitialCooldown);

    /// <summary>
    /// The UTC moment from which an interstitial may be requested. Until Start runs it holds the
    /// default DateTime, which lies in the past, so no cool-down applies yet.
    /// </summary>
    public DateTime NextInterstitalDate { get; private set; }

    /// <summary>Seconds of the cool-down in force; -1 until start-up.</summary>
    public int CurrentInterstitialCooldown { get; private set; } = -1;

    /// <summary>
    /// Moves only when an interstitial ends as Watched; DateTime.MinValue means none has in this
    /// run, since the date is not stored.
    /// </summary>
    public DateTime InterstitialLastShownAt { get; private set; } = DateTime.MinValue;

    /// <summary>
    /// Decided once in Start and then left alone, so it stays true for the whole first run even
    /// though the key is written at once.
    /// </summary>
    public bool IsFirstSession { get; private set; }

    /// <summary>
    /// End of the forced-ads-off window in UTC. DateTime.MinValue means no window was set or
    /// restored, and StartReenableTimer relies on that value.
    /// </summary>
    public DateTime AdsDisabledUntilDate { get; private set; } = DateTime.MinValue;

    /// <summary>The last answer of <see cref="StartInterstitial"/>.</summary>
    public string LastStartInterstitialResult { get; private set; } = string.Empty;

    public bool IsBannerReady => Wrapper?.IsBannerReady() ?? false;

    public bool IsInterstitialReady => Wrapper?.IsInterstitialReady() ?? false;

    /// <summary>
    /// Tells that the wrapper's rewarded side is active while online, which does not mean a video
    /// can show at once; IsRewardedVideoReady answers that.
    /// </summary>
    public bool IsRewardedVideoCaching => InternetConnectionController.HasConnection && (Wrapper?.IsRewardedVideoActive ?? false);

    /// <summary>
    /// Also true while a video is still on its way, so a true here does not promise an immediate
    /// start. Readiness comes from the installed rewarded source, the caching half from the
    /// wrapper.
    /// </summary>
    public bool IsRewardedVideoWatchable => InternetConnectionController.HasConnection && (IsRewardedVideoReady || IsRewardedVideoCaching);

    public bool IsBannerVisible => Wrapper?.IsBannerVisible ?? false;

    /// <summary>True while ads run normally: the forced-ads-off window is not in force.</summary>
    public bool IsForcedAdsActive => AdsDisabledUntilDate <= Now;

    public int ShownInterstitialCount => PlayerPrefs.GetInt(ShownInterstitialCountKey, 0);

    /// <summary>
    /// The comparison is strict, so the cool-down is already over at the exact moment of
    /// NextInterstitalDate.
    /// </summary>
    public bool IsInterstitialInCooldown => NextInterstitalDate > Now;

    /// <summary>
    /// Goes negative once the cool-down has passed: 10 seconds after the date it gives -10.
    /// </summary>
    public double RemainingInterstitialCooldown => (NextInterstitalDate - Now).TotalSeconds;

    /// <summary>UTC now on the engine's real-time clock (the manual clock in tests).</summary>
    private static DateTime Now => NavigationClock.UtcNow;

    /// <summary>Shows a rewarded video for <paramref name="reason"/>; the outcome arrives as <see cref="AdFinished"/> and <see cref="RewardedVideoFinished"/>.</summary>
    public static void StartRewarded(string reason)
    {
        _log.Info("Starting rewarded video with reason: " + reason, "StartAd");
        // No readiness or cool-down check is made here. With the default source and no wrapper in
        // the scene, the request still ends, as NotAvailable one step later, so a caller waiting
        // for the outcome gets one.
        QorAdRewarded.Network.Show(reason);
    }

    /// <summary>Asks for an interstitial; answers one of the <see cref="StartInterstitialResult"/> texts.</summary>
    public string StartInterstitial()
    {
        string result;
        // The cool-down is tested first, so the wrapper is not asked at all while it runs. Only
        // this refusal raises InterstitialCantBeWatched; a missing wrapper or one that declines
        // just answers AdFailed.
        if (IsInterstitialInCooldown)
        {
            _log.Warning("Interstitial can't be watched now. Wait " + RemainingInterstitialCooldown.ToString(CultureInfo.InvariantCulture) + " seconds.", nameof(StartInterstitial));
            _interstitialCantBeWatched.Raise();
            result = StartInterstitialResult.OnCooldown;
        }
        else if (Wrapper is { } wrapper && wrapper.StartInterstitialAd())
        {
            // Starting an ad leaves NextInterstitalDate as it was. The new cool-down begins in
            // OnAdFinished, and only for an interstitial that was watched.
            _log.Info("Interstitial can be watched now: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture));
            result = StartInterstitialResult.AdStarted;
        }
        else
        {
            result = StartInterstitialResult.AdFailed;
        }

        LastStartInterstitialResult = result;
        return result;
    }

    public void StartBanner()
    {
        _log.Debug("Starting Banner");
        Wrapper?.StartBannerAd();
    }

    public void ToggleBannerVisibility(bool toggle)
    {
        if (Wrapper is not { } wrapper)
        {
            return;
        }

        _log.Warning("Toggle Banner: " + (toggle ? "True" : "False"), nameof(ToggleBannerVisibility));
        // Showing needs a connection, while hiding goes through offline too, because false &&
        // anything stays false.
        wrapper.ToggleBannerVisibility(toggle && InternetConnectionController.HasConnection);
    }

    /// <summary>Extends the window in which banners and interstitials are off by <paramref name="minutes"/>.</summary>
    public void DisableForcedAdsFor(int minutes)
    {
        // Zero or negative minutes are ignored, so this method cannot shorten a running window.
        if (minutes <= 0)
        {
            return;
        }

        var now = Now;
        // A running window is extended from its end, an expired or unset one starts from now. With
        // 20 minutes left, a call with 30 gives 50 minutes from now; with none left it gives 30.
        var until = (AdsDisabledUntilDate > now ? AdsDisabledUntilDate : now).AddMinutes(minutes);
        var text = until.ToString(CultureInfo.InvariantCulture);
        // Stored so that Start can restore the window after a restart. The invariant text keeps
        // whole seconds, and the fixed culture lets it be read back whatever the device language.
        PlayerPrefs.SetString(AdsDisabledUntilKey, text);
        _log.Debug("Disable adds until: " + text);
        // Must be set before StartReenableTimer, which takes the remaining time from this
        // property.
        AdsDisabledUntilDate = until;
        ToggleBannerVisibility(false);
        StartReenableTimer();
    }

    public void DisableAllAds() => Wrapper?.DisableAllAds();

    /// <summary>Records the user's ad consent (granted or refused) and stores it.</summary>
    public void SetContent(bool isAllowed) => Wrapper?.SetConsent(isAllowed, save: true);

    public void ForceShowInterstitial() => Wrapper?.ForceShowInterstitial();

    public void ShowIronSourceIntegrationTest() => Wrapper?.ShowIntegrationTest();

    /// <summary>
    /// Both leading flags follow the ads-off window, so a call made while the window runs passes
    /// false and does not turn ads on early.
    /// </summary>
    public void InitializeAds() => Wrapper?.ToggleAds(IsForcedAdsActive, IsForcedAdsActive, true);

    protected override void OnAwake()
    {
        if (Wrapper is not { } wrapper)
        {
            _log.Error("QorAd is missing beside QorAdController: no ad will load", nameof(OnAwake));
            return;
        }

        // Handlers are hooked here rather than in Start, so they are in place before Start calls
        // ToggleAds on the wrapper and nothing raised from then on is missed.
        _subscribed = true;
        wrapper.AdRequestResult += OnAdRequestResult;
        wrapper.AdStarted += OnAdStarted;
        wrapper.AdFinished += OnAdFinished;
        wrapper.RewardedVideoFinished += OnRewardedVideoFinished;
        wrapper.BannerVisibilityStateChanged += OnBannerVisibilityStateChanged;
        wrapper.RewardedVideoWatchableStateChanged += OnRewardedVideoWatchableStateChanged;
        wrapper.InterstitialStartAttempted += OnInterstitialStartAttempted;
        wrapper.StartedToWaitForRewardedVideo += OnStartedToWaitForRewardedVideo;
        wrapper.StoppedToWaitForRewardedVideo += OnStoppedToWaitForRewardedVideo;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        _log.Debug("QorAdController Start");
        // Only the presence of the key counts; the 0 written below is never read. The test has to
        // come before the write, or no session would count as the first.
        IsFirstSession = !PlayerPrefs.HasKey(IsFirstTimeKey);
        if (IsFirstSession)
        {
            PlayerPrefs.SetInt(IsFirstTimeKey, 0);
        }

        // Reading the two properties creates their setting objects, which is what makes the
        // null-forgiving use of both fields on the next statement valid.
        _ = InterstitialCooldown;
        _ = InterstitialCooldownForFirstSession;
        _startupVariable = IsFirstSession ? _interstitialCooldownForFirstSession! : _interstitialCooldown!;
        _startupCooldown = (int)_startupVariable.Value;
        // Start does not wait for remote values: it applies the value at hand and lets
        // OnStartupCooldownUpdated correct it when the fresh one arrives.
        if (!_startupVariable.IsUpdated)
        {
            _log.Debug(IsFirstSession
                ? "InterstitialCooldownForFirstSession not updated yet. Wait for update"
                : "InterstitialCooldown not updated yet. Wait for update");
            _startupVariable.ValueUpdated += OnStartupCooldownUpdated;
        }

        CurrentInterstitialCooldown = _startupCooldown;
        NextInterstitalDate = Now.AddSeconds(_startupCooldown);
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "InterstitialInitialCooldown: {0}, NextInterstitalDate: {1}", _startupCooldown, NextInterstitalDate));
        // Missing or unreadable text leaves AdsDisabledUntilDate at its minimum, so ads run
        // normally. The text carries no time zone and is parsed without conversion, so the UTC
        // clock reading comes back unchanged, and DateTime comparisons ignore Kind.
        if (PlayerPrefs.HasKey(AdsDisabledUntilKey)
            && DateTime.TryParse(PlayerPrefs.GetString(AdsDisabledUntilKey, string.Empty), CultureInfo.InvariantCulture, DateTimeStyles.None, out var until))
        {
            AdsDisabledUntilDate = until;
        }

        // A restored window that is still open keeps ads off and starts a timer for the rest of
        // it; otherwise ads are turned on right away.
        if (AdsDisabledUntilDate > Now)
        {
            StartReenableTimer();
        }
        else
        {
            InitializeAds();
        }
    }

    protected override void OnDestroy()
    {
        // Null when the object is destroyed before Start ran. Removing a handler that was never
        // added, or was already removed, does nothing.
        if (_startupVariable is not null)
        {
            _startupVariable.ValueUpdated -= OnStartupCooldownUpdated;
        }

        _interstitialCooldown?.Dispose();
        _interstitialCooldownForFirstSession?.Dispose();
        _rewardedResetsCooldown?.Dispose();
        // Comes after the settings are disposed, so they are released even when no wrapper was
        // hooked or it has already been destroyed. The field is tested rather than the Wrapper
        // property, which would search for the component again.
        if (!_subscribed || !_wrapper.IsAlive())
        {
            return;
        }

        var wrapper = _wrapper!;
        wrapper.AdRequestResult -= OnAdRequestResult;
        wrapper.AdStarted -= OnAdStarted;
        wrapper.AdFinished -= OnAdFinished;
        wrapper.RewardedVideoFinished -= OnRewardedVideoFinished;
        wrapper.BannerVisibilityStateChanged -= OnBannerVisibilityStateChanged;
        wrapper.RewardedVideoWatchableStateChanged -= OnRewardedVideoWatchableStateChanged;
        wrapper.InterstitialStartAttempted -= OnInterstitialStartAttempted;
        wrapper.StartedToWaitForRewardedVideo -= OnStartedToWaitForRewardedVideo;
        wrapper.StoppedToWaitForRewardedVideo -= OnStoppedToWaitForRewardedVideo;
    }

    private void OnStartupCooldownUpdated()
    {
        var variable = _startupVariable!;
        // Unsubscribes first, so the correction is applied once and later changes of the setting
        // do not shift the date again.
        variable.ValueUpdated -= OnStartupCooldownUpdated;
        // Shifting by the difference keeps the time already waited. If Start applied 60 seconds
        // and the update says 90, delta is 30 and the date moves 30 seconds later; an update to 40
        // gives -20 and moves it earlier.
        var delta = (int)variable.Value - _startupCooldown;
        CurrentInterstitialCooldown += delta;
        NextInterstitalDate = NextInterstitalDate.AddSeconds(delta);
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Cooldown Dif: {0}, NextInterstitalDate: {1}", delta, NextInterstitalDate));
    }

    private void StartReenableTimer()
    {
        if (AdsDisabledUntilDate == DateTime.MinValue)
        {
            return;
        }

        var remaining = (AdsDisabledUntilDate - Now).TotalSeconds;
        _log.Debug("Enable After:" + remaining.ToString(CultureInfo.InvariantCulture));
        // Ads go off at once; the callback below is what turns them on again.
        Wrapper?.ToggleAds(false, false, true);
        // The clamp covers a window that ends between the caller's check and this line: a negative
        // remainder becomes a delay of 0.
        CoroutineController.DoAfterGivenTime((float)Math.Max(0, remaining), () =>
        {
            _log.Debug("Try to enable ads. IsAdsActive: " + IsForcedAdsActive);
            // IsForcedAdsActive is read when the timer fires, not when it was set. If the window
            // was extended from 10 to 40 minutes meanwhile, the first timer finds it still open
            // and passes false, and the timer of the later call turns ads on.
            Wrapper?.ToggleAds(IsForcedAdsActive, IsForcedAdsActive, true);
            _disableForcedAdTimerFinished.Raise();
        });
    }

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result) => QorAdRewarded.RaiseRequestResult(format, result);

    private void OnAdStarted(AdFormat format) => QorAdRewarded.RaiseStarted(format);

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        // Interstitials that end in any other way than Watched neither start a cool-down nor add
        // to the stored count.
        if (format == AdFormat.Interstitial && result == AdUserResult.Watched)
        {
            var now = Now;
            CurrentInterstitialCooldown = InterstitialCooldown;
            InterstitialLastShownAt = now;
            NextInterstitalDate = now.AddSeconds(InterstitialCooldown);
            PlayerPrefs.SetInt(ShownInterstitialCountKey, ShownInterstitialCount + 1);
            _log.Info("Next time interstitial will be watched: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture));
        }
        else if (format == AdFormat.RewardedVideo && result is AdUserResult.Watched or AdUserResult.Aborted && RewardedResetsInterstitialCooldown)
        {
            var next = Now.AddSeconds(InterstitialCooldown);
            // A rewarded video can only push the date later. With a cool-down of 60 seconds, 20
            // seconds left become 60, but 100 seconds left stay 100. CurrentInterstitialCooldown
            // and InterstitialLastShownAt are left untouched.
            if (next > NextInterstitalDate)
            {
                NextInterstitalDate = next;
            }

            _log.Info("A rewarded video was shown; next time interstitial will be watched: " + NextInterstitalDate.ToString("G", CultureInfo.InvariantCulture));
        }

        // Raised last, so a subscriber that checks the cool-down or calls StartInterstitial from
        // its handler already sees the new date. Results of every format pass through here,
        // whether or not a branch above applied.
        QorAdRewarded.RaiseFinished(format, result);
    }

    /// <summary>
    /// Carries the reason, which OnAdFinished does not have; listeners that grant by reason depend
    /// on this second notice.
    /// </summary>
    private void OnRewardedVideoFinished(string reason, AdUserResult result) => QorAdRewarded.RaiseRewardedVideoFinished(reason, result);

    private void OnBannerVisibilityStateChanged(bool visible) => _bannerVisibilityStateChanged.Raise(visible);

    private void OnRewardedVideoWatchableStateChanged(bool watchable) => _rewardedVideoWatchableStateChanged.Raise(watchable);

    private void OnInterstitialStartAttempted() => _interstitialStartAttempted.Raise();

    private void OnStartedToWaitForRewardedVideo() => _startedToWaitForRewardedVideo.Raise();

    private void OnStoppedToWaitForRewardedVideo() => _stoppedToWaitForRewardedVideo.Raise();
}
