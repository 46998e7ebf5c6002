/*
 * Checks which widget a pointer position hits, which pointer events a widget then receives and in
 * what order, and what Input reports for queued events. Pointer and key events are only queued at
 * first; a UiFixture step takes them in, so checks follow a step. Widgets are placed relative to
 * the canvas centre, which is (540, 960) in pointer coordinates. The drag and tap tests share one
 * centred target whose recorder writes name:event entries into a list, and they compare that list
 * in order.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Relative to the centre, behind spans x from -200 to 0, front from -150 to 50, ghost from 100
    /// to 200 and lowImage from -200 to 200. At -60 front and behind overlap and the later sibling
    /// wins, at -190 only behind is left on the upper canvas, and at 150 the hit passes through
    /// ghost to the lower canvas.
    /// </summary>
    [Fact]
    public void Raycast_TakesHighestSortOrder_ThenLastDrawn_AndSkipsNonTargets()
    {
        using var ui = new UiFixture();
        var low = UiFixture.CreateCanvas("low", 0);
        var high = UiFixture.CreateCanvas("high", 5);
        var lowImage = UiFixture.Add<Image>(UiFixture.CreateRect("lowImage", low.transform, Vector2.Zero, new Vector2(400, 400)));
        var behind = UiFixture.Add<Image>(UiFixture.CreateRect("behind", high.transform, new Vector2(-100, 0), new Vector2(200, 200)));
        var front = UiFixture.Add<Image>(UiFixture.CreateRect("front", high.transform, new Vector2(-50, 0), new Vector2(200, 200)));
        var ghost = UiFixture.Add<Image>(UiFixture.CreateRect("ghost", high.transform, new Vector2(150, 0), new Vector2(100, 100)));
        ghost.raycastTarget = false;
        ui.Step();

        Assert.Equal("front", Hit(540 - 60, 960));
        Assert.Equal("behind", Hit(540 - 190, 960));
        Assert.Equal("lowImage", Hit(540 + 150, 960));

        // A group that does not block raycasts lets hits through to what is below.
        UiFixture.Add<CanvasGroup>(front.rectTransform).blocksRaycasts = false;
        ui.Step();
        Assert.Equal("behind", Hit(540 - 60, 960));

        // This corner lies outside all four images, so there is nothing to hit.
        Assert.Null(Hit(10, 10));
        _ = lowImage;
        _ = behind;
    }

    /// <summary>
    /// The item reaches 300 to each side but the mask only 100. The point at 200 is inside the item
    /// and outside the mask, so it must miss.
    /// </summary>
    [Fact]
    public void Raycast_IgnoresWidgetsClippedByMask()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var viewport = UiFixture.CreateRect("viewport", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        UiFixture.Add<RectMask2D>(viewport);
        UiFixture.Add<Image>(UiFixture.CreateRect("item", viewport, Vector2.Zero, new Vector2(600, 100)));
        ui.Step();

        Assert.Equal("item", Hit(540 + 90, 960));
        Assert.Null(Hit(540 + 200, 960));
    }

    [Fact]
    public void Tap_DeliversEnterDownUpClick_InOrder()
    {
        using var ui = new UiFixture();
        var (log, _) = Target(ui);
        ui.Tap(540, 960);

        Assert.Equal(new[] { "target:enter", "target:down", "target:up", "target:click" }, log);
    }

    /// <summary>
    /// The widget that took the press also gets the release, even after the pointer has left it.
    /// Exit comes before up, and a click needs the release to be over the widget.
    /// </summary>
    [Fact]
    public void ReleaseElsewhere_GivesUpButNoClick_AndExit()
    {
        using var ui = new UiFixture();
        var (log, _) = Target(ui);
        // The move is about 966 pixels long, so the threshold is raised beyond it; otherwise begin
        // and drag entries would join the log.
        EventSystem.pixelDragThreshold = 10000;
        ui.Pointer(PointerPhase.Down, 540, 960);
        ui.Pointer(PointerPhase.Move, 100, 100);
        ui.Pointer(PointerPhase.Up, 100, 100);
        ui.Step();

        Assert.Equal(new[] { "target:enter", "target:down", "target:exit", "target:up" }, log);
    }

    /// <summary>
    /// The first move is 5 pixels and must not count as a drag. The second ends about 22 pixels
    /// from the press and brings begin and drag in the same frame.
    /// </summary>
    [Fact]
    public void Drag_StartsOnlyPastThreshold_WithPressPositionAndDelta()
    {
        using var ui = new UiFixture();
        var (log, recorder) = Target(ui);
        ui.Pointer(PointerPhase.Down, 540, 960);
        ui.Pointer(PointerPhase.Move, 545, 960);
        ui.Step();
        Assert.DoesNotContain("target:begin", log);

        ui.Pointer(PointerPhase.Move, 560, 970);
        ui.Step();
        Assert.Equal(new[] { "target:enter", "target:down", "target:begin", "target:drag" }, log);
        Assert.Equal(new Vector2(540, 960), recorder.LastPressPosition);
        // The delta runs from the previous pointer position, (545, 960), and not from the press,
        // which would give (20, 10).
        Assert.Equal(new Vector2(15, 10), recorder.LastDelta);

        ui.Pointer(PointerPhase.Move, 570, 970);
        ui.Pointer(PointerPhase.Up, 570, 970);
        ui.Step();
        // Skips the four entries checked above. The release at (570, 970) is still over the
        // target, so the drag does not suppress the click, and end comes last.
        Assert.Equal(new[] { "target:drag", "target:up", "target:click", "target:end" }, log.GetRange(4, 4));
    }

    /// <summary>
    /// A single pixel of movement starts the drag here, while 5 pixels are too few when the
    /// recorder leaves the threshold alone.
    /// </summary>
    [Fact]
    public void Drag_StartsAtFirstMove_WhenHandlerClearsThreshold()
    {
        using var ui = new UiFixture();
        var (log, recorder) = Target(ui);
        recorder.ClearThreshold = true;
        ui.Pointer(PointerPhase.Down, 540, 960);
        ui.Pointer(PointerPhase.Move, 541, 960);
        ui.Step();

        Assert.Equal(new[] { "target:enter", "target:down", "target:begin", "target:drag" }, log);
    }

    /// <summary>
    /// The surface covers the whole game canvas but sorts below the HUD, so it should see the
    /// pointer only where no HUD widget is.
    /// </summary>
    [Fact]
    public void InputSurface_ReceivesOnlyWhatNoWidgetTakes()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var gameCanvas = UiFixture.CreateCanvas("game", -10);
        var surfaceRect = UiFixture.CreateRect("surface", gameCanvas.transform, Vector2.Zero, Vector2.Zero);
        surfaceRect.Stretch();
        // Fully transparent, yet it must still take hits: the image is there to give the surface
        // an area that can be hit.
        UiFixture.Add<Image>(surfaceRect).color = Color.clear;
        var surface = UiFixture.Add<PointerRecorder>(surfaceRect);
        surface.Log = log;

        var hud = UiFixture.CreateCanvas("hud", 10);
        var button = UiFixture.Add<Button>(UiFixture.CreateRect("button", hud.transform, new Vector2(0, 700), new Vector2(300, 120)));
        UiFixture.Add<Image>(button.rectTransform);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        ui.Tap(540, 960 + 700);
        Assert.Equal(1, clicks);
        Assert.Empty(log);

        // Away from the button the surface gets the full series. The 100 pixel move is long enough
        // for a drag, and the button's count must stay at 1.
        ui.Pointer(PointerPhase.Move, 540, 500);
        ui.Pointer(PointerPhase.Down, 540, 500);
        ui.Pointer(PointerPhase.Move, 540, 400);
        ui.Pointer(PointerPhase.Up, 540, 400);
        ui.Step();
        Assert.Equal(new[] { "surface:enter", "surface:down", "surface:begin", "surface:drag", "surface:up", "surface:click", "surface:end" }, log);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The down and up reads hold for one frame only, while the held reads last until the release.
    /// </summary>
    [Fact]
    public void InputReads_FollowQueuedEvents()
    {
        using var ui = new UiFixture();
        Input.QueuePointer(PointerPhase.Down, new Vector2(10, 20));
        Input.QueueKey(KeyCode.Space, true);
        ui.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(new Vector2(10, 20), Input.mousePosition);

        ui.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(KeyCode.Space));

        var recorded = new List<InputEvent>();
        Action<InputEvent> record = recorded.Add;
        // Listeners are called when an event is queued and not when it is taken in: the handler is
        // removed before the step and still has both events.
        Input.EventQueued += record;
        Input.QueuePointer(PointerPhase.Up, new Vector2(10, 20));
        Input.QueueKey(KeyCode.Space, false);
        Input.EventQueued -= record;
        ui.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        // Compared after the step, so the stamp must be the number of the frame that takes the
        // event in.
        Assert.Equal(Time.frameCount, recorded[0].frame);
        Assert.Equal(InputEventKind.Key, recorded[1].kind);
    }

    /// <summary>
    /// Builds a 300 by 300 target around (540, 960); the Image makes it something a raycast can
    /// hit. The step before returning lets the new widgets settle before a test queues events. The
    /// returned list is the one the recorder writes to, so it fills up as the test goes on.
    /// </summary>
    private static (List<string> Log, PointerRecorder Recorder) Target(UiFixture ui)
    {
        var log = new List<string>();
        var canvas = UiFixture.CreateCanvas();
        var rt = UiFixture.CreateRect("target", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        UiFixture.Add<Image>(rt);
        var recorder = UiFixture.Add<PointerRecorder>(rt);
        recorder.Log = log;
        ui.Step();
        return (log, recorder);
    }

    /// <summary>
    /// Gives the name of the topmost hit, or null for a miss; the result is read only when the
    /// raycast succeeded.
    /// </summary>
    private static string? Hit(float x, float y) => EventSystem.Raycast(new Vector2(x, y), out var r) ? r.gameObject!.name : null;
}
