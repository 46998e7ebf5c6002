using System.Collections;
using Platform.Coroutines;
using QorvexUtils;

namespace QorvexNavigation;

/// <summary>
/// A popup whose content loads first (<see cref="InitializeContent"/>), behind a loading overlay and within an
/// optional time limit. It stays hidden until the content is ready and the loading overlay has closed; when
/// the time runs out or it is closed early, the loading routines stop and the loading overlay closes.
/// </summary>
public abstract class AsyncPopupView : PopupView
{
    private const float DeadlineCheckSeconds = 0.1f;

    private readonly QorLog _log = new("AsyncPopupView", DebugLevels.Info);
    private readonly Action<string> _overlayClosed;
    private readonly Action<bool> _contentFinished;
    private bool _isContentInitialized;
    private bool _isPopupOpened;
    private DateTime _toBeClosedAt;
    private QorCoroutine? _contentRoutine;
    private QorCoroutine? _waitTimer;
    private OverlayManager? _awaitedOverlayLayer;

    protected AsyncPopupView()
    {
        _overlayClosed = OnOverlayClosed;
        _contentFinished = OnContentFinished;
    }

    public AsyncPopupParams? AsyncParams { get; private set; }

    public override bool OpenPopup(PopupParams popupParams)
    {
        _isContentInitialized = false;
        _isPopupOpened = false;
        var given = popupParams as AsyncPopupParams;
        var asyncParams = given ?? new AsyncPopupParams(popupParams);
        AsyncParams = asyncParams;
        ApplyParams(asyncParams);
        if (!CheckRequiredConditions(given))
        {
            Close();
            return false;
        }

        if (asyncParams.ShowLoadingOverlay)
        {
            Nav.Overlay?.Open(new OverlayParams(asyncParams.LoadingOverlayContentType, false, false, false));
        }

        _toBeClosedAt = asyncParams.WaitTimeInSeconds == -1 ? DateTime.MaxValue : NavigationClock.UtcNow.AddSeconds(asyncParams.WaitTimeInSeconds);
        _waitTimer = CoroutineController.StartCoroutine(WaitTimer());
        _contentRoutine = CoroutineController.StartCoroutine(InitializeContent(), onFinished: _contentFinished);
        return true;
    }

    public override void ClosePopup()
    {
        StopLoading();
        Close();
        _isContentInitialized = false;
    }

    /// <summary>Closing at once also ends the loading, so late content cannot reopen a closed popup.</summary>
    public override void ClosePopupNow()
    {
        StopLoading();
        base.ClosePopupNow();
        _isContentInitialized = false;
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _isPopupOpened = true;
    }

    public override void CloseButtonClicked()
    {
        if (_isPopupOpened)
        {
            base.CloseButtonClicked();
        }
    }

    /// <summary>Whether the popup may open at all; the parameters are null when plain popup parameters were given.</summary>
    public virtual bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => true;

    /// <summary>Loads the content; the popup shows once this routine has run to its end.</summary>
    public virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    private IEnumerator WaitTimer()
    {
        while (_toBeClosedAt >= NavigationClock.UtcNow)
        {
            yield return new WaitForSecondsRealtime(DeadlineCheckSeconds);
        }

        _log.Info("Waiting timer has finished. Closing popup!");
        ClosePopup();
    }

    private void OnContentFinished(bool stopped)
    {
        if (stopped)
        {
            return;
        }

        Stop(ref _waitTimer);
        _contentRoutine = null;
        _isContentInitialized = true;
        var overlays = Nav.Overlay;
        if (AsyncParams is { ShowLoadingOverlay: true } && overlays?.ActiveView is not null)
        {
            _awaitedOverlayLayer = overlays;
            overlays.Closed -= _overlayClosed;
            overlays.Closed += _overlayClosed;
            overlays.Close();
            return;
        }

        Show();
    }

    private void OnOverlayClosed(string contentType)
    {
        if (AsyncParams is null || !string.Equals(contentType, AsyncParams.LoadingOverlayContentType, StringComparison.Ordinal))
        {
            return;
        }

        StopAwaitingOverlay();
        Show();
    }

    private void Show()
    {
        if (!_isContentInitialized || AsyncParams is null)
        {
            return;
        }

        Open(AsyncParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    /// <summary>
    /// Ends a load still under way: both routines, and the loading overlay if it is the one shown (another
    /// overlay opened meanwhile is left alone).
    /// </summary>
    private void StopLoading()
    {
        StopAwaitingOverlay();
        if (_isContentInitialized)
        {
            return;
        }

        Stop(ref _contentRoutine);
        Stop(ref _waitTimer);
        var overlays = Nav.Overlay;
        if (AsyncParams is { ShowLoadingOverlay: true } && overlays is not null && overlays.CompareActiveContentType(AsyncParams.LoadingOverlayContentType))
        {
            overlays.Close();
        }
    }

    private void StopAwaitingOverlay()
    {
        if (_awaitedOverlayLayer is not null)
        {
            _awaitedOverlayLayer.Closed -= _overlayClosed;
            _awaitedOverlayLayer = null;
        }
    }

    private static void Stop(ref QorCoroutine? routine)
    {
        if (routine is not null && CoroutineController.IsCoroutineRunning(routine.Key))
        {
            CoroutineController.StopCoroutine(routine.Key);
        }

        routine = null;
    }
}
