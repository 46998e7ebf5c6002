/*
 * Runs the tracking question from opening to closing and keeps the ad banner hidden meanwhile.
 * Open counts the showing, then either starts a repeating hide routine or waits for a banner event
 * that starts it. Both buttons lock themselves and report the choice; "Later" closes the overlay
 * and runs the pending callback, while "Allow" hands over to QorGmIDFAController, whose status
 * event closes the overlay. Close undoes what Open set up and shows the banner again only if this
 * overlay had begun hiding it. Awake must run before Open, because it creates the remote texts
 * that Open reads.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Coroutines;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using QorvexAnalytics;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// Asks the player, before the system does, to allow tracking: "Later" or "Allow". While it is open the banner
/// stays hidden, and it comes back when the overlay closes; each decision is reported with the A/B-test group.
/// </summary>
public sealed class IDFAAuthorizationOverlay : OverlayView
{
    public const string TotalShowCountKey = "attOverlayTotalShowCountKey";
    public const string HideBannerRoutineKey = "IDFAAuthorizationOverlayHideBanner";

    public Text? _headerText;
    public Text? _descriptionText;
    public Button? _laterButton;
    public Button? _allowButton;
    public Image? _glow;

    private readonly QorLog _log = new("IDFAAuthorizationOverlay", DebugLevels.Debug);
    /// <summary>
    /// The handler is a lambda, so the instance has to be kept: `-=` with a newly written lambda
    /// would not remove the one that was added.
    /// </summary>
    private readonly Action<IDFAAuthorizationStatus> _onStatusChanged;
    private readonly Action<bool> _onBannerVisibilityChanged;
    private readonly Action<AdFormat, AdNetworkResult> _onAdRequestResult;
    private readonly WaitForSeconds _hideWait = new(0.1f);
    private RemoteString? _header;
    private RemoteString? _description;
    private Color _glowColor = Color.white;
    private Tween? _glowTween;
    /// <summary>
    /// True once hiding has begun, including for a banner that turned up after Open; Close uses it
    /// to decide whether to show the banner again.
    /// </summary>
    private bool _bannerWasVisible;

    public IDFAAuthorizationOverlay()
    {
        _onStatusChanged = _ => Nav.Overlay?.Close();
        _onBannerVisibilityChanged = OnBannerVisibilityChanged;
        _onAdRequestResult = OnAdRequestResult;
    }

    public IDFAAuthorizationOverlayParams? AuthorizationParams { get; private set; }

    public static int TotalShowCount => PlayerPrefs.GetInt(TotalShowCountKey, 0);

    public override void Open(OverlayParams overlayParams)
    {
        // Null or parameters of another type count as not at start and not initial.
        AuthorizationParams = overlayParams as IDFAAuthorizationOverlayParams ?? new IDFAAuthorizationOverlayParams(false, false);
        // Raised before a button can be pressed, so the report of the very first showing carries a
        // count of 1.
        PlayerPrefs.SetInt(TotalShowCountKey, TotalShowCount + 1);
        QorGmIDFAController.AuthorizationStatusChanged += _onStatusChanged;
        _bannerWasVisible = false;
        // A visible banner is hidden right away; otherwise the two events tell when one appears or
        // is filled.
        if (QorAdController.Instance is { IsBannerVisible: true })
        {
            StartHidingBanner();
        }
        else
        {
            QorAdController.BannerVisibilityStateChanged += _onBannerVisibilityChanged;
            QorAdController.AdRequestResult += _onAdRequestResult;
        }

        base.Open(overlayParams);
        // Removing before adding keeps one listener per button when the same overlay is opened
        // again; a doubled listener would run the handler twice for one tap.
        _laterButton?.onClick.RemoveListener(OnLater);
        _laterButton?.onClick.AddListener(OnLater);
        _allowButton?.onClick.RemoveListener(OnAllow);
        _allowButton?.onClick.AddListener(OnAllow);
        SetButtons(true);
        if (_headerText is not null)
        {
            _headerText.text = _header!;
        }

        if (_descriptionText is not null)
        {
            _descriptionText.text = _description!;
        }

        if (_glow is not null)
        {
            var glow = _glow;
            // Fades the alpha to 0 in 0.6 seconds and back in another 0.6, without end, until
            // StopGlow kills the tween.
            _glowTween = DOTween.ToAlpha(() => glow.color, c => glow.color = c, 0f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetTarget(glow);
        }
    }

    public override void Close()
    {
        QorGmIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        StopWaitingForBanner();
        // The hide routine has to stop before the banner is switched on below; while running, it
        // would hide the banner again within about 0.1 seconds.
        CoroutineController.StopCoroutine(HideBannerRoutineKey);
        base.Close();
        StopGlow(_glowColor);
        if (_bannerWasVisible)
        {
            _bannerWasVisible = false;
            QorAdController.Instance?.ToggleBannerVisibility(true);
        }
    }

    protected override void Awake()
    {
        _header = new RemoteString(QorRemoteKeys.IdfaAuthorizationHeader);
        _description = new RemoteString(QorRemoteKeys.IdfaAuthorizationDescription);
        // Remembers the colour before any fade changes its alpha, so that Close can put it back.
        _glowColor = _glow?.color ?? Color.white;
    }

    /// <summary>
    /// Repeats the unsubscribing for an overlay destroyed without Close: the events are static and
    /// would go on calling its handlers.
    /// </summary>
    protected override void OnDestroy()
    {
        QorGmIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        StopWaitingForBanner();
        _header?.Dispose();
        _description?.Dispose();
    }

    private void OnLater()
    {
        // Locked first, so that a second tap cannot report another decision.
        SetButtons(false);
        Report("Later");
        Nav.Overlay?.Close();
        QorGmIDFAController.ExecuteCallback();
    }

    private void OnAllow()
    {
        // Leaves the glow fully opaque while the request runs, whatever alpha the fade had
        // reached; Close later restores the stored colour.
        StopGlow(new Color(_glowColor.r, _glowColor.g, _glowColor.b, 1f));
        SetButtons(false);
        Report("Allow");
        var p = AuthorizationParams;
        QorGmIDFAController.RequestAuthorization(p?.OpenedAtStart ?? false, p?.IsInitial ?? false);
    }

    private void Report(string result)
    {
        var p = AuthorizationParams;
        var atStart = p is { OpenedAtStart: true } ? "True" : "False";
        var isInitial = p is { IsInitial: true } ? "True" : "False";
        // Read now and captured, because the action below may run later, when another showing
        // could have changed the count or the parameters. The A/B values are read inside it
        // instead, once the backend is initialized; without a config both are reported as 0.
        var count = TotalShowCount;
        QorGm.DoAfterInitialized(() =>
        {
            var config = QorGm.Config;
            var abTestId = config?.AbTestId ?? 0;
            var abTestGroup = config?.AbTestGroup ?? 0;
            var text = string.Format(CultureInfo.InvariantCulture, "ATTCustomOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}", abTestId, abTestGroup, result, atStart, isInitial, count);
            _log.Debug(text);
            QorAnalyticsController.Report("ATTCustomOverlay", null, new Dictionary<string, object>
            {
                ["AbTestId"] = abTestId, ["AbTestGroup"] = abTestGroup, ["Result"] = result, ["AtStart"] = atStart, ["IsInitial"] = isInitial, ["Count"] = count,
            });
            _log.Debug("AppsFlyer - " + text);
            // Carries the same six fields as the report above, but this one takes only strings, so
            // the numbers are formatted with the invariant culture.
            QorGMAppsFlyerController.Report("ATTCustomOverlay", new Dictionary<string, string>
            {
                ["AbTestId"] = abTestId.ToString(CultureInfo.InvariantCulture), ["AbTestGroup"] = abTestGroup.ToString(CultureInfo.InvariantCulture),
                ["Result"] = result, ["AtStart"] = atStart, ["IsInitial"] = isInitial, ["Count"] = count.ToString(CultureInfo.InvariantCulture),
            });
        });
    }

    private void OnBannerVisibilityChanged(bool visible)
    {
        _log.Debug("****** OnBannerVisibilityStateChanged: " + visible);
        if (visible)
        {
            StartHidingBanner();
        }
    }

    /// <summary>
    /// A filled banner request starts the hiding without waiting for the visibility event.
    /// </summary>
    private void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        if (format == AdFormat.Banner && result == AdNetworkResult.Fill)
        {
            StartHidingBanner();
        }
    }

    /// <summary>
    /// Drops the waiting handlers first, so the hiding is started by whichever event comes first;
    /// the key with overrideIfExists keeps a single hide routine under that name.
    /// </summary>
    private void StartHidingBanner()
    {
        StopWaitingForBanner();
        _bannerWasVisible = true;
        CoroutineController.StartCoroutine(HideBanner(), HideBannerRoutineKey, overrideIfExists: true);
    }

    /// <summary>
    /// Hides again every 0.1 seconds, so a banner that other code shows in the meantime disappears
    /// at the next pass. The loop has no exit of its own: Close ends it through
    /// HideBannerRoutineKey.
    /// </summary>
    private IEnumerator HideBanner()
    {
        while (true)
        {
            QorAdController.Instance?.ToggleBannerVisibility(false);
            yield return _hideWait;
        }
    }

    /// <summary>
    /// Also called when nothing is subscribed, as when the banner was already visible at Open.
    /// </summary>
    private void StopWaitingForBanner()
    {
        QorAdController.BannerVisibilityStateChanged -= _onBannerVisibilityChanged;
        QorAdController.AdRequestResult -= _onAdRequestResult;
    }

    private void StopGlow(Color color)
    {
        // Killed before the colour is set, or the running tween would overwrite the alpha again.
        _glowTween.Kill();
        _glowTween = null;
        if (_glow is not null)
        {
            _glow.color = color;
        }
    }

    private void SetButtons(bool enabled)
    {
        if (_laterButton is not null)
        {
            _laterButton.interactable = enabled;
        }

        if (_allowButton is not null)
        {
            _allowButton.interactable = enabled;
        }
    }
}
