using Platform;

namespace QorvexNavigation;

/// <summary>
/// A dialog of the popup layer. It grows in (0.3 s, OutBack) and shrinks out (0.2 s, InBack, to 0.3); its close
/// button is shown only while it stands still, so it cannot be pressed mid-animation.
/// </summary>
public abstract class PopupView : ClosableView
{
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    public virtual bool RestorePopup(object? restoreArgs)
    {
        Restore(restoreArgs);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the view again with the parameters it was last opened with.</summary>
    public virtual void Restore(object? restoreArgs)
    {
        gameObject.SetActive(true);
        RaiseOpening();
    }

    public virtual void Open(PopupParams popupParams) => base.Open(popupParams);

    public virtual void ClosePopup() => Close();

    public override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    /// <summary>Closes without the animation; still raises <see cref="ContentBase.Closed"/> and calls the close callback.</summary>
    public virtual void ClosePopupNow()
    {
        SetCloseButtonVisibility(false);
        ViewAnimations.Stop(transform);
        gameObject.SetActive(false);
        OnClosed();
    }

    public virtual void OpeningAnimation() => ViewAnimations.Grow(transform, OpeningFinished);

    public virtual void ClosingAnimation() => ViewAnimations.Shrink(transform, ClosingFinished);

    /// <summary>Forgets the close callback, so closing no longer reports to the caller.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    protected override ContentManagerBase? Layer => Nav.Popup;
}
