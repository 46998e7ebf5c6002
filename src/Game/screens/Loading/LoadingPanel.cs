using QorvexNavigation;

namespace Game.Scripts.Views.Panels;

/// <summary>The panel shown from start-up until the first level is ready.</summary>
public sealed class LoadingPanel : PanelView
{
    public override void Open(PanelParams panelParams)
    {
        IsSuccess = false;
        base.Open(panelParams);
    }
}
