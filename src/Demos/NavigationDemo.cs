/*
 * Builds a small navigation test scene. Build makes the camera, takes the three managers and the
 * backdrop from NavigationLayers, creates two panels, three popups and one overlay under them, and
 * finally opens the main menu. Each view is created inactive and registered with its manager under
 * a content type string, which is also its node's name. Button presses go through the Nav
 * accessors to the managers, which look the views up by that string. The one piece of state
 * between presses is the temporary subscription to Popups.Opened.
 */
using System.Numerics;
using Game.Scripts.Views;
using Platform;
using Platform.UI;
using QorvexNavigation;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Demos;

/// <summary>
/// A scene that exercises the screen layers in the window until the game's own screens exist: two panels whose
/// buttons queue and stack popups, open an overlay over a popup and switch panels, over a dimming backdrop.
/// Everything is built in code from real scene objects under real canvases; Escape is the back button.
/// </summary>
public sealed class NavigationDemo
{
    /// <summary>
    /// These strings serve as node names, as keys for the managers and as prefixes in Buttons, so
    /// they must be distinct.
    /// </summary>
    public const string ShopPanel = "ShopPanel";
    public const string PopupA = "PopupA";
    public const string PopupB = "PopupB";
    public const string PopupC = "PopupC";

    private NavigationDemo()
    {
    }

    /// <summary>
    /// The managers and the backdrop stay null until Build copies them from the layers, which has
    /// to happen before the first BuildPanel call because views are parented to them.
    /// </summary>
    public PanelManager Panels { get; private set; } = null!;

    public PopupManager Popups { get; private set; } = null!;

    public OverlayManager Overlays { get; private set; } = null!;

    public GameObject Backdrop { get; private set; } = null!;

    /// <summary>The buttons by label, for tests that press them.</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Builds the scene into the active scene and opens the main menu panel.</summary>
    public static NavigationDemo Build()
    {
        var demo = new NavigationDemo();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = Camera.MainCameraTag;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.14f);

        var layers = NavigationLayers.Build();
        demo.Panels = layers.Panels;
        demo.Popups = layers.Popups;
        demo.Overlays = layers.Overlays;
        demo.Backdrop = layers.Backdrop;

        demo.BuildPanel(CommonContentTypes.MainMenuPanel, "Main menu", new Color(0.33f, 0.55f, 0.93f), ShopPanel);
        demo.BuildPanel(ShopPanel, "Shop", new Color(0.36f, 0.76f, 0.5f), CommonContentTypes.MainMenuPanel);
        demo.BuildPopup(PopupA, new Color(0.97f, 0.45f, 0.5f));
        demo.BuildPopup(PopupB, new Color(0.62f, 0.5f, 0.95f));
        demo.BuildPopup(PopupC, new Color(0.35f, 0.82f, 0.86f));
        demo.BuildOverlay();

