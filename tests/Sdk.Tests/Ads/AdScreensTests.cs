/*
 * Checks that ad, consent and connection events open and close the right overlays. Each test
 * passes BuildScreens to the rig as its start hook, which registers the overlays and adds the UI
 * controller before the ad services exist. The test then triggers an event, steps simulated time,
 * and looks at which view the overlay layer has active. Waits are chosen around the simulated load
 * and play times, so changing those settings can move a check to the wrong side of an event.
 */
using Platform;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;

namespace Sdk.Tests.Ads;

/// <summary>The service screens on the navigation layers: loading and ads-not-ready around a rewarded wait, consent, no internet, update required.</summary>
public sealed class AdScreensTests
{
    [Fact]
    public void AVideoThatNeverComes_ShowsLoading_ThenAdsNotReady()
    {
        // A fill rate of zero makes every load fail, so the rewarded wait can end only by giving
        // up.
        using var rig = new AdRig(AdRig.Filling(0f), beforeStart: BuildScreens);
        rig.StepSeconds(0.5f);

        QorAdController.StartRewarded("skip");
        rig.StepSeconds(0.5f);
        Assert.True(Nav.Overlay!.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
        // The wait has to run out within these 5 seconds, and the loading overlay must give way to
        // the other one.
        rig.StepSeconds(5f);

        Assert.True(Nav.Overlay.CompareActiveContentType(AdContentTypes.AdsNotReadyOverlay));
    }

    [Fact]
    public void AVideoThatFillsDuringTheWait_ClosesTheLoadingOverlayAndShows()
    {
        var settings = AdRig.Filling();
        // A load of 2 seconds is still pending at the first check, 0.6 seconds in, and done by the
        // second at 2.6. The video lasts 3 seconds, so it is still on screen then.
        settings.LoadDelaySeconds = 2f;
        using var rig = new AdRig(settings, beforeStart: BuildScreens);
        rig.StepSeconds(0.1f);

        QorAdController.StartRewarded("skip");
        rig.StepSeconds(0.5f);
        Assert.True(Nav.Overlay!.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
        rig.StepSeconds(2f);

        Assert.Null(Nav.Overlay.ActiveView);
        Assert.Equal(SimulatedAdScreen.FullWindowAd.Rewarded, rig.Network.Screen.Showing);
    }

    [Fact]
    public void AConsentRequest_OpensTheConsentOverlay_WhoseOkStoresTheConsentAndStartsTheNetwork()
    {
        // Without a stored answer the network must hold back, which the check before the server's
        // reply confirms.
        using var rig = new AdRig(storedConsent: 0, beforeStart: BuildScreens);
        rig.StepSeconds(0.5f);
        Assert.False(rig.Wrapper.IsInitialized);

        // Hands over a server reply directly, without a backend. France is in the rig's list of
        // countries that must ask, so the overlay opens.
        rig.Wrapper.InternalHandleConsent(new Dictionary<string, object?> { ["countryCode"] = "FR" }, new QorvexGM.QorGmGameSettings());
        rig.StepSeconds(1f);
        var overlay = Assert.IsType<ConsentOverlay>(Nav.Overlay!.ActiveView);
        // The link's address comes from the Android field that BuildScreens fills in.
        Assert.Contains("<link=\"https://example.test/android\">privacy policy</link>", overlay._text!.text, StringComparison.Ordinal);

        overlay.Accept();
        rig.StepSeconds(1f);

        Assert.True(rig.Wrapper.IsInitialized);
        // The default of 0 sets a missing key apart from a stored consent of 1.
        Assert.Equal(1, Platform.Storage.PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        Assert.Null(Nav.Overlay.ActiveView);
    }

    [Fact]
    public void TheNoInternetOverlay_ClosesItselfWhenTheConnectionComesBack()
    {
        using var rig = new AdRig(beforeStart: BuildScreens);
        rig.Online = false;
        // Leaves time for the lost connection to be noticed before the overlay opens.
        rig.StepSeconds(1.5f);
        Nav.Overlay!.Open(CommonContentTypes.NoInternetOverlay);
        rig.StepSeconds(1f);
        // Still open after a second offline, so the later closing is due to the connection's
        // return.
        Assert.True(Nav.Overlay.CompareActiveContentType(CommonContentTypes.NoInternetOverlay));

        rig.Online = true;
        rig.StepSeconds(1.5f);

        Assert.Null(Nav.Overlay.ActiveView);
    }

    [Fact]
    public void TheAuthorizationOverlay_KeepsTheBannerHiddenWhileOpen_CountsItsShowing_AndBringsTheBannerBackAfterLater()
    {
        using var rig = new AdRig(beforeStart: BuildScreens);
        rig.Controller.StartBanner();
        // The banner takes 1 second to load, so it is visible after 1.5.
        rig.StepSeconds(1.5f);
        Assert.True(rig.Controller.IsBannerVisible);

        Nav.Overlay!.Open(new IDFAAuthorizationOverlayParams(openedAtStart: true, isInitial: false));
        rig.StepSeconds(0.5f);
        var overlay = Assert.IsType<IDFAAuthorizationOverlay>(Nav.Overlay.ActiveView);
        Assert.False(rig.Controller.IsBannerVisible);
        Assert.Equal(1, IDFAAuthorizationOverlay.TotalShowCount);
        Assert.Contains("Allow now", overlay._headerText!.text, StringComparison.Ordinal);

        // Calls the click handler directly, so the test depends on neither the button's place on
        // screen nor the pointer queue.
        overlay._laterButton!.OnPointerClick(new Platform.UI.PointerEventData());
        rig.StepSeconds(1f);

        Assert.Null(Nav.Overlay.ActiveView);
        Assert.True(rig.Controller.IsBannerVisible);
    }

    /// <summary>
    /// Builds the overlays in code and fills in by hand the text and button fields that the tests
    /// read or press. The UI controller comes last, when all content types it may open are
    /// registered.
    /// </summary>
    private static void BuildScreens()
    {
        var layers = NavigationLayers.Build();
        Overlay<OverlayView>(layers.Overlays, CommonContentTypes.LoadingOverlay);
        Overlay<OverlayView>(layers.Overlays, AdContentTypes.AdsNotReadyOverlay);
        Overlay<NoInternetOverlay>(layers.Overlays, CommonContentTypes.NoInternetOverlay);
        var consent = Overlay<ConsentOverlay>(layers.Overlays, AdContentTypes.ConsentOverlay);
        consent._text = consent.gameObject.AddComponent<Platform.UI.Text>();
        consent.androidPrivacyPolicyUrl = "https://example.test/android";
        var authorization = Overlay<IDFAAuthorizationOverlay>(layers.Overlays, CommonContentTypes.IDFAAuthorizationOverlay);
        authorization._headerText = authorization.gameObject.AddComponent<Platform.UI.Text>();
        var later = GameObject.Create("Later", authorization.transform);
        later.AddComponent<RectTransform>();
        authorization._laterButton = later.AddComponent<Platform.UI.Button>();
        new GameObject("Ad Screens").AddComponent<AdUiController>();
    }

    private static T Overlay<T>(OverlayManager overlays, string contentType)
        where T : OverlayView, new()
    {
        var go = GameObject.Create(contentType, overlays.transform);
        // Deactivated before the view is added, so an overlay is registered closed and does not
        // count as showing until the manager opens it.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<T>();
        overlays.AddDefinition(contentType, view);
        return view;
    }
}
