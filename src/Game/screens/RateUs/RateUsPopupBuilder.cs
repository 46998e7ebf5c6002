/*
 * Assembles the rating popup in one static call from ScreenKit and Placement helpers. Build makes
 * the root node, switches it off and adds the RateUsPopup component, then fills that component's
 * fields as the children are created. The finished popup is passed to QorRateUsController before
 * it is returned to the caller.
 */
using Game.Composition;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using QorvexAnalytics;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the rate-us popup, inactive, under a popup layer: a title, five stars, "rate" and "not now"; it is the
/// review flow the rate-us prompt runs.
/// </summary>
public static class RateUsPopupBuilder
{
    public const int StarCount = 5;

    /// <summary>The game's page in the store, where a rating is given.</summary>
    public const string StorePageUrl = "https://play.google.com/store/apps/details?id=" + GameAds.BundleIdentifier;

    /// <summary>
    /// Used both as the first tint of the star images and as the popup's off colour, so stars
    /// nobody has tapped match the off state.
    /// </summary>
    private static readonly Color _starOff = new(0.84f, 0.86f, 0.92f);

    public static RateUsPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.RateUsPopup, parent, Centre.Sized(860, 900));
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, Top.Sized(860, 170));
        Panel(header, Violet, 56);
        Label("Title", header, "ENJOYING BLADE POP?", 60, Centre.Sized(780, 150), White);
        var popup = root.gameObject.AddComponent<RateUsPopup>();
        popup._storePageUrl = StorePageUrl;
        popup._starOnColor = Gold;
        popup._starOffColor = _starOff;

        Label("Text", root, "Tap a star to rate the game.\nEvery rating helps us!", 44, Centre.Sized(760, 130).Offset(0, 200), Ink, bold: false);
        popup._starButtons = new Button[StarCount];
        popup._starImages = new Image[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            // Index 2 is the middle of five, so x runs -304, -152, 0, 152, 304 and stars 136 wide
            // stand 16 apart. The 2 depends on StarCount and must change with it.
            var star = Node("Star " + (i + 1), root, Centre.Sized(136).Offset((i - 2) * 152, 30));
            var image = Picture(star, GameSprites.Star(), _starOff);
            image.preserveAspect = true;
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            popup._starButtons[i] = button;
            popup._starImages[i] = image;
        }

        popup._rateButton = TextButton("Rate", root, "RATE", 64, Centre.Sized(520, 150).Offset(0, -170), Green, White);
        popup._notNowButton = TextButton("Not Now", root, "NOT NOW", 44, Centre.Sized(380, 100).Offset(0, -330), Grey, White);
        // Comes after the buttons and star arrays are assigned, so the controller receives a fully
        // wired popup.
        QorRateUsController.UseReviewClient(popup);
        return popup;
    }
}
