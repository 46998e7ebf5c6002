/*
 * Assembles the ad dialogs and the update popup from ScreenKit parts: a root is created inactive,
 * dressed with panels and texts, given its view component, and registered with a manager under a
 * content type. Build works on the overlay manager and BuildUpdateRequired on the popup manager;
 * neither needs the other to run first. Plain message cards share OverlayCard, while consent and
 * authorisation have their own builders because they wire extra widgets into component fields.
 * Nothing is remembered between calls, so a repeated call creates another set of objects.
 */
using Platform;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the ad service's overlays, inactive, under the overlay layer and registers them: loading (a video is
/// being fetched), no internet, ads not ready, the consent request and the tracking-authorisation ask; and the
/// update-required popup.
/// </summary>
public static class AdScreensBuilder
{
    public const string AndroidPrivacyPolicyUrl = "https://bladepop.example/privacy/android";
    public const string IosPrivacyPolicyUrl = "https://bladepop.example/privacy/ios";

    /// <summary>
    /// The manager is both parent and registry: the constant that names an object is also the key
    /// it is registered under, so the two must change together.
    /// </summary>
    public static void Build(OverlayManager overlays)
    {
        var parent = overlays.transform;
        // This card gets no close button, unlike the next two, so the player has nothing on it to
        // dismiss it with.
        var loading = OverlayCard<OverlayView>(parent, CommonContentTypes.LoadingOverlay, Centre.Sized(760, 420), "LOADING", "Getting your video ready...");
        overlays.AddDefinition(CommonContentTypes.LoadingOverlay, loading);

        var offline = OverlayCard<NoInternetOverlay>(parent, CommonContentTypes.NoInternetOverlay, Centre.Sized(820, 560), "NO INTERNET", "Videos need a connection.\nThis closes by itself once you are back online.");
        offline.CloseButton = CloseButton(offline.transform);
        overlays.AddDefinition(CommonContentTypes.NoInternetOverlay, offline);

        var notReady = OverlayCard<OverlayView>(parent, AdContentTypes.AdsNotReadyOverlay, Centre.Sized(820, 560), "NO VIDEO YET", "There is no video to watch right now.\nPlease try again in a little while.");
        notReady.CloseButton = CloseButton(notReady.transform);
        overlays.AddDefinition(AdContentTypes.AdsNotReadyOverlay, notReady);

        overlays.AddDefinition(AdContentTypes.ConsentOverlay, BuildConsent(parent));
        overlays.AddDefinition(CommonContentTypes.IDFAAuthorizationOverlay, BuildAuthorization(parent));
    }

    /// <summary>Builds the update-required popup under the popup layer and registers it.</summary>
    public static void BuildUpdateRequired(PopupManager popups)
    {
        var root = Node(CommonContentTypes.UpdateRequiredPopup, popups.transform, Centre.Sized(860, 640), active: false);
        Panel(root, Card, 56);
        // Same width and corner radius as the card, so the coloured strip follows the card's upper
        // corners.
        var header = Node("Header", root, Top.Sized(860, 170));
        Panel(header, Sky, 56);
        Label("Title", header, "UPDATE NEEDED", 70, Centre.Sized(760, 150), White);
        Label("Message", root, "A new version of Blade Pop is out.\nPlease update to keep playing.", 44, Centre.Sized(760, 220).Offset(0, 10), Ink, bold: false);
        var popup = root.gameObject.AddComponent<UpdateRequiredPopup>();
        popup._okButton = TextButton("OK", root, "UPDATE", 56, Bottom.Sized(420, 130).Offset(0, 60), Green, White);
        popups.AddDefinition(CommonContentTypes.UpdateRequiredPopup, popup);
    }

    private static IDFAAuthorizationOverlay BuildAuthorization(Transform parent)
    {
        var root = Node(CommonContentTypes.IDFAAuthorizationOverlay, parent, Centre.Sized(900, 900), active: false);
        Panel(root, Card, 56);
        var glow = Node("Glow", root, Top.Sized(240).Offset(0, -40));
        var glowImage = Plain(glow, Gold);
        // Plain leaves the image without a sprite; the circle makes the glow round. The image
        // itself is kept because the overlay takes it as a field.
        glowImage.sprite = SpriteGenerator.Circle();
        Icon("Heart", glow, GameSprites.Heart(), Centre.Sized(150), White);
        // Header and description start empty and are handed to the overlay below; no wording is
        // set here.
        var header = Label("Header", root, string.Empty, 50, Centre.Sized(800, 200).Offset(0, 60), Ink);
        var description = Label("Description", root, string.Empty, 40, Centre.Sized(800, 120).Offset(0, -100), Ink, bold: false);
        var overlay = root.gameObject.AddComponent<IDFAAuthorizationOverlay>();
        overlay._glow = glowImage;
        overlay._headerText = header;
        overlay._descriptionText = description;
        // The offsets of -200 and 200 with widths of 340 span -370 to -30 and 30 to 370, leaving a
        // gap of 60 between the buttons.
        overlay._laterButton = TextButton("Later", root, "LATER", 48, Bottom.Sized(340, 120).Offset(-200, 60), Grey, Ink);
        overlay._allowButton = TextButton("Allow", root, "ALLOW", 48, Bottom.Sized(340, 120).Offset(200, 60), Green, White);
        return overlay;
    }

    private static ConsentOverlay BuildConsent(Transform parent)
    {
        var root = Node(AdContentTypes.ConsentOverlay, parent, Centre.Sized(900, 1180), active: false);
        Panel(root, Card, 56);
        var header = Node("Header", root, Top.Sized(900, 170));
        Panel(header, Violet, 56);
        Label("Title", header, "YOUR PRIVACY", 70, Centre.Sized(760, 150), White);
        // Small enough that the longest of the text's own lines fits: only its line breaks end a line.
        var text = Label("Text", root, string.Empty, 33, Centre.Sized(860, 700).Offset(0, 20), Ink, bold: false);
        // Label switches pointer hits off; without this line they would pass through the text.
        text.raycastTarget = true;
        var ok = TextButton("OK", root, "OK", 60, Bottom.Sized(420, 130).Offset(0, 70), Green, White);
        var overlay = root.gameObject.AddComponent<ConsentOverlay>();
        overlay._text = text;
        overlay._okButton = ok;
        // Both addresses are handed over; the choice between them is not made here.
        overlay.androidPrivacyPolicyUrl = AndroidPrivacyPolicyUrl;
        overlay.iosPrivacyPolicyUrl = IosPrivacyPolicyUrl;
        return overlay;
    }

    /// <summary>
    /// Returns the component with its CloseButton not set here; a caller that wants one adds it
    /// afterwards.
    /// </summary>
    private static T OverlayCard<T>(Transform parent, string name, Placement placement, string title, string message)
        where T : OverlayView, new()
    {
        var root = Node(name, parent, placement, active: false);
        Panel(root, Card, 56);
        Label("Title", root, title, 64, Top.Sized(placement.Size.X - 80, 130).Offset(0, -40), Ink);
        // The shift down makes room for the title: on an 820 × 560 card the text box is 700 × 440,
        // centred 50 below the middle.
        Label("Message", root, message, 42, Stretched.Inset(60).Offset(0, -50), Ink, bold: false);
        return root.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Only creates the button in the corner; the caller must assign it to the view.
    /// </summary>
    private static Button CloseButton(Transform parent) =>
        IconButton("Close", parent, GameSprites.Close(), TopRight.Sized(110).Offset(-24, -24), Red, White);
}
