/*
 * Compares colours at the same screen points across the captures of one shared NavigationRun.
 * Dimming counts as a colour vector more than a fifth shorter, a newly shown view as a colour more
 * than 0.2 away.
 */
using System.Numerics;

namespace Game.RenderTests;

/// <summary>Popups and overlays as the real window draws them: over a dimmed panel, and over each other.</summary>
public sealed class NavigationScreenTests : IClassFixture<NavigationRun>
{
    private readonly NavigationRun _run;

    public NavigationScreenTests(NavigationRun run) => _run = run;

    /// <summary>
    /// Screen y grows upwards, so this is 12 pixels in from the left and top edges; popup and
    /// overlay must not reach it.
    /// </summary>
    private Vector2 Corner => new(12, _run.ScreenSize.Y - 12);

    [DisplayFact]
    public void APopupShowsOverTheDimmedPanel()
    {
        var idleCorner = _run.Idle!.Around(Corner);
        var dimmedCorner = _run.Popup!.Around(Corner);
        Assert.True(dimmedCorner.Length() < idleCorner.Length() * 0.8f, $"the panel is not dimmed behind the popup: {idleCorner} → {dimmedCorner}");

        var centre = _run.PopupRect.center;
        Assert.True(
            Vector3.Distance(_run.Idle.Around(centre), _run.Popup.Around(centre)) > 0.2f,
            $"no popup at {centre}: {_run.Idle.Around(centre)} → {_run.Popup.Around(centre)}");
    }

    [DisplayFact]
    public void AnOverlayShowsOverThePopupAndDimsIt()
    {
        // Inside the popup, below the overlay: the backdrop now lies between them.
        var onPopup = new Vector2(_run.PopupRect.center.X, (_run.PopupRect.yMin + _run.OverlayRect.yMin) / 2);
        // With a popup bottom at 200 and an overlay bottom at 300, the point lies at y 250, on the
        // popup alone.
        var bright = _run.Popup!.Around(onPopup);
        var dimmed = _run.Overlay!.Around(onPopup);
        Assert.True(dimmed.Length() < bright.Length() * 0.8f, $"the popup is not dimmed under the overlay at {onPopup}: {bright} → {dimmed}");

        var centre = _run.OverlayRect.center;
        Assert.True(
            Vector3.Distance(_run.Popup.Around(centre), _run.Overlay.Around(centre)) > 0.2f,
            $"no overlay at {centre}: {_run.Popup.Around(centre)} → {_run.Overlay.Around(centre)}");
        // Measured against the idle frame, so the dimming the popup already brought is enough
        // here.
        Assert.True(_run.Overlay.Around(Corner).Length() < _run.Idle!.Around(Corner).Length() * 0.8f, "the panel is not dimmed under the overlay");
    }
}
