/*
 * Tests how registered popups wait and in which order the layer admits them. The constructor adds
 * popups A, B and C and shows the "Menu" panel, because the black list is tied to the panel on
 * screen. Tests register requests, step time, and then either look at the active view and the
 * waiting list or drain the openings to read their order. The cases cover the navigation type, the
 * master switch, black lists, a panel's own animations, duplicates, restoring and the event raised
 * once the layer runs empty.
 */
using Platform.Logging;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class WaitingListTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    public WaitingListTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            _scene.AddPopup(name);
        }

        _scene.AddPanel("Menu");
        _scene.AddPanel("Game");
        // The panel is opened and given a frame first, so the tests start with "Menu" as the shown
        // panel.
        _scene.Panels.Open("Menu");
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("A:Queue B:Queue C:Queue", "A B C")]
    [InlineData("A:Queue B:Stack", "B A")]
    [InlineData("A:Queue B:Queue C:Stack", "C A B")]
    [InlineData("A:Stack B:Stack C:Stack", "C B A")]
    public void Popups_RegisteredTogether_OpenOneAtATime_QueueBehindAndStackInFront(string registrations, string expected)
    {
        foreach (var entry in registrations.Split(' '))
        {
            // A row such as "A:Queue B:Queue C:Stack" registers all three before any frame passes.
            // A and B line up in order, then C goes in front, giving C, A, B.
            var parts = entry.Split(':');
            _scene.Popups.Register(parts[0], Enum.Parse<NavigationType>(parts[1]));
        }

        // The row with two popups also asks for three; the third wait runs out and the list of two
        // is returned.
        Assert.Equal(expected.Split(' '), _scene.DrainOpenOrder(3));
    }

    [Fact]
    public void APopupRegisteredWhileAnotherIsOpen_WaitsForItsClose_KeepingItsNavigationType()
    {
        _scene.Popups.Open("A");
        var b = new PopupParams("B", NavigationType.Queue);
        _scene.Popups.Register(b);
        // A full second passes to show that B stays waiting for as long as A is open, and not just
        // for a few frames.
        _scene.StepSeconds(1);

        Assert.Equal(NavigationType.Queue, b.NavigationType);
        Assert.True(_scene.Popups.CompareActiveContentType("A"));
        Assert.True(_scene.Popups.ExistsInQueue("B"));
        // A is still open when draining starts, so it is the first entry, and closing it lets B
        // in.
        Assert.Equal(new[] { "A", "B" }, _scene.DrainOpenOrder(2));
    }

    [Fact]
    public void TheMasterSwitch_HoldsEveryRequestAtTheFront_UntilItIsOnAgain()
    {
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("A", NavigationType.Queue);
        var b = new PopupParams("B", NavigationType.Queue);
        _scene.Popups.Register(b);
        _scene.StepSeconds(1);

        Assert.Null(_scene.Popups.ActiveView);
        // The layer rewrites the request object itself: a queued request becomes a stacked one
        // when it arrives while opening is switched off.
        Assert.Equal(NavigationType.Stack, b.NavigationType);
        // Each request goes to the front, so the later B stands before A although both asked to be
        // queued.
        Assert.Equal(new[] { "B", "A" }, _scene.Popups.WaitingList.Select(i => i.Params!.ContentType));

        _scene.Popups.ShouldOpenPopup = true;
        Assert.Equal(new[] { "B", "A" }, _scene.DrainOpenOrder(2));
    }

    // The menu panel's black list bars B and C; "open" is a popup already open when B is registered.
    [Theory]
    [InlineData(true, false, "", "", "")]
    [InlineData(true, true, "", "B", "")]
    [InlineData(false, true, "", "", "")]
    [InlineData(true, true, "C", "C", "B")] // forced past the black-listed open popup, yet it waits for its close
    public void TheForceFlag_PassesTheBlackList_OnlyWhilePopupsMayOpen(bool masterSwitch, bool forced, string open, string shown, string shownAfterClose)
    {
        _scene.Popups.PanelBlackList["Menu"] = new List<string> { "B", "C" };
        if (open.Length > 0)
        {
            // Open does not go through the waiting list, so it can show C even though the menu
            // bars it.
            _scene.Popups.Open(open);
        }

        // The switch is set after the direct opening, so it affects just the registration that
        // follows.
        _scene.Popups.ShouldOpenPopup = masterSwitch;
        _scene.Popups.Register(new PopupParams("B", NavigationType.Queue, forced));
        _scene.StepSeconds(1);
        // No active popup is turned into an empty string, so the expected values in the rows can
        // stay plain text.
        Assert.Equal(shown, _scene.Popups.ActiveView?.ContentType ?? string.Empty);

        // In the last row this closes C and lets the forced B in. In the other rows nothing is
        // left waiting that may open, so the layer stays empty.
        _scene.Popups.CloseNow();
        _scene.StepSeconds(1);
        Assert.Equal(shownAfterClose, _scene.Popups.ActiveView?.ContentType ?? string.Empty);
    }

    [Fact]
    public void ABlackListedHead_WaitsForTheNextPanelOpening_AndIsThenTestedAgain()
    {
        _scene.Popups.PanelBlackList["Menu"] = new List<string> { "A" };
        _scene.Popups.Register("A", NavigationType.Queue);
        _scene.StepSeconds(1);
        Assert.Null(_scene.Popups.ActiveView);

        // Lifting the bar alone changes nothing: the layer listens for the panel layer, not every frame.
        _scene.Popups.PanelBlackList.Clear();
        _scene.StepSeconds(1);
        Assert.Null(_scene.Popups.ActiveView);

        // The bar is put back so that the change of panel is what admits A: "Game" has no black
        // list, while "Menu" still bars A.
        _scene.Popups.PanelBlackList["Menu"] = new List<string> { "A" };
        _scene.Panels.ChangePanel("Game");
        Assert.Equal(new[] { "A" }, _scene.DrainOpenOrder(1));
    }

    [Fact]
    public void APopupThatCannotShowNow_JumpsAheadOfABlockedHead()
    {
        _scene.Popups.PanelBlackList["Menu"] = new List<string> { "A" };
        _scene.Popups.Register("A", NavigationType.Queue);
        var b = new PopupParams("B", NavigationType.Queue);
        _scene.Popups.Register(b);

        // B may be shown on this panel but cannot open at the moment of registering, so it is
        // turned into a stacked request and placed before A.
        Assert.Equal(NavigationType.Stack, b.NavigationType);
        Assert.Equal(new[] { "B" }, _scene.DrainOpenOrder(1));
        // The second shows that A does not follow B, since the same panel is still on screen and
        // bars it.
        _scene.StepSeconds(1);
        Assert.Null(_scene.Popups.ActiveView);
        Assert.True(_scene.Popups.ExistsInQueue("A"));
    }

    [Fact]
    public void APanelsOwnEntryAnimations_HoldThePopupsUntilTheyFinish()
    {
        var animated = _scene.AddPanel<AnimatedPanel>("Animated");
        _scene.Panels.ChangePanel("Animated");
        // Five frames let the old panel close and the new one open, so the popup is registered
        // while the animated panel is the one shown.
        _scene.Step(5);
        _scene.Popups.Register("A");
        _scene.StepSeconds(1);
        Assert.Null(_scene.Popups.ActiveView);

        // Finishing sets the panel's state and raises its event, after which the held popup is
        // admitted without a change of panel.
        animated.Finish();
        Assert.Equal(new[] { "A" }, _scene.DrainOpenOrder(1));
    }

    [Fact]
    public void AllPopupsClosed_IsRaisedOnce_AFrameAfterThePhysicsStepThatFollowsTheLastClose()
    {
        _scene.Popups.Register("A", NavigationType.Queue);
        _scene.Popups.Register("B", NavigationType.Queue);
        Assert.Equal(new[] { "A" }, _scene.DrainOpenOrder(1));
        Assert.True(_scene.StepUntil(() => _scene.Popups.CompareActiveContentType("B")));
        // A has closed, but B was still waiting then, so the layer was not yet empty and no event
        // was due.
        Assert.Equal(0, _scene.CountInJournal("popup:AllPopupsClosed"));

        _scene.Popups.CloseNow();
        var frames = 0;
        // The limit of 60 frames lets the test fail on the count below instead of looping on when
        // the event does not come.
        while (_scene.CountInJournal("popup:AllPopupsClosed") == 0 && frames < 60)
        {
            _scene.Step();
            frames++;
        }

        // 0.02 s of real time at 60 frames a second, then the routine's first step and its end-of-frame wait.
        Assert.Equal(3, frames);
        // Another second with nothing open shows that the event is not raised again while the
        // layer stays idle.
        _scene.StepSeconds(1);
        Assert.Equal(1, _scene.CountInJournal("popup:AllPopupsClosed"));
    }

    [Fact]
    public void DuplicatesOfANoDuplicateType_AreDiscarded_WhileOneIsOpenOrWaiting()
    {
        _scene.Popups.NoDuplicateContentTypes.Add("A");
        _scene.Popups.Register("A");
        _scene.Popups.Register("A");
        _scene.Popups.Register("B");
        _scene.Popups.Register("B");
        // The second A is dropped and both Bs are kept, since only A was marked: A, B, B makes
        // three.
        Assert.Equal(3, _scene.Popups.WaitingList.Count);
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "Same content with type A exists in queue. Discarding..."));
    }

    [Fact]
    public void Restore_ReshowsAPopupWithItsEarlierParameters_AndRefusesOneNeverOpened()
    {
        Assert.False(_scene.Popups.Restore("A"));
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!"));

        var closes = new List<bool>();
        _scene.Popups.Open(new PopupParams("A") { CloseCallback = closes.Add });
        _scene.StepSeconds(0.5f);
        _scene.Popups.CloseNow();
        // The earlier request is used again, with its close callback, and the popup passes through
        // the waiting list before it shows.
        Assert.True(_scene.Popups.Restore("A", "args"));
        Assert.Equal(new[] { "A" }, _scene.DrainOpenOrder(1));
        // The first false comes from the original close and the second from the restored popup,
        // which proves that the callback was kept.
        Assert.Equal(new[] { false, false }, closes);
    }

    [Fact]
    public void ClosingByAnotherContentType_OnlyWarns()
    {
        _scene.Popups.Open("A");
        _scene.Popups.Close("B");
        // Both ways of closing check the given name against the open popup, so asking for B leaves
        // A open.
        _scene.Popups.CloseNow("B");
        _scene.StepSeconds(1);

        Assert.True(_scene.Popups.CompareActiveContentType("A"));
        Assert.True(_scene.Log.Contains(LogSeverity.Warning, "Popup is NOT active: B"));
    }
}
