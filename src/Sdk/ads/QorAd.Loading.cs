/*
 * Loads banners and interstitials, shows or hides them, and turns the network's callbacks into the
 * shared events. LoadActiveAds makes the first request for each enabled format once consent is
 * settled and the network has started. From then on the callbacks keep ads coming: a failed load
 * schedules another, and a closed or unshowable interstitial requests the next. A banner asked for
 * too early is remembered in a flag that the load callback reads.
 */
using System.Globalization;
using QorvexGM;
using QorvexUtils;

namespace QorvexAd;

public sealed partial class QorAd
{
    /// <summary>
    /// The three listening flags are set with a format's first request and not cleared here, so
    /// running LoadActiveAds again after another ToggleAds starts only formats not yet requested.
    /// </summary>
    private bool _bannerListening;
    private bool _interstitialListening;
    private bool _rewardedListening;
    private bool _bannerLoaded;
    private int _bannerFailures;
    /// <summary>
    /// The last wish recorded while toggling or waiting: OnBannerLoaded shows the banner when it is
    /// true and hides it when false.
    /// </summary>
    private bool _showBannerWhenLoaded;

    /// <summary>
    /// Runs at once if the network has started, otherwise queues until it has. IsBannerActive is
    /// therefore checked when the action runs, not when the caller asks.
    /// </summary>
    public void StartBannerAd()
    {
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
        if (show && !IsBannerActive)
        {
            _log.Warning("Banner is disabled", nameof(ToggleBannerVisibility));
            return;
        }

        // Stored before the loaded check, so a call made too early still decides what
        // OnBannerLoaded does.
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
    /// True means only that a show was scheduled; a failure to show arrives later through
    /// AdFinished with Error.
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

    private void HideBanner()
    {
        // Uses the field rather than the Sdk property, because the property would create the
        // network just to hide a banner. RemoveAds can get here before any network exists.
        _sdk?.HideBanner();
        IsBannerVisible = false;
        BannerVisibilityStateChanged?.Invoke(false);
    }

    /// <summary>
    /// Codes listed in noFillErrors mean no ad was available. With the default list, 606 gives
    /// NoFill and 500 gives Fail.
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
            // Going through the toggle hides the loaded banner and also tells visibility listeners
            // false.
            ToggleBannerVisibility(false);
        }

        AdRequestResult?.Invoke(AdFormat.Banner, AdNetworkResult.Fill);
    }

    private void OnBannerLoadFailed(SimulatedAdError error)
    {
        LogLoadError(error);
        // Counted before the delay is worked out, so the first failure passes 1 and waits 5 * 1 +
        // 5 = 10 seconds. A successful load sets the count back to 0.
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
        // Interstitials retry after a fixed 5 seconds, however many loads have failed in a row.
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
        // The next interstitial is requested before listeners hear that this one finished.
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Watched);
    }

    private void OnInterstitialShowFailed(SimulatedAdError error)
    {
        _log.Error(string.Format(CultureInfo.InvariantCulture, "Description: {0}, ErrorCode: {1}, Code: {2}", error.Description, error.Code, error.Code));
        // An ad that could not be shown is replaced at once, without the delay used after a failed
        // load.
        Sdk.LoadInterstitial();
        AdFinished?.Invoke(AdFormat.Interstitial, AdUserResult.Error);
    }
}
