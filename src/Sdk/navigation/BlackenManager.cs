/*
 * Keeps one backdrop object in step with the popup and overlay layers by listening to their
 * events. Awake takes the layers from Nav, records where each listed object belongs and
 * subscribes; OnDestroy unsubscribes. Each opening or closing first decides which listed object is
 * lifted, then moves, shows or hides the backdrop, with the overlay taking precedence over the
 * popup. Lifted objects become children of the backdrop, so they travel with it when it changes
 * root.
 */
using Platform;
using Platform.UI;

namespace QorvexNavigation;

/// <summary>
/// The dimming backdrop behind the open popup or overlay: behind the overlay views while an overlay is open,
/// behind the popup views otherwise, hidden when neither is shown. Listed objects are lifted above it while
/// their screens are open. Configure the fields before the object first becomes active.
/// </summary>
public sealed class BlackenManager : Behaviour
{
    public Transform? popupRoot;

    public Transform? overlayRoot;

    public GameObject? backgroundObject;

    public Image? backgroundImage;

    public List<NonBlockedObjectInfo> nonBlockedObjects = new();

    /// <summary>
    /// Created once in the constructor, so subscribing and unsubscribing use the same delegates.
    /// </summary>
    private readonly Action<string> _overlayOpening;
    private readonly Action<string> _overlayClosed;
    private readonly Action<string> _popupOpening;
    private readonly Action<string> _popupClosed;
    private readonly Action _allPopupsClosed;
    private PopupManager? _popupLayer;
    private OverlayManager? _overlayLayer;

    public BlackenManager()
    {
        _overlayOpening = OnOverlayOpening;
        _overlayClosed = OnOverlayClosed;
        _popupOpening = OnPopupOpening;
        _popupClosed = OnPopupClosed;
        _allPopupsClosed = OnAllPopupsClosed;
    }

    /// <summary>The backdrop's configured alpha, captured when it is created.</summary>
    public float initialAlphaValue { get; private set; }

    protected override void Awake()
    {
        for (var i = 0; i < nonBlockedObjects.Count; i++)
        {
            var info = nonBlockedObjects[i];
            // Must be recorded before the first lift, because lifting replaces the parent and
            // HandleElementElevation needs this one to put the object back.
            info.OriginalParent = info.Object.IsAlive() ? info.Object.transform.parent : null;
        }

        initialAlphaValue = backgroundImage.IsAlive() ? backgroundImage.color.a : 1f;
        // The layers are read once. One that is null now is not subscribed to later, and OnDestroy
        // detaches from these same instances even if Nav holds others by then.
        _overlayLayer = Nav.Overlay;
        _popupLayer = Nav.Popup;
        if (_overlayLayer is not null)
        {
            _overlayLayer.Opening += _overlayOpening;
            _overlayLayer.Closed += _overlayClosed;
        }

        if (_popupLayer is not null)
        {
            _popupLayer.Opening += _popupOpening;
            _popupLayer.Closed += _popupClosed;
            _popupLayer.AllPopupsClosed += _allPopupsClosed;
        }
    }

    protected override void OnDestroy()
    {
        // The layers' events would otherwise keep a reference to this object and go on calling it
        // after its destruction.
        if (_overlayLayer is not null)
        {
            _overlayLayer.Opening -= _overlayOpening;
            _overlayLayer.Closed -= _overlayClosed;
        }

        if (_popupLayer is not null)
        {
            _popupLayer.Opening -= _popupOpening;
            _popupLayer.Closed -= _popupClosed;
            _popupLayer.AllPopupsClosed -= _allPopupsClosed;
        }
    }

