using System.Collections;
using Platform;
using Platform.Coroutines;
using Platform.UI;
using QorvexUtils;

namespace QorvexNavigation;

/// <summary>
/// The popup layer: one popup at a time, every further request in a waiting list whose front is the next to
/// open. Before taking it, the layer asks the master switch, the active panel's black list, the request's force
/// flag, the open popup and the panel's own entry animations (<see cref="ShouldOpen"/>).
/// </summary>
public sealed class PopupManager : ContentManagerBase
{
    public const int OrderAboveCanvas = 5;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly QorLog _log = new("PopupManager", DebugLevels.Info);
    private readonly StackQueue<ViewInfo> _waitingList = new();
    private readonly Action<string> _panelOnOpened;
    private readonly Action<bool> _onAllPanelAnimationsFinished;
    private readonly Action _restartAfterClose;
    private PanelManager? _awaitedPanelLayer;
    private IPanelAnimationsHandler? _awaitedPanel;
    private string? _routineKey;
    private int _canvasOrder;

    public PopupManager()
    {
        _panelOnOpened = PanelOnOpened;
        _onAllPanelAnimationsFinished = OnAllPanelAnimationsFinished;
        _restartAfterClose = () => StartOpenFromQueue(false);
    }

    /// <summary>Raised for every accepted registration and every restore.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>Raised whenever the layer finds nothing open and nothing waiting.</summary>
    public event Action? AllPopupsClosed;

    /// <summary>The master switch: while off, nothing is taken from the waiting list.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    /// <summary>Per panel, the popups that must not open while it is the active panel.</summary>
    public PanelBlackListDictionary PanelBlackList { get; } = new();

    /// <summary>Popups of which a second request is discarded while one is open or waiting.</summary>
    public List<string> NoDuplicateContentTypes { get; } = new();

    /// <summary>Popups drawn over an invisible backdrop (read by <see cref="BlackenManager"/>).</summary>
    public List<string> PopupsWithTransparentBackground { get; } = new();

    /// <summary>The drawing order given to opening popups: the layer's canvas order plus 5.</summary>
    public int CurrentOrder => _canvasOrder + OrderAboveCanvas;

    public PopupView? ActivePopupView => ActiveView as PopupView;

    public bool IsQueueStackEmpty => _waitingList.Count == 0;

