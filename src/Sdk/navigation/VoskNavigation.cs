using Platform;

namespace QorvexNavigation;

/// <summary>Holds the scene's three screen layers together.</summary>
public sealed class VoskNavigation : Behaviour
{
    public PanelManager? PanelManager { get; set; }

    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }
}
