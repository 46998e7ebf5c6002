/*
 * Opens and closes one overlay, by scaling or at once. OverlayManager calls OpenOverlay, which
 * keeps the parameters; Close reads their animation flag again. Either way ends in OpeningFinished
 * or ClosingFinished, called directly or handed to the animation.
 */
using System.Numerics;
using Platform;

namespace QorvexNavigation;

/// <summary>A modal layer above everything; animated like a popup unless its parameters turn animation off.</summary>
public class OverlayView : ClosableView
{
    /// <summary>The parameters it was last opened with.</summary>
    public OverlayParams? OverlayParams { get; private set; }

    /// <summary>
    /// With no parameters held yet, it counts as true, so a Close then would animate.
    /// </summary>
    private bool AnimationEnabled => OverlayParams?.AnimationEnabled ?? true;

    public void OpenOverlay(OverlayParams overlayParams)
    {
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        ViewAnimations.Stop(transform);
        // The unanimated path sets no scale of its own, so a size left by an interrupted animation
        // would otherwise stay.
        transform.localScale = Vector3.One;
        if (!AnimationEnabled)
        {
            OpeningFinished();
            return;
        }

        transform.localScale = new Vector3(ViewAnimations.ShrunkScale);
        ViewAnimations.Grow(transform, OpeningFinished);
    }

    public virtual void Open(OverlayParams overlayParams) => base.Open(overlayParams);

    public override void Close()
    {
        SetCloseButtonVisibility(false);
        if (!AnimationEnabled)
        {
            ViewAnimations.Stop(transform);
            ClosingFinished();
            return;
        }

        ViewAnimations.Shrink(transform, ClosingFinished);
    }

    public void CloseOverlay() => Close();

    protected override ContentManagerBase? Layer => Nav.Overlay;
}
