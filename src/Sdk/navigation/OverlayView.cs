using System.Numerics;
using Platform;
using Platform.UI;

namespace QorvexNavigation;

/// <summary>A modal layer above everything; animated like a popup unless its parameters turn animation off.</summary>
public class OverlayView : ContentBase
{
    private readonly Action _closeButtonClicked;
    private readonly Action _openingFinished;
    private readonly Action _closingFinished;

    public OverlayView()
    {
        _closeButtonClicked = CloseButtonClicked;
        _openingFinished = () =>
        {
            OnOpened();
            SetCloseButtonVisibility(true);
        };
        _closingFinished = () =>
        {
            gameObject.SetActive(false);
            OnClosed();
        };
    }

    public Button? CloseButton { get; set; }

    /// <summary>Scene objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements { get; } = new();

    /// <summary>The parameters it was last opened with.</summary>
    public OverlayParams? OverlayParams { get; private set; }

    private bool AnimationEnabled => OverlayParams?.AnimationEnabled ?? true;

    public void OpenOverlay(OverlayParams overlayParams)
    {
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        ViewAnimations.Stop(transform);
        transform.localScale = Vector3.One;
        if (!AnimationEnabled)
        {
            _openingFinished();
            return;
        }

        transform.localScale = new Vector3(ViewAnimations.ShrunkScale);
        ViewAnimations.Grow(transform, _openingFinished);
    }

    public virtual void Open(OverlayParams overlayParams) => base.Open(overlayParams);

    public override void Close()
    {
        SetCloseButtonVisibility(false);
        if (!AnimationEnabled)
        {
            ViewAnimations.Stop(transform);
            _closingFinished();
            return;
        }

        ViewAnimations.Shrink(transform, _closingFinished);
    }

    public void CloseOverlay() => Close();

    public virtual void CloseButtonClicked()
    {
        if (CloseButtonVisibility.IsPressable(CloseButton))
        {
            Nav.Overlay?.Close();
        }
    }

    public virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtonVisibility.Apply(CloseButton, CloseButtonElements, willBeOpened, _closeButtonClicked);
}
