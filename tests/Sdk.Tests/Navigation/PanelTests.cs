/*
 * Checks that the panel layer shows one panel at a time: ChangePanel swaps the shown panel after a
 * short wait, while a direct Open over a shown panel is refused. The journal is cleared after the
 * set-up opening, so the later comparisons see just the events of the change under test.
 */
using Platform;
using Platform.Logging;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class PanelTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    public PanelTests()
    {
        _scene.AddPanel("A");
        _scene.AddPanel("B");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ChangePanel_ClosesTheShownPanel_ThenOpensTheNextOnePhysicsStepLater()
    {
        _scene.Panels.ChangePanel("A"); // nothing shown: opens at once
        Assert.Equal(new[] { "panel:Opening:A" }, _scene.Journal);
        _scene.Step();
        _scene.Journal.Clear();

        _scene.Panels.ChangePanel("B");
        Assert.Equal(new[] { "panel:Closing:A", "panel:Closed:A" }, _scene.Journal);
        // The close has completed inside ChangePanel, so the clock is read before any frame passes
        // and marks the start of the wait.
        var closedAt = Time.realtimeSinceStartup;
        Assert.True(_scene.StepUntil(() => _scene.Journal.Contains("panel:Opening:B"), 10));

        // The next opening may come one physics step after the close at the earliest, plus up to
        // two frames for landing on a frame boundary. With a 0.02 s step that is 0.02 to about
        // 0.053 s.
        Assert.InRange(Time.realtimeSinceStartup - closedAt, Time.fixedDeltaTime, Time.fixedDeltaTime + (2f / 60f));
        Assert.False(_scene.Panels.GetPanelView("A")!.gameObject.activeSelf);
        Assert.True(_scene.Panels.GetPanelView("B")!.gameObject.activeSelf);
        Assert.Equal("A", _scene.Panels.PreviousPanelView!.ContentType);
        Assert.Equal("B", _scene.Panels.ActivePanelView!.GetParameters()!.ContentType);
    }

    [Fact]
    public void ChangePanel_ToTheShownPanel_DoesNothing()
    {
        _scene.Panels.Open("A");
        _scene.Journal.Clear();
        _scene.Panels.ChangePanel("A");
        // Half a second is far longer than a panel change takes, so a delayed close or opening
        // would have reached the journal.
        _scene.StepSeconds(0.5f);
        Assert.Empty(_scene.Journal);
    }

    [Fact]
    public void ASecondPanelWithoutChangePanel_IsRefused_AndAnUndefinedOneIsAnArgumentError()
    {
        _scene.Panels.Open("A");
        Assert.Null(_scene.Panels.Open("B"));
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "A is ALREADY opened. Close it or use ChangePanel"));

        var error = Assert.Throws<ArgumentException>(() => _scene.Panels.GetPanelView("Nowhere"));
        // Only the beginning is compared because ArgumentException can append the parameter name
        // to its message.
        Assert.StartsWith("Content type Nowhere is not defined as a panel!", error.Message, StringComparison.Ordinal);
    }
}
