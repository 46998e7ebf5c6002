/*
 * Builds the navigation layers on a headless host and gives the tests helpers to add views,
 * advance frames, click and read back events. The host is created by a field initializer, before
 * the constructor body sizes the screen, builds the layers and subscribes to their events. Views
 * are added hidden under their layer and registered by content type, after which a test opens them
 * through the managers. Time moves only through the step helpers, so a test must step before it
 * can see a delayed effect. The small view classes at the end let a test control when a panel or
 * popup is ready.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.UI;
using QorvexNavigation;
using QorvexUtils;

namespace Sdk.Tests.Navigation;

/// <summary>
/// A real navigation scene built in code on a headless host: three layer canvases with their managers, the
/// dimming backdrop, and views added per test. Every manager event lands in <see cref="Journal"/>.
/// </summary>
internal sealed class NavigationScene : IDisposable
{
    /// <summary>
    /// An offset from the centre of the view. On the 1080 × 1920 screen the centre is (540, 960),
    /// so the button's middle is at (840, 1360).
    /// </summary>
    public static readonly Vector2 CloseButtonPosition = new(300, 400);

    private readonly HeadlessHost _host = new();

    public NavigationScene(Action<BlackenManager>? configureBackdrop = null)
    {
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        // Click positions in the tests are fixed pixel values worked out for this size; another
        // size would move the views away from them.
        Screen.SetSize(1080, 1920, 96);

        // The optional callback is handed to the builder, so a test can fill the backdrop's
        // records while the layers are being made.
        var layers = NavigationLayers.Build(configureBackdrop);
        Panels = layers.Panels;
        Popups = layers.Popups;
        Overlays = layers.Overlays;
        Blacken = layers.Blacken;
        Backdrop = layers.Backdrop;
        BackdropImage = layers.BackdropImage;
        Listen("panel", Panels);
        Listen("popup", Popups);
        Listen("overlay", Overlays);
        // This event carries no content type, so its entry has two parts where those written by
        // Listen have three.
        Popups.AllPopupsClosed += () => Journal.Add("popup:AllPopupsClosed");
    }

    public MemoryLogSink Log { get; }

    public List<string> Journal { get; } = new();

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public BlackenManager Blacken { get; }

    public GameObject Backdrop { get; }

    public Image BackdropImage { get; }

    /// <summary>
    /// The object is switched off before any component is added, so a view joins its layer hidden
    /// and shows only once it is opened. Stretch and Size cast the transform to RectTransform and
    /// depend on the one added here.
    /// </summary>
    public static GameObject CreateInactive(string name, Transform? parent)
    {
        var go = GameObject.Create(name, parent);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public T AddPanel<T>(string contentType)
        where T : PanelView, new()
    {
        var view = CreateInactive(contentType, Panels.transform).AddComponent<T>();
        Stretch(view.gameObject);
        Panels.AddDefinition(contentType, view);
        return view;
    }

    public PanelView AddPanel(string contentType) => AddPanel<PanelView>(contentType);

    /// <summary>
    /// Without a close button the view's CloseButton is left unset, which is how tests get a popup
    /// that neither a back press nor a backdrop tap closes. The button is in place before the view
    /// is registered.
    /// </summary>
    public T AddPopup<T>(string contentType, bool closeButton = true)
        where T : PopupView, new()
    {
        var view = CreateInactive(contentType, Popups.transform).AddComponent<T>();
        Size(view.gameObject, new Vector2(800, 1000));
        if (closeButton)
        {
            view.CloseButton = CreateCloseButton(view.transform);
        }

        Popups.AddDefinition(contentType, view);
        return view;
    }

    public SamplePopup AddPopup(string contentType, bool closeButton = true) => AddPopup<SamplePopup>(contentType, closeButton);

    public OverlayView AddOverlay(string contentType, bool closeButton = true)
    {
        var view = CreateInactive(contentType, Overlays.transform).AddComponent<OverlayView>();
        // At 600 × 600 the overlay is smaller than the popups, but its close button uses the same
        // offset, so CloseButtonOnScreen fits both kinds of view.
        Size(view.gameObject, new Vector2(600, 600));
        if (closeButton)
        {
            view.CloseButton = CreateCloseButton(view.transform);
        }

        Overlays.AddDefinition(contentType, view);
        return view;
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => _host.StepUntil(condition, maxFrames);

    /// <summary>Presses and releases the mouse over a screen point (pixels, origin bottom-left).</summary>
    public void Click(Vector2 screenPoint)
    {
        // Press and release are queued on either side of a step so that they are handled in
        // different frames. A click therefore advances the scene by two frames, which matters to
        // tests that count frames.
        Input.QueuePointer(PointerPhase.Move, screenPoint);
        Input.QueuePointer(PointerPhase.Down, screenPoint);
        Step();
        Input.QueuePointer(PointerPhase.Up, screenPoint);
        Step();
    }

    /// <summary>The screen point of a view's close button while the view stands at full size in the centre.</summary>
    public static Vector2 CloseButtonOnScreen => new Vector2(540, 960) + CloseButtonPosition;

    /// <summary>Opens popups in turn as the layer admits them, closing each once open; the content types in opening order.</summary>
    public List<string> DrainOpenOrder(int expected)
    {
        var order = new List<string>();
        for (var i = 0; i < expected; i++)
        {
            // Each opening gets at most 300 frames. When none comes, the loop ends and the shorter
            // list is returned, so a caller may expect more popups than were registered. The view
            // must be active in the scene too, not just named as the active one.
            if (!StepUntil(() => Popups.ActivePopupView is { } v && v.gameObject.activeSelf, 300))
            {
                break;
            }

            order.Add(Popups.ActiveView!.ContentType);
            // Closing without the animation frees the layer at once for the next waiting popup.
            Popups.CloseNow();
        }

        return order;
    }

    public int CountInJournal(string entry) => Journal.Count(e => e == entry);

    /// <summary>
    /// The debug flag is static and would outlast this scene, so it is switched back. The host goes
    /// last, after the log.
    /// </summary>
    public void Dispose()
    {
        QorLog.IsDebugModeOn = false;
        Log.Dispose();
        _host.Dispose();
    }

    private static Button CreateCloseButton(Transform view)
    {
        var go = GameObject.Create("Close", view);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(120, 120);
        rt.anchoredPosition = CloseButtonPosition;
        // The image gives the button an area that a click can hit.
        go.AddComponent<Image>().color = Color.red;
        return go.AddComponent<Button>();
    }

    private static void Stretch(GameObject go)
    {
        // Anchors at opposite corners with a zero size delta make the panel fill its parent,
        // whatever the parent's size.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
    }

    private static void Size(GameObject go, Vector2 size) => ((RectTransform)go.transform).sizeDelta = size;

    private void Listen(string layer, ContentManagerBase manager)
    {
        // Entries read layer, event and content type, such as "popup:Closed:A". Tests compare
        // these strings exactly, so a change of format here breaks them.
        manager.Opening += t => Journal.Add($"{layer}:Opening:{t}");
        manager.Opened += t => Journal.Add($"{layer}:Opened:{t}");
        manager.Closing += t => Journal.Add($"{layer}:Closing:{t}");
        manager.Closed += t => Journal.Add($"{layer}:Closed:{t}");
    }
}

/// <summary>The plainest popup: the framework's default sequences.</summary>
internal sealed class SamplePopup : PopupView
{
}

/// <summary>A panel whose entry animations the test finishes by hand.</summary>
internal sealed class AnimatedPanel : PanelView, IPanelAnimationsHandler
{
    public event Action<bool>? AllAnimationsFinished;

    public bool Finished { get; set; }

    public bool IsAnimationsFinished() => Finished;

    /// <summary>
    /// The state is set before the event is raised, so a listener that asks IsAnimationsFinished in
    /// its handler already gets true.
    /// </summary>
    public void Finish()
    {
        Finished = true;
        AllAnimationsFinished?.Invoke(false);
    }
}

/// <summary>An asynchronous popup whose content is ready when the test says so, and which may refuse to open.</summary>
internal sealed class LoadingPopup : AsyncPopupView
{
    public bool ContentReady { get; set; }

    public bool Allowed { get; set; } = true;

    public override bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => Allowed;

    public override IEnumerator InitializeContent()
    {
        // The flag is polled once a frame. If it is already set when the routine starts, the
        // routine ends without waiting at all.
        while (!ContentReady)
        {
            yield return null;
        }
    }
}