    /// <summary>
    /// Lifts the first listed object whose content types name the shown overlay (or, with no overlay, the shown
    /// popup) and puts back every listed object before it; those after it stay where they are.
    /// </summary>
    public void HandleElementElevation(ViewState state)
    {
        // A blank name in the state means "use what the layer shows now"; the event handlers name
        // only the view that is opening.
        var overlay = string.IsNullOrWhiteSpace(state.Overlay) ? ActiveContentType(_overlayLayer) : state.Overlay;
        var popup = string.IsNullOrWhiteSpace(state.Popup) ? ActiveContentType(_popupLayer) : state.Popup;
        for (var i = 0; i < nonBlockedObjects.Count; i++)
        {
            var info = nonBlockedObjects[i];
            if (!info.Object.IsAlive())
            {
                continue;
            }

            var types = info.ContentTypes;
            // A popup match counts only with no overlay shown. With popup "A" under overlay "B",
            // an object listed for "A" alone is put back, and one listed for "B" is lifted.
            if ((string.IsNullOrWhiteSpace(overlay) && types.Contains(popup)) || types.Contains(overlay))
            {
                if (backgroundObject.IsAlive())
                {
                    // Passing false keeps the local position, rotation and scale, not the world
                    // ones.
                    info.Object.transform.SetParent(backgroundObject.transform, false);
                }

                return;
            }

            // Without a living original parent the object goes to the scene root. It becomes the
            // first child, not the child at its old index, so two objects put back in turn under
            // one parent end up in reverse list order.
            info.Object.transform.SetParent(info.OriginalParent.IsAlive() ? info.OriginalParent : null, false);
            info.Object.transform.SetAsFirstSibling();
        }
    }

    private static string ActiveContentType(ContentManagerBase? layer) => layer?.ActiveView?.ContentType ?? string.Empty;

    private void OnOverlayOpening(string contentType)
    {
        SetBackdropActive(true);
        HandleElementElevation(new ViewState(string.Empty, contentType));
        PlaceBackdropUnder(overlayRoot);
    }

    private void OnPopupOpening(string contentType)
    {
        if (_popupLayer is not null && _popupLayer.PopupsWithTransparentBackground.Contains(contentType))
        {
            // The alpha stays 0 until a popup closes; OnPopupClosed restores it.
            SetAlpha(0f);
        }

        HandleElementElevation(new ViewState(contentType, string.Empty));
        // While an overlay is shown the backdrop stays with it; OnOverlayClosed moves it under the
        // popup root if a popup is still open.
        if (_overlayLayer?.ActiveView is null)
        {
            SetBackdropActive(true);
            PlaceBackdropUnder(popupRoot);
        }
    }

    private void OnOverlayClosed(string contentType)
    {
        // Two blank names make the match depend on both layers' active views at this moment.
        HandleElementElevation(new ViewState(string.Empty, string.Empty));
        if (_popupLayer?.ActiveView is null)
        {
            SetBackdropActive(false);
        }
        else
        {
            PlaceBackdropUnder(popupRoot);
        }
    }

    private void OnPopupClosed(string contentType)
    {
        // Only the alpha and the lifted objects are reset here; hiding the backdrop waits for the
        // event that all popups are closed.
        SetAlpha(initialAlphaValue);
        HandleElementElevation(new ViewState(string.Empty, string.Empty));
    }

    private void OnAllPopupsClosed()
    {
        // An overlay still shown needs the backdrop, so OnOverlayClosed hides it later.
        if (_overlayLayer?.ActiveView is null)
        {
            SetBackdropActive(false);
        }
    }

    private void SetBackdropActive(bool active)
    {
        if (backgroundObject.IsAlive())
        {
            backgroundObject.SetActive(active);
        }
    }

    /// <summary>First child of the root, so it is drawn behind every view there.</summary>
    private void PlaceBackdropUnder(Transform? root)
    {
        if (!backgroundObject.IsAlive() || !root.IsAlive())
        {
            return;
        }

        backgroundObject.transform.SetParent(root, false);
        backgroundObject.transform.SetAsFirstSibling();
    }

    private void SetAlpha(float alpha)
    {
        if (backgroundImage.IsAlive())
        {
            backgroundImage.color = backgroundImage.color.WithAlpha(alpha);
        }
    }
}
