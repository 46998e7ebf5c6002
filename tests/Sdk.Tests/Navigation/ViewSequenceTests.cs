/*
 * Follows single popups and overlays through opening and closing: scale, close button, callbacks
 * and the order of events. Animations advance only as frames are stepped, so the tests stop
 * partway, at the end, or right after a call to see each stage. Results are read both from the
 * view itself and from the scene's journal, and each test adds the views it needs.
 */
using System.Numerics;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class ViewSequenceTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void APopup_GrowsIn_ShowsItsCloseButtonOnlyWhenStill_AndClosesWithTheMouse()
    {
        var popup = _scene.AddPopup("A");
        var events = new List<string>();
        var closes = new List<bool>();
        _scene.Popups.Open(new PopupParams("A") { OpenCallback = () => events.Add("open callback"), CloseCallback = closes.Add });

        Assert.True(popup.gameObject.activeSelf);
        // The popup is visible from the first moment, but its button stays hidden while it grows,
        // so it cannot be clicked in motion.
        Assert.False(popup.CloseButton!.gameObject.activeSelf);
        // After 0.15 s the growth is still under way; the further 0.2 s below bring the total to
        // 0.35 s, past its end.
        _scene.StepSeconds(0.15f);
        Assert.DoesNotContain("popup:Opened:A", _scene.Journal);
        _scene.StepSeconds(0.2f);
        Assert.Contains("popup:Opened:A", _scene.Journal);
        Assert.Equal(new[] { "open callback" }, events);
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.True(popup.CloseButton.gameObject.activeSelf);

        // The close callback receives this value, so it is set before the click to tell a
        // successful close from the default false.
        popup.IsSuccess = true;
        _scene.Click(NavigationScene.CloseButtonOnScreen);
        // The button is already hidden after the two frames of the click, while the popup is still
        // shrinking.
        Assert.False(popup.CloseButton.gameObject.activeSelf);
        Assert.True(_scene.StepUntil(() => !popup.gameObject.activeSelf, 30));
        // The closing animation ends at 0.3 scale and leaves the hidden popup there.
        Assert.Equal(new Vector3(0.3f), popup.transform.localScale);
        Assert.Equal(new[] { true }, closes);
        Assert.Null(_scene.Popups.ActiveView);
        Assert.Equal(1, _scene.CountInJournal("popup:Closed:A"));
    }

    [Fact]
    public void ClosePopupNow_SkipsTheAnimation_ButStillReportsTheClose()
    {
        var popup = _scene.AddPopup("A");
        var closes = new List<bool>();
        _scene.Popups.Open(new PopupParams("A") { CloseCallback = closes.Add });
        _scene.StepSeconds(0.5f);

        _scene.Popups.CloseNow();
        Assert.False(popup.gameObject.activeSelf);
        // The scale is still full, which shows that the shrinking was skipped and not just
        // hurried.
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.Equal(new[] { false }, closes);
        // The filter drops the layer-wide event, so the comparison holds just the four events of
        // this popup in their order.
        Assert.Equal(new[] { "popup:Opening:A", "popup:Opened:A", "popup:Closing:A", "popup:Closed:A" }, _scene.Journal.Where(e => !e.EndsWith("AllPopupsClosed", StringComparison.Ordinal)));
    }

    [Fact]
    public void ClosingTwiceMidAnimation_ClosesOnce()
    {
        var closes = new List<bool>();
        _scene.AddPopup("A");
        _scene.Popups.Open(new PopupParams("A") { CloseCallback = closes.Add });
        // Three frames are about 0.05 s, so the first Close arrives while the popup is still
        // growing.
        _scene.Step(3);
        _scene.Popups.Close();
        _scene.Step();
        // The second Close meets a popup that is already closing and must add neither a callback
        // nor a journal entry.
        _scene.Popups.Close();
        _scene.StepSeconds(1);

        Assert.Equal(new[] { false }, closes);
        Assert.Equal(1, _scene.CountInJournal("popup:Closed:A"));
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 18)]
    public void AnOverlay_ReportsOpenedAtOnceWithoutAnimation_AndAfterItsGrowthWithIt(bool animationEnabled, bool openedAtOnce, int framesToOpened)
    {
        // Without animation the overlay is at full size with its button shown when Open returns.
        // With it, growth starts at 0.3 scale and takes 18 frames, which is 0.3 s at 60 frames a
        // second.
        var overlay = _scene.AddOverlay("Busy");
        _scene.Overlays.Open(new OverlayParams("Busy", animationEnabled: animationEnabled));

        Assert.Equal(openedAtOnce, _scene.Journal.Contains("overlay:Opened:Busy"));
        Assert.Equal(openedAtOnce, overlay.CloseButton!.gameObject.activeSelf);
        Assert.Equal(animationEnabled ? new Vector3(0.3f) : Vector3.One, overlay.transform.localScale);
        var frames = 0;
        // The loop body does not run at all when the event came with the Open call, which gives
        // the expected count of 0.
        while (!_scene.Journal.Contains("overlay:Opened:Busy"))
        {
            _scene.Step();
            frames++;
        }

        Assert.Equal(framesToOpened, frames);

        _scene.Click(NavigationScene.CloseButtonOnScreen);
        Assert.True(_scene.StepUntil(() => _scene.Overlays.ActiveView is null, 30));
        Assert.Same(overlay, _scene.Overlays.PreviousOverlayView);
        Assert.False(overlay.gameObject.activeSelf);
    }

    [Fact]
    public void ASecondOverlayByContentType_IsRefused()
    {
        _scene.AddOverlay("A");
        _scene.AddOverlay("B");
        Assert.NotNull(_scene.Overlays.Open("A"));
        // The refusal answers null at once; the request is not kept for later as a registered
        // popup would be.
        Assert.Null(_scene.Overlays.Open("B"));
        Assert.True(_scene.Log.Contains(Platform.Logging.LogSeverity.Error, "Can NOT open B overlay because A is ALREADY active!"));
    }
}