        // Comes last, because the panel must have been added with AddDefinition before it can be
        // opened by name.
        demo.Panels.Open(CommonContentTypes.MainMenuPanel);
        return demo;
    }

    /// <summary>
    /// Attaches no click handler; the caller gives the button to its view's CloseButton. It isn't
    /// entered in Buttons either.
    /// </summary>
    private static Button CloseButton(Transform view, Vector2 position)
    {
        var rt = Node("Close", view, Centre.Sized(110).Offset(position));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Picture(rt, GameSprites.Close(), Ink);
        return button;
    }

    private Button ActionButton(Transform parent, string text, Vector2 position, Action onClick)
    {
        var rt = Node(text, parent, Centre.Sized(640, 130).Offset(position));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(rt, Gold);
        Label("Label", rt, text, 48, Centre.Sized(600, 110), Ink, bold: false);
        button.onClick.AddListener(onClick);
        // Keyed by parent and label, for example "ShopPanel/Overlay", since both panels carry the
        // same labels and the label alone would let the second panel replace the first.
        Buttons[parent.name + "/" + text] = button;
        return button;
    }

    /// <summary>
    /// otherPanel is captured by the switch button: the main menu is built with the shop as its
    /// target, and the shop with the main menu.
    /// </summary>
    private void BuildPanel(string contentType, string title, Color color, string otherPanel)
    {
        var rt = Node(contentType, Panels.transform, Stretched, active: false);
        // The background fills the panel and takes part in hit testing, so presses that miss the
        // buttons stop here.
        Plain(rt, color, raycastTarget: true);
        var view = rt.gameObject.AddComponent<PanelView>();
        Label("Label", rt, title, 88, Centre.Sized(900, 140).Offset(0, 700), Ink, bold: false);
        ActionButton(rt, "Queue A, B, C", new Vector2(0, 380), () => RegisterAll(NavigationType.Queue));
        ActionButton(rt, "Stack A, B, C", new Vector2(0, 210), () => RegisterAll(NavigationType.Stack));
        ActionButton(rt, "Popup, then overlay", new Vector2(0, 40), () =>
        {
            // Removing first keeps at most one subscription when the button is pressed again
            // before a popup opens; removing an absent handler does nothing. Subscribing comes
            // before Register so that an Opened raised during that call isn't missed.
            Popups.Opened -= OpenOverlayOnce;
            Popups.Opened += OpenOverlayOnce;
            Nav.Popup?.Register(PopupB);
        });
        ActionButton(rt, "Overlay", new Vector2(0, -130), () => Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay));
        ActionButton(rt, "Switch panel", new Vector2(0, -300), () => Nav.Panel?.ChangePanel(otherPanel));
        Panels.AddDefinition(contentType, view);
    }

    /// <summary>
    /// Same pattern as the panels, but under the popup manager and with a close button. The overlay
    /// button leaves the popup registered, so the overlay opens on top of it.
    /// </summary>
    private void BuildPopup(string contentType, Color color)
    {
        var rt = Node(contentType, Popups.transform, Centre.Sized(820, 900), active: false);
        Panel(rt, color);
        var view = rt.gameObject.AddComponent<DemoPopup>();
        view.CloseButton = CloseButton(rt, new Vector2(340, 380));
        Label("Label", rt, contentType, 80, Centre.Sized(700, 140).Offset(0, 250), Ink, bold: false);
        ActionButton(rt, "Overlay on top", new Vector2(0, -250), () => Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay));
        Popups.AddDefinition(contentType, view);
    }

    private void BuildOverlay()
    {
        var rt = Node(CommonContentTypes.NoInternetOverlay, Overlays.transform, Centre.Sized(700, 520), active: false);
        Panel(rt, White.WithAlpha(0.97f));
        var view = rt.gameObject.AddComponent<OverlayView>();
        view.CloseButton = CloseButton(rt, new Vector2(290, 200));
        Label("Label", rt, "No internet", 72, Centre.Sized(620, 120).Offset(0, 40), Ink, bold: false);
        Label("Label", rt, "an overlay above everything", 40, Centre.Sized(620, 80).Offset(0, -80), Ink, bold: false);
        Overlays.AddDefinition(CommonContentTypes.NoInternetOverlay, view);
    }

    private void RegisterAll(NavigationType navigationType)
    {
        // Read once, so the three popups go to the same manager, in the order A, B, C. With no
        // manager the press does nothing.
        var popups = Nav.Popup;
        popups?.Register(PopupA, navigationType);
        popups?.Register(PopupB, navigationType);
        popups?.Register(PopupC, navigationType);
    }

    /// <summary>
    /// Runs for whichever popup opens next, since contentType isn't checked. It unsubscribes before
    /// opening the overlay, so later popups don't bring the overlay up again.
    /// </summary>
    private void OpenOverlayOnce(string contentType)
    {
        Popups.Opened -= OpenOverlayOnce;
        Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }
}
