using Platform;
using Platform.UI;

namespace QorvexNavigation;

/// <summary>
/// The screen layers of a scene, built in code: the panel, popup and overlay canvases with their managers,
/// the dimming backdrop that moves between the popup and overlay roots (a tap on it closes a popup that has a
/// close button) and the back key. <see cref="Nav"/> finds the managers in the scene; screens are added to the
/// layers afterwards.
/// </summary>
public sealed class NavigationLayers
{
    public const int PanelOrder = 0;
    public const int PopupOrder = 10;
    public const int OverlayOrder = 20;

    /// <summary>The backdrop's colour; its alpha is the one restored after a transparent popup.</summary>
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.6f);

    private NavigationLayers(PanelManager panels, PopupManager popups, OverlayManager overlays, BlackenManager blacken, GameObject backdrop, Image backdropImage)
    {
        Panels = panels;
        Popups = popups;
        Overlays = overlays;
        Blacken = blacken;
        Backdrop = backdrop;
        BackdropImage = backdropImage;
    }

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public BlackenManager Blacken { get; }

    public GameObject Backdrop { get; }

    public Image BackdropImage { get; }

    /// <summary>
    /// Builds the layers into the active scene. <paramref name="configureBackdrop"/> runs before the backdrop
    /// starts listening, the moment to list the objects it lifts.
    /// </summary>
    public static NavigationLayers Build(Action<BlackenManager>? configureBackdrop = null)
    {
        var panels = Layer<PanelManager>("Panel Canvas", PanelOrder);
        var popups = Layer<PopupManager>("Popup Canvas", PopupOrder);
        var overlays = Layer<OverlayManager>("Overlay Canvas", OverlayOrder);

        var backdrop = GameObject.Create("Backdrop", popups.transform);
        backdrop.SetActive(false);
        backdrop.AddComponent<RectTransform>().Stretch();
        var image = backdrop.AddComponent<Image>();
        image.color = BackdropColor;
        backdrop.AddComponent<BackdropTapBehaviour>();

        // Inactive while configured: the backdrop captures its objects' parents and its alpha when it wakes.
        var host = new GameObject("Navigation");
        host.SetActive(false);
        var blacken = host.AddComponent<BlackenManager>();
        host.AddComponent<BackKeyBehaviour>();
        blacken.popupRoot = popups.transform;
        blacken.overlayRoot = overlays.transform;
        blacken.backgroundObject = backdrop;
        blacken.backgroundImage = image;
        configureBackdrop?.Invoke(blacken);
        host.SetActive(true);
        return new NavigationLayers(panels, popups, overlays, blacken, backdrop, image);
    }

    private static T Layer<T>(string name, int order)
        where T : ContentManagerBase, new()
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return go.AddComponent<T>();
    }
}
