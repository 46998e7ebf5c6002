using System.Globalization;
using QorvexUtils;

namespace QorvexNavigation;

/// <summary>The overlay layer: one modal overlay at a time, above panels and popups.</summary>
public sealed class OverlayManager : ContentManagerBase
{
    private readonly QorLog _log = new("OverlayManager", DebugLevels.Info);

    /// <summary>The last overlay that closed.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

    /// <summary>Opens with the default flags while no overlay is shown; a second one is refused.</summary>
    public OverlayView? Open(string contentType)
    {
        if (ActiveView is not null)
        {
            _log.Error(string.Format(CultureInfo.InvariantCulture, "Can NOT open {0} overlay because {1} is ALREADY active!", contentType, ActiveView.ContentType));
            return null;
        }

        return Open(new OverlayParams(contentType));
    }

    /// <summary>Opens without checking for a shown overlay; callers check or accept that.</summary>
    public OverlayView? Open(OverlayParams overlayParams)
    {
        ArgumentNullException.ThrowIfNull(overlayParams);
        _log.Debug("Opening Overlay: " + overlayParams.ContentType);
        if (Initialize(overlayParams) is not OverlayView view)
        {
            return null;
        }

        view.OpenOverlay(overlayParams);
        return view;
    }

    public override void Close()
    {
        base.Close();
        var view = ActiveOverlayView;
        if (view is null)
        {
            return;
        }

        _log.Debug("Closing Overlay: " + view.ContentType);
        view.Close();
    }

    public void CloseButtonClicked()
    {
        var view = ActiveOverlayView;
        if (view is null)
        {
            _log.Error("ActivePopupView is NULL!");
            return;
        }

        view.CloseButtonClicked();
    }

    public OverlayView? GetOverlayView(string contentType) => Definitions[contentType] as OverlayView;

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveView is OverlayView view)
        {
            PreviousOverlayView = view;
            _log.Debug("Overlay Closed: " + view.ContentType);
        }

        base.ContentClosed(isSuccess);
    }
}
