using System.Globalization;
using QorvexUtils;

namespace QorvexNavigation;

/// <summary>The panel layer: one full-screen panel at a time, switched with <see cref="ChangePanel(PanelParams)"/>.</summary>
public sealed class PanelManager : ContentManagerBase
{
    private readonly QorLog _log = new("PanelManager", DebugLevels.Info);

    /// <summary>The last panel that closed.</summary>
    public PanelView? PreviousPanelView { get; private set; }

    public PanelView? ActivePanelView => ActiveView as PanelView;

    public PanelView? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens a panel while none is shown; a second one is refused (use <see cref="ChangePanel(PanelParams)"/>).</summary>
    public PanelView? Open(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        if (ActiveView is not null)
        {
            _log.Error(ActiveView.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }

        _log.Debug("Opening Panel: " + panelParams.ContentType);
        if (Initialize(panelParams) is not PanelView view)
        {
            return null;
        }

        view.OpenPanel(panelParams);
        return view;
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Closes the shown panel and opens this one a physics-step length after the close (at once when none is shown).</summary>
    public void ChangePanel(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        if (CompareActiveContentType(panelParams.ContentType))
        {
            return;
        }

        _log.Debug("Changing Panel To: " + panelParams.ContentType);
        CloseAndDo(() => Open(panelParams));
    }

    public override void Close()
    {
        base.Close();
        var view = ActiveView;
        if (view is null)
        {
            return;
        }

        _log.Debug("Closing Panel: " + view.ContentType);
        view.Close();
        view.OnClosed();
    }

    /// <summary>The registered panel of this content type; an undefined one is an argument error.</summary>
    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Content type {0} is not defined as a panel!", contentType), nameof(contentType));
        }

        return view as PanelView;
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveView is PanelView view)
        {
            PreviousPanelView = view;
            _log.Debug("Panel Closed: " + view.ContentType);
        }

        base.ContentClosed(isSuccess);
    }
}