    /// <summary>The waiting requests, front (next to open) first.</summary>
    public StackQueue<ViewInfo> WaitingList => _waitingList;

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType));

    /// <summary>Asks for a popup to be shown when its turn comes.</summary>
    public void Register(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        _log.Debug("REGISTER POPUP: " + popupParams);
        var contentType = popupParams.ContentType;
        if (NoDuplicateContentTypes.Contains(contentType) && (CompareActiveContentType(contentType) || ExistsInQueue(contentType)))
        {
            _log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }

        IncomingPopupScreen?.Invoke();

        // A popup that cannot show now goes to the front.
        if (IsBlacklisted(popupParams) || !ShouldOpen(false))
        {
            popupParams.NavigationType = NavigationType.Stack;
        }

        if (popupParams.NavigationType == NavigationType.Stack)
        {
            _waitingList.Push(ViewInfo.CreateOpenInfo(popupParams));
        }
        else
        {
            _waitingList.Enqueue(ViewInfo.CreateOpenInfo(popupParams));
        }

        StartOpenFromQueue(false);
    }

    public PopupView? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Open(new PopupParams(contentType, navigationType));

    /// <summary>Opens at once, past the waiting list and every rule; meant for a moment when no popup is open.</summary>
    public PopupView? Open(PopupParams popupParams)
    {
        if (Initialize(popupParams) is not PopupView view)
        {
            return null;
        }

        popupParams.SortingOrder = CurrentOrder;
        return view.OpenPopup(popupParams) ? view : null;
    }

    /// <summary>Puts a popup shown before at the front of the waiting list; false when it was never opened.</summary>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var info = ViewInfo.CreateRestoreInfo(contentType, restoreArgs);
        if (info.Params is null)
        {
            _log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }

        _log.Debug("REGISTER POPUP FOR RESTORE: " + info.Params);
        IncomingPopupScreen?.Invoke();
        _waitingList.Push(info);
        StartOpenFromQueue(false);
        return true;
    }

    public override void Close()
    {
        _log.Debug("Closing...");
        base.Close();
        var view = ActivePopupView;
        if (view is not null)
        {
            _log.Warning("Closing active view...", "Close");
            view.ClosePopup();
        }
    }

    public void CloseNow()
    {
        _log.Debug("Closing Now!");
        base.Close();
        var view = ActivePopupView;
        if (view is not null)
        {
            _log.Warning("Closing active view Now!", "Close");
            view.ClosePopupNow();
        }
    }

    public void Close(string contentType)
    {
        if (IsOpenOrIdle(contentType))
        {
            Close();
        }
    }

    public void CloseNow(string contentType)
    {
        if (IsOpenOrIdle(contentType))
        {
            CloseNow();
        }
    }

    public void CloseButtonClicked()
    {
        var view = ActivePopupView;
        if (view is null)
        {
            _log.Error("ActivePopupView is NULL!");
            return;
        }

        view.CloseButtonClicked();
    }

    public PopupView? GetPopupView(string contentType) => Definitions[contentType] as PopupView;

    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitingList)
        {
            if (info.Params is not null && string.Equals(info.Params.ContentType, contentType, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void EmptyQueue() => _waitingList.Clear();

    /// <summary>
    /// The admission test for the front of the waiting list. A forced head passes while the switch is on; a
    /// black-listed open popup or head fails, and with <paramref name="shouldRegisterForPanelOpen"/> the test
    /// is repeated when the panel layer next opens a panel. An open popup that is not black-listed does not fail it.
    /// </summary>
    public bool ShouldOpen(bool shouldRegisterForPanelOpen = false)
    {
        var head = _waitingList.PeekStack();
        if (ShouldOpenPopup && head?.Params is { ForceShow: true })
        {
            return true;
        }

        if (ActiveView is not null && IsBlacklisted(ActiveParams as PopupParams))
        {
            if (shouldRegisterForPanelOpen)
            {
                ArmPanelWait();
            }

            return false;
        }

        if (head is null)
        {
            return ShouldOpenPopup;
        }

        var headBlocked = IsBlacklisted(head.Params);
        if (headBlocked && shouldRegisterForPanelOpen)
        {
            ArmPanelWait();
        }

        return ShouldOpenPopup && !headBlocked;
    }

    /// <summary>True when the active panel's black list names this popup.</summary>
    public bool IsBlacklisted(PopupParams? popupParams)
    {
        var panel = Nav.Panel?.ActiveView;
        if (popupParams is null || panel is null)
        {
            return false;
        }

        return PanelBlackList.TryGetValue(panel.ContentType, out var blocked) && blocked.Contains(popupParams.ContentType);
    }

    protected override void Start()
    {
        base.Start();
        var canvas = GetComponentInParent<Canvas>(true);
        _canvasOrder = canvas is not null ? canvas.sortingOrder : 0;
    }

    protected override void OnDestroy()
    {
        StopOpenFromQueue();
        StopWaitingForPanels();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(_restartAfterClose);
    }

    private bool IsOpenOrIdle(string contentType)
    {
        if (ActiveView is null || CompareActiveContentType(contentType))
        {
            return true;
        }

        _log.Warning("Popup is NOT active: " + contentType);
        return false;
    }

    private void StartOpenFromQueue(bool skipAnimations)
    {
        var routine = OpenFromQueue(skipAnimations);
        _routineKey ??= CoroutineController.GeneratedKey(routine);
        CoroutineController.StartCoroutine(routine, _routineKey, overrideIfExists: true);
    }

    private void StopOpenFromQueue()
    {
        if (_routineKey is not null && CoroutineController.IsCoroutineRunning(_routineKey))
        {
            CoroutineController.StopCoroutine(_routineKey);
        }
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        // Arming the panel wait stops this routine: it ends at this wait.
        while (!ShouldOpen(true))
        {
            yield return EndOfFrame;
        }

        yield return EndOfFrame;
        if (ActiveView is not null)
        {
            yield break; // its closing restarts the routine
        }

        if (!skipAnimations && Nav.Panel?.ActiveView is IPanelAnimationsHandler panel && !panel.IsAnimationsFinished())
        {
            StopWaitingForPanelAnimations();
            _awaitedPanel = panel;
            panel.AllAnimationsFinished += _onAllPanelAnimationsFinished;
            yield break;
        }

        // A request that opens nothing (an undefined screen) is dropped and the next one tried.
        while (ActiveView is null && _waitingList.Count > 0)
        {
            var info = _waitingList.Pop()!;
            if (info.Restore)
            {
                RestoreNow(info);
            }
            else if (info.Params is not null)
            {
                Open(info.Params);
            }
        }

        if (_waitingList.Count == 0 && ActiveView is null)
        {
            AllPopupsClosed?.Invoke();
        }
    }

    private void RestoreNow(ViewInfo info)
    {
        if (Initialize(info.Params) is not PopupView view)
        {
            return;
        }

        info.Params!.SortingOrder = CurrentOrder;
        view.RestorePopup(info.RestoreArgs);
    }

    private void ArmPanelWait()
    {
        StopWaitingForPanels();
        _awaitedPanelLayer = Nav.Panel;
        if (_awaitedPanelLayer is not null)
        {
            _awaitedPanelLayer.Opening += _panelOnOpened;
        }

        StopOpenFromQueue();
    }

    private void PanelOnOpened(string contentType)
    {
        StopWaitingForPanels();
        StartOpenFromQueue(false);
    }

    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        StopWaitingForPanelAnimations();
        StartOpenFromQueue(true);
    }

    private void StopWaitingForPanels()
    {
        if (_awaitedPanelLayer is not null)
        {
            _awaitedPanelLayer.Opening -= _panelOnOpened;
            _awaitedPanelLayer = null;
        }
    }

    private void StopWaitingForPanelAnimations()
    {
        if (_awaitedPanel is not null)
        {
            _awaitedPanel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
            _awaitedPanel = null;
        }
    }
}
