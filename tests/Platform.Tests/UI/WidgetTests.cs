/*
 * Drives buttons and scroll views through queued pointer events and checks the tint, clicks,
 * content position and velocity that result. A test builds its widgets, steps once so they settle,
 * then alternates between queueing input and stepping frames. The scroll tests share a helper that
 * builds an 800 high viewport over 1800 high content, leaving 1000 units of travel. The screen has
 * the reference size, so pixels and layout units are equal here.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Button_TintsByState_AndClicksOnlyWhenReleasedOverIt()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.CreateCanvas();
        var rt = UiFixture.CreateRect("button", canvas.transform, Vector2.Zero, new Vector2(300, 120));
        var image = UiFixture.Add<Image>(rt);
        var button = UiFixture.Add<Button>(rt);
        var colors = button.colors;
        // With no fade the tint reaches its target within the frame; otherwise the colour checks
        // after a single step would read a blend.
        colors.fadeDuration = 0;
        button.colors = colors;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var announced = new List<Button>();
        // This event is static and outlives the button, so the handler is removed again at the end
        // of the test.
        Button.AnyClicked += announced.Add;
        ui.Step();
        Assert.Equal(colors.normalColor, image.canvasRendererColor);

        // The button spans x 390 to 690 and y 900 to 1020, so the screen's centre hits it and
        // (100, 100) misses.
        ui.Pointer(PointerPhase.Move, 540, 960);
        ui.Step();
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(colors.highlightedColor, image.canvasRendererColor);

        ui.Pointer(PointerPhase.Down, 540, 960);
        ui.Step();
        Assert.Equal(colors.pressedColor, image.canvasRendererColor);

        // Dragged off and released outside: no click.
        ui.Pointer(PointerPhase.Move, 100, 100);
        ui.Step();
        // The pointer is still held down here, yet leaving the button already drops the pressed
        // look.
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
        ui.Pointer(PointerPhase.Up, 100, 100);
        ui.Step();
        Assert.Equal(0, clicks);

        ui.Tap(540, 960);
        Assert.Equal(1, clicks);

        button.interactable = false;
        ui.Tap(540, 960);
        Assert.Equal(1, clicks);
        Assert.Equal(colors.disabledColor, image.canvasRendererColor);

        button.interactable = true;
        // The group sits on the canvas, above the button, and has to override the button's own
        // interactable flag, which was just set back to true.
        UiFixture.Add<CanvasGroup>(canvas.GetComponent<RectTransform>()!).interactable = false;
        ui.Tap(540, 960);
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(colors.disabledColor, image.canvasRendererColor);
        // One entry proves that the static event, like the button's own, stayed silent for the
        // outside release and both disabled taps.
        Assert.Equal(new[] { button }, announced);
        // Delegates compare by target and method, so this fresh method reference removes the one
        // added earlier.
        Button.AnyClicked -= announced.Add;
    }

    [Fact]
    public void ButtonInScrollView_DraggingScrollsInsteadOfClicking()
    {
        using var ui = new UiFixture();
        var (scroll, content) = ScrollView(ui, ScrollRect.MovementType.Clamped);
        var itemRect = UiFixture.CreateRect("item", content, Vector2.Zero, Vector2.Zero);
        itemRect.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(0, -100));
        var button = UiFixture.Add<Button>(itemRect);
        UiFixture.Add<Image>(button.rectTransform);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();
        // Read after the step so the layout is in place: the viewport's top edge is at 1360 and
        // the item's centre 100 below it, at 1260.
        var itemScreenY = RectTransformUtility.ScreenRect(button.rectTransform).center.Y;

        // All four events run in one frame, so they must be handled one by one in order. The first
        // move already exceeds the threshold of 10 and turns the press into a drag.
        ui.Pointer(PointerPhase.Down, 540, itemScreenY);
        ui.Pointer(PointerPhase.Move, 540, itemScreenY + 50);
        ui.Pointer(PointerPhase.Move, 540, itemScreenY + 60);
        ui.Pointer(PointerPhase.Up, 540, itemScreenY + 60);
        ui.Step();

        Assert.Equal(0, clicks);
        // The content follows the whole distance from the press point, 60, not just the 10 between
        // the two moves.
        Assert.Equal(60, content.anchoredPosition.Y, 3);
        Assert.False(button.currentSelectionState == Selectable.SelectionState.Pressed);
        _ = scroll;
    }

    [Fact]
    public void ScrollRect_Clamped_StopsAtEnds_AndNormalizedPositionRoundTrips()
    {
        using var ui = new UiFixture();
        var (scroll, content) = ScrollView(ui, ScrollRect.MovementType.Clamped);
        // One means the top of the content and zero its bottom.
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        // Dragging down at the top end does not move the content.
        Drag(ui, 960, 800);
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // An upward drag of 1000 uses up exactly the 1800 - 800 units of travel.
        Drag(ui, 900, 1900);
        Assert.Equal(1000, content.anchoredPosition.Y, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 0.25f;
        // The offset from the top is (1 - 0.25) × 1000 = 750.
        Assert.Equal(750, content.anchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ScrollRect_Elastic_SpringsBackAfterOverdrag()
    {
        using var ui = new UiFixture();
        var (scroll, content) = ScrollView(ui, ScrollRect.MovementType.Elastic);
        // Pulls 400 downwards from the top end, where there is no travel left, so any movement is
        // overshoot.
        Drag(ui, 900, 500);
        Assert.True(content.anchoredPosition.Y < 0, "rubber band lets the content follow part of the way");
        Assert.True(content.anchoredPosition.Y > -400, "but less than the pointer");

        ui.Step(120);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        // The spring has to come to a true stop, not just become too slow to see.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void ScrollRect_Inertia_KeepsMovingAfterRelease_ThenStops()
    {
        using var ui = new UiFixture();
        var (scroll, content) = ScrollView(ui, ScrollRect.MovementType.Clamped);
        ui.Pointer(PointerPhase.Down, 540, 700);
        // One move of 20 per frame gives the scroll view a speed to measure; sending them all in
        // one frame would not spread the motion over time.
        for (var i = 1; i <= 6; i++)
        {
            ui.Pointer(PointerPhase.Move, 540, 700 + (i * 20));
            ui.Step();
        }

        ui.Pointer(PointerPhase.Up, 540, 820);
        ui.Step();
        var atRelease = content.anchoredPosition.Y;
        ui.Step(10);
        Assert.True(content.anchoredPosition.Y > atRelease);
        ui.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        // The glide may go on only in the drag's direction and must not pass the end at 1000.
        Assert.InRange(content.anchoredPosition.Y, atRelease, 1000);
    }

    private static (ScrollRect Scroll, RectTransform Content) ScrollView(UiFixture ui, ScrollRect.MovementType movement)
    {
        var canvas = UiFixture.CreateCanvas();
        var view = UiFixture.CreateRect("view", canvas.transform, Vector2.Zero, new Vector2(600, 800));
        UiFixture.Add<Image>(view);
        UiFixture.Add<RectMask2D>(view);
        var scroll = UiFixture.Add<ScrollRect>(view);
        scroll.horizontal = false;
        scroll.movementType = movement;
        var content = UiFixture.CreateRect("content", view, Vector2.Zero, new Vector2(600, 1800));
        // Anchors along the viewport's top edge with a top pivot make the vertical position read
        // as distance scrolled, starting at 0.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The anchors now stretch horizontally, so the width is an addition to the viewport's 600;
        // leaving the earlier 600 here would make the content 1200 wide.
        content.sizeDelta = new Vector2(0, 1800);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        ui.Step();
        return (scroll, content);
    }

    private static void Drag(UiFixture ui, float fromY, float toY)
    {
        ui.Pointer(PointerPhase.Down, 540, fromY);
        // The halfway point gives the drag two moves, with the first already beyond the threshold
        // for the distances used here.
        ui.Pointer(PointerPhase.Move, 540, (fromY + toY) / 2);
        ui.Pointer(PointerPhase.Move, 540, toY);
        ui.Step();
        ui.Pointer(PointerPhase.Up, 540, toY);
        ui.Step();
        ui.Host.Step(1, 0);
    }
}
