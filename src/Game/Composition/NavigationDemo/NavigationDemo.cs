/*
 * Builds a small navigation playground in code and opens its first panel. Build creates the three
 * canvas layers, then the backdrop and the views that hang under them, and then the object that
 * holds the managers for navigation. Each view is made inactive and registered with its layer's
 * manager under a content type, the name by which it is opened later. Button handlers reach the
 * managers through the static Nav when pressed, so they depend on the finished setup and not on
 * the order in which views were built.
 */
using System.Numerics;
using Game.Scripts.Views;
using Platform;
using Platform.UI;
using QorvexNavigation;

namespace Game.Composition;

/// <summary>
/// A scene that exercises the screen layers in the window until the game's own screens exist: two panels whose
/// buttons queue and stack popups, open an overlay over a popup and switch panels, over a dimming backdrop.
/// Everything is built in code from real scene objects under real canvases; Escape is the back button.
/// </summary>
public sealed class NavigationDemo
{
    /// <summary>
    /// Each of these names is at once the object's name, the key of its definition and the first
    /// part of its buttons' keys; for popups it is also the title on screen.
    /// </summary>
    public const string ShopPanel = "ShopPanel";
    public const string PopupA = "PopupA";
    public const string PopupB = "PopupB";
    public const string PopupC = "PopupC";
    /// <summary>
    /// These become canvas sorting orders, where the higher number draws on top: popups cover
    /// panels and overlays cover both.
    /// </summary>
    public const int PanelOrder = 0;
    public const int PopupOrder = 10;
    public const int OverlayOrder = 20;

    private static readonly Color Ink = new(0.14f, 0.16f, 0.3f);
    private static readonly Color ButtonColor = new(0.98f, 0.78f, 0.25f);

    /// <summary>
    /// Instances come only from Build, which fills the properties below before it returns the demo;
    /// until then they are null.
    /// </summary>
    private NavigationDemo()
    {
    }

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

        demo.Panels = Layer<PanelManager>("Panels", PanelOrder);
        demo.Popups = Layer<PopupManager>("Popups", PopupOrder);
        demo.Overlays = Layer<OverlayManager>("Overlays", OverlayOrder);
        // Needs the popup and overlay layers to exist, because it stores their transforms as the
        // roots for the dimming.
        demo.BuildBackdrop();

        // The last argument is the panel that "Switch panel" leads to. The two panels name each
        // other, so the button goes back and forth.
        demo.BuildPanel(CommonContentTypes.MainMenuPanel, "Main menu", new Color(0.33f, 0.55f, 0.93f), ShopPanel);
        demo.BuildPanel(ShopPanel, "Shop", new Color(0.36f, 0.76f, 0.5f), CommonContentTypes.MainMenuPanel);
        demo.BuildPopup(PopupA, new Color(0.97f, 0.45f, 0.5f));
        demo.BuildPopup(PopupB, new Color(0.62f, 0.5f, 0.95f));
        demo.BuildPopup(PopupC, new Color(0.35f, 0.82f, 0.86f));
        demo.BuildOverlay();

        // Stays inactive until all three managers are assigned, so its components do not start
        // with empty fields.
        var navigation = Inactive("Navigation", null);
        var holder = navigation.AddComponent<VoskNavigation>();
        holder.PanelManager = demo.Panels;
        holder.PopupManager = demo.Popups;
        holder.OverlayManager = demo.Overlays;
        navigation.AddComponent<BackKeyBehaviour>();
        navigation.SetActive(true);

