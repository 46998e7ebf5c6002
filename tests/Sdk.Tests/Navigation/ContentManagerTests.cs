/*
 * Covers behaviour the layers share through their manager: refusing unusable requests, running an
 * action after a close, and keeping definitions and their variations. The popup layer serves for
 * most checks and the overlay layer for the idle case. Refusals are read from the null result, the
 * untouched journal and the logged message together.
 */
using Platform.Logging;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class ContentManagerTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Initialize_WithAnUnknownContentTypeOrNoParameters_ReturnsNothingAndRaisesNothing()
    {
        _scene.AddPopup("Known");
        var changed = 0;
        _scene.Popups.ActiveViewChanged += _ => changed++;

        Assert.Null(_scene.Popups.Initialize(new PopupParams("Unknown")));
        Assert.Null(_scene.Popups.Initialize(null));
        Assert.Null(_scene.Popups.Open("Unknown"));

        Assert.Empty(_scene.Journal);
        Assert.Equal(0, changed);
        Assert.Null(_scene.Popups.ActiveView);
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "[ContentManagerBase] : Content Definition could NOT be found!"));
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "Content Params could NOT be found!"));
    }

    [Fact]
    public void CloseAndDo_OnABusyLayer_RunsOnlyTheLastActionOnce_AfterThePhysicsStepFollowingTheClose()
    {
        _scene.AddPopup("A");
        _scene.Popups.Open("A");
        _scene.StepSeconds(0.5f);
        var ran = new List<string>();

        _scene.Popups.CloseAndDo(() => ran.Add("first"));
        // The layer is still closing the popup, so this action replaces the first one instead of
        // joining it.
        _scene.Popups.CloseAndDo(() => ran.Add("second"));
        Assert.True(_scene.StepUntil(() => _scene.Popups.ActiveView is null));
        Assert.Empty(ran); // never inside the close notification

        _scene.StepSeconds(0.1f);
        Assert.Equal(new[] { "second" }, ran);

        // A second round of opening and closing shows that the action was dropped after it ran and
        // is not repeated at a later close.
        _scene.Popups.Open("A");
        _scene.StepSeconds(0.5f);
        _scene.Popups.Close();
        _scene.StepSeconds(0.5f);
        Assert.Equal(new[] { "second" }, ran);
        // One close came from the two CloseAndDo calls together and one from the plain Close.
        Assert.Equal(2, _scene.CountInJournal("popup:Closed:A"));
    }

    [Fact]
    public void CloseAndDo_OnAnIdleLayer_RunsAtOnce()
    {
        var ran = 0;
        _scene.Overlays.CloseAndDo(() => ran++);
        Assert.Equal(1, ran);
        // A null action on an idle layer must pass without an exception.
        _scene.Overlays.CloseAndDo(null);
    }

    [Fact]
    public void Definitions_RefuseADuplicate_CreateMissingVariations_AndFindViewsByClass()
    {
        var first = _scene.AddPopup("A");
        // The inner call registers a new view under "B" first; the same view is then offered under
        // the taken name "A" and refused, so "A" keeps its first view.
        _scene.Popups.AddDefinition("A", _scene.AddPopup("B"));
        // The same name is accepted here because a variation keeps its own set of definitions.
        _scene.Popups.AddDefinition("A", first, "Christmas");

        Assert.Same(first, _scene.Popups.Definitions["A"]);
        Assert.True(_scene.Log.Contains(LogSeverity.Error, "A alreadys EXISTS in definitions!"));
        Assert.True(_scene.Log.Contains(LogSeverity.Warning, "Variation Christmas does not exist. Adding new."));
        Assert.Same(first, _scene.Popups.Variations["Christmas"]["A"]);
        Assert.NotNull(_scene.Popups.GetDefinition<SamplePopup>());
        // No view of this class was added, so the lookup answers null instead of throwing.
        Assert.Null(_scene.Popups.GetDefinition<LoadingPopup>());
        Assert.False(_scene.Popups.CompareActiveContentType(string.Empty));
    }
}
