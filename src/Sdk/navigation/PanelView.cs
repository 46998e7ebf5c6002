namespace QorvexNavigation;

/// <summary>
/// A full-screen panel. Panels have no animation here and report opening only through <see cref="ContentBase.Opening"/>;
/// one that wants <see cref="ContentBase.Opened"/> raised calls <see cref="ContentBase.OnOpened"/> itself.
/// </summary>
public class PanelView : ContentBase
{
    public PanelParams? Parameters { get; private set; }

    public PanelParams? GetParameters() => Parameters?.CreateShallowCopy();

    public virtual void Open(PanelParams panelParams) => base.Open(panelParams);

    public void OpenPanel(PanelParams panelParams)
    {
        Parameters = panelParams;
        Open(panelParams);
    }

    public void ClosePanel()
    {
        gameObject.SetActive(false);
        OnClosed();
    }
}