        // Comes last, when every definition is registered and the navigation object is active.
        demo.Panels.Open(CommonContentTypes.MainMenuPanel);
        return demo;
    }

    /// <summary>
    /// The manager is added after the canvas parts, on an object that is active from the start. The
    /// reference resolution gives the units for the sizes and positions used in this class.
    /// </summary>
    private static T Layer<T>(string name, int order)
        where T : ContentManagerBase, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        return go.AddComponent<T>();
    }

    /// <summary>An inactive object with a UI rectangle: configured first, activated (or opened) later.</summary>
    private static GameObject Inactive(string name, Transform? parent)
    {
        var go = GameObject.Create(name, parent);
        // Switched off before any component is added, so that their start-up waits for activation.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// Anchors and pivot all sit at the middle, so the position is the offset from the parent's
    /// centre to the node's centre. On a canvas 1920 high, y = 700 lies 260 below the top edge (960
    /// - 700).
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var go = GameObject.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        return rt;
    }

    /// <summary>
    /// The anchors span the whole parent and the extra size is zero, so the rectangle follows the
    /// parent's size. The cast needs the RectTransform that Inactive adds.
    /// </summary>
    private static void Stretch(GameObject go)
    {
        var rt = (RectTransform)go.transform;
        rt.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    private static Image Picture(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = SpriteGenerator.RoundedPanel();
        // Slicing keeps the rounded corners in shape, so one sprite serves both a 640 by 130
        // button and an 820 by 900 popup.
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    private static void Label(Transform parent, string text, int size, Vector2 area, Vector2 position)
    {
        var label = Node("Label", parent, area, position).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Ink;
        label.alignment = TextAnchor.MiddleCenter;
        // The text lies over its button and would otherwise catch the press meant for it.
        label.raycastTarget = false;
    }

    /// <summary>
    /// Adds no click listener; the caller hands the button to its view's CloseButton.
    /// </summary>
    private static Button CloseButton(Transform view, Vector2 position)
    {
        var rt = Node("Close", view, new Vector2(110, 110), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = GameSprites.Close();
        image.color = Ink;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    private Button ActionButton(Transform parent, string text, Vector2 position, Action onClick)
    {
        var rt = Node(text, parent, new Vector2(640, 130), position);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Picture(rt.gameObject, ButtonColor);
        Label(rt, text, 48, new Vector2(600, 110), Vector2.Zero);
        button.onClick.AddListener(onClick);
        // Several views use the same label, so the parent's name keeps the keys apart, as in
        // "ShopPanel/Overlay" and "MainMenuPanel"-style names. A repeated label under one parent
        // would replace the earlier entry.
        Buttons[parent.name + "/" + text] = button;
        return button;
    }

    private void BuildBackdrop()
    {
        Backdrop = Inactive("Backdrop", Popups.transform);
        Stretch(Backdrop);
        var image = Backdrop.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0.6f);

        // The manager gets an object of its own because the backdrop starts inactive, and a
        // component on it would not run. It is activated once all its fields are set.
        var host = Inactive("Backdrop Manager", null);
        var blacken = host.AddComponent<BlackenManager>();
        blacken.popupRoot = Popups.transform;
        blacken.overlayRoot = Overlays.transform;
        blacken.backgroundObject = Backdrop;
        blacken.backgroundImage = image;
        host.SetActive(true);
    }

    /// <summary>
    /// The other panel is looked up by name only on a press, so the main menu can refer to the shop
    /// before the shop is built.
    /// </summary>
    private void BuildPanel(string contentType, string title, Color color, string otherPanel)
    {
        var go = Inactive(contentType, Panels.transform);
        Stretch(go);
        go.AddComponent<Image>().color = color;
        var view = go.AddComponent<PanelView>();
        Label(go.transform, title, 88, new Vector2(900, 140), new Vector2(0, 700));
        ActionButton(go.transform, "Queue A, B, C", new Vector2(0, 380), () => RegisterAll(NavigationType.Queue));
        ActionButton(go.transform, "Stack A, B, C", new Vector2(0, 210), () => RegisterAll(NavigationType.Stack));
        ActionButton(go.transform, "Popup, then overlay", new Vector2(0, 40), () =>
        {
            // Removing a handler that is not attached does nothing, so this pair leaves exactly
            // one subscription however often the button is pressed. It comes before Register, so a
            // popup that opens during that call is noticed too.
            Popups.Opened -= OpenOverlayOnce;
            Popups.Opened += OpenOverlayOnce;
            Nav.Popup?.Register(PopupB);
        });
        ActionButton(go.transform, "Overlay", new Vector2(0, -130), () => Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay));
        ActionButton(go.transform, "Switch panel", new Vector2(0, -300), () => Nav.Panel?.ChangePanel(otherPanel));
        Panels.AddDefinition(contentType, view);
    }

    private void BuildPopup(string contentType, Color color)
    {
        var go = Inactive(contentType, Popups.transform);
        ((RectTransform)go.transform).sizeDelta = new Vector2(820, 900);
        Picture(go, color);
        var view = go.AddComponent<DemoPopup>();
        // The popup reaches 410 by 450 from its centre and the button 55 from its own, so at (340,
        // 380) it ends 15 short of the right and top edges.
        view.CloseButton = CloseButton(go.transform, new Vector2(340, 380));
        Label(go.transform, contentType, 80, new Vector2(700, 140), new Vector2(0, 250));
        ActionButton(go.transform, "Overlay on top", new Vector2(0, -250), () => Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay));
        Popups.AddDefinition(contentType, view);
    }

    /// <summary>
    /// Panels, popups and OpenOverlayOnce all open this single view by its content type.
    /// </summary>
    private void BuildOverlay()
    {
        var go = Inactive(CommonContentTypes.NoInternetOverlay, Overlays.transform);
        ((RectTransform)go.transform).sizeDelta = new Vector2(700, 520);
        Picture(go, new Color(1f, 1f, 1f, 0.97f));
        var view = go.AddComponent<OverlayView>();
        view.CloseButton = CloseButton(go.transform, new Vector2(290, 200));
        Label(go.transform, "No internet", 72, new Vector2(620, 120), new Vector2(0, 40));
        Label(go.transform, "an overlay above everything", 40, new Vector2(620, 80), new Vector2(0, -80));
        Overlays.AddDefinition(CommonContentTypes.NoInternetOverlay, view);
    }

    /// <summary>
    /// The names and their order are the same for both buttons; only the navigation type differs,
    /// which makes queueing and stacking easy to compare.
    /// </summary>
    private void RegisterAll(NavigationType navigationType)
    {
        var popups = Nav.Popup;
        popups?.Register(PopupA, navigationType);
        popups?.Register(PopupB, navigationType);
        popups?.Register(PopupC, navigationType);
    }

    private void OpenOverlayOnce(string contentType)
    {
        // Detaches before opening the overlay, so it acts on one popup per press. The name of the
        // popup that opened is not examined.
        Popups.Opened -= OpenOverlayOnce;
        Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }
}

/// <summary>A popup of the demo: the layer's default sequences.</summary>
public sealed class DemoPopup : PopupView
{
}

/// <summary>Escape is the platform's back key here.</summary>
public sealed class BackKeyBehaviour : Behaviour
{
    protected override void Update()
    {
        // True only in the frame where the key goes down, so holding Escape counts as one step
        // back.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Nav.HandleEscapeButton();
        }
    }
}
