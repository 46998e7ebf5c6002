using Platform;
using Platform.UI;

namespace QorvexNavigation;

/// <summary>
/// What popups and overlays share: a close button that is shown, with its elements, only while the view stands
/// still (so it cannot be pressed mid-animation), and the steps that end the grow-in and the shrink-out.
/// </summary>
public abstract class ClosableView : ContentBase
{
    private readonly Action _closeButtonClicked;

    protected ClosableView()
    {
        _closeButtonClicked = CloseButtonClicked;
        OpeningFinished = () =>
        {
            OnOpened();
            SetCloseButtonVisibility(true);
        };
        ClosingFinished = () =>
        {
            gameObject.SetActive(false);
            OnClosed();
        };
    }

    public Button? CloseButton { get; set; }

    /// <summary>Scene objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements { get; } = new();

    /// <summary>Cached, so starting an animation allocates no completion delegate.</summary>
    protected Action OpeningFinished { get; }

    protected Action ClosingFinished { get; }

    /// <summary>The layer the close button closes.</summary>
    protected abstract ContentManagerBase? Layer { get; }

    public virtual void CloseButtonClicked()
    {
        if (CloseButton.IsAlive() && CloseButton.gameObject.activeInHierarchy)
        {
            Layer?.Close();
        }
    }

    /// <summary>Nothing happens without a close button; the click is attached only while the button is shown.</summary>
    public virtual void SetCloseButtonVisibility(bool willBeOpened)
    {
        var button = CloseButton;
        if (!button.IsAlive())
        {
            return;
        }

        for (var i = 0; i < CloseButtonElements.Count; i++)
        {
            if (CloseButtonElements[i].IsAlive())
            {
                CloseButtonElements[i].SetActive(willBeOpened);
            }
        }

        button.gameObject.SetActive(willBeOpened);

        // Detach first in both cases so that showing twice never attaches the click twice.
        button.onClick.RemoveListener(_closeButtonClicked);
        if (willBeOpened)
        {
            button.onClick.AddListener(_closeButtonClicked);
        }
    }
}
