/*
 * Checks a popup that must wait for its content behind a loading overlay: time-out, normal
 * arrival, refused opening and early close. Each test steps a headless scene and sets ContentReady
 * or Allowed on the popup, then looks at the active views, the close callbacks and the order of
 * entries in the scene's journal.
 */
using Platform.Logging;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class AsyncPopupTests : IDisposable
{
    private readonly NavigationScene _scene = new();
    private readonly LoadingPopup _popup;
    private readonly OverlayView _loading;
    /// <summary>
    /// Collects the argument of each close callback, so its length also shows how often the
    /// callback ran.
    /// </summary>
    private readonly List<bool> _closes = new();

    public AsyncPopupTests()
    {
        _popup = _scene.AddPopup<LoadingPopup>("Offer");
        _loading = _scene.AddOverlay(CommonContentTypes.LoadingOverlay, closeButton: false);
        // Writes the popup's own Opening event into the same journal as the scene's entries, so
        // the two can be compared in order.
        _popup.Opening += () => _scene.Journal.Add("view:Opening:Offer");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ContentThatNeverArrives_ClosesThePopupAndTheLoadingOverlay_WhenTheWaitRunsOut()
    {
        _scene.Popups.Register(new AsyncPopupParams("Offer", waitTimeInSeconds: 2) { CloseCallback = _closes.Add });
        Assert.True(_scene.StepUntil(() => _scene.Overlays.CompareActiveContentType(CommonContentTypes.LoadingOverlay)));
        Assert.True(_scene.Popups.CompareActiveContentType("Offer"));
        // The popup already holds its layer while its object is still hidden; only the overlay is
        // visible during the wait.
        Assert.False(_popup.gameObject.activeSelf);

        // Stops just short of the 2 second limit to show that the wait is not cut early; the next
        // step then runs past it.
        _scene.StepSeconds(1.8f);
        Assert.True(_loading.gameObject.activeSelf);
        Assert.Empty(_closes);

        Assert.True(_scene.StepUntil(() => _closes.Count > 0, 60));
        Assert.True(_scene.Log.Contains(LogSeverity.Info, "Waiting timer has finished. Closing popup!"));
        Assert.False(_loading.gameObject.activeSelf);
        Assert.Null(_scene.Overlays.ActiveView);
        Assert.Null(_scene.Popups.ActiveView);
        Assert.DoesNotContain("popup:Opened:Offer", _scene.Journal);

        // Content arriving after the time-out must not bring the closed popup back.
        _popup.ContentReady = true;
        _scene.StepSeconds(1);
        Assert.False(_popup.gameObject.activeSelf);
    }

    [Fact]
    public void ReadyContent_ClosesTheLoadingOverlay_ThenShowsThePopup_WhoseCloseButtonWorksOnceOpened()
    {
        _scene.Popups.Open(new PopupParams("Offer") { CloseCallback = _closes.Add });
        _scene.StepSeconds(1);
        Assert.True(_scene.Overlays.CompareActiveContentType(CommonContentTypes.LoadingOverlay));

        _popup.ContentReady = true;
        Assert.True(_scene.StepUntil(() => _scene.Journal.Contains("popup:Opened:Offer"), 60));
        // Between leaves out its end entry, so this proves the overlay had closed before the popup
        // began to open, with nothing else journalled in between.
        Assert.Equal(new[] { "overlay:Closed:LoadingOverlay", "view:Opening:Offer" }, Between("overlay:Closed:LoadingOverlay", "popup:Opened:Offer"));

        _scene.Click(NavigationScene.CloseButtonOnScreen);
        Assert.True(_scene.StepUntil(() => _closes.Count > 0, 30));
        Assert.False(_popup.gameObject.activeSelf);
    }

    [Fact]
    public void AFailedCondition_ClosesAndFreesTheLayer_WithoutLoading()
    {
        _popup.Allowed = false;
        // Open returns null for the refused popup, yet the layer is freed only after some steps,
        // hence the wait on the next line.
        Assert.Null(_scene.Popups.Open(new AsyncPopupParams("Offer") { CloseCallback = _closes.Add }));
        Assert.True(_scene.StepUntil(() => _scene.Popups.ActiveView is null, 30));
        Assert.Equal(new[] { false }, _closes);
        Assert.DoesNotContain(_scene.Journal, e => e.StartsWith("overlay:", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingEarly_StopsTheLoading_SoLateContentNeverShowsThePopup()
    {
        _scene.Popups.Open(new AsyncPopupParams("Offer") { CloseCallback = _closes.Add });
        _scene.StepSeconds(0.5f);
        _scene.Popups.CloseNow();
        // Checked without stepping the scene: CloseNow must take the overlay down in the same
        // call.
        Assert.Null(_scene.Overlays.ActiveView);

        _popup.ContentReady = true;
        _scene.StepSeconds(1);
        // Exactly one entry shows that the late content did not trigger a second close.
        Assert.Equal(new[] { false }, _closes);
        Assert.False(_popup.gameObject.activeSelf);
        Assert.DoesNotContain("popup:Opened:Offer", _scene.Journal);
    }

    /// <summary>
    /// Returns the journal from the first occurrence of one entry up to, but not including, the
    /// first occurrence of the other. Both must already be in the journal.
    /// </summary>
    private IEnumerable<string> Between(string from, string to)
    {
        var start = _scene.Journal.IndexOf(from);
        var end = _scene.Journal.IndexOf(to);
        return _scene.Journal.Skip(start).Take(end - start);
    }
}
