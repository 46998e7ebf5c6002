using Platform.UI;
using Platform;

namespace QorvexNavigation;

/// <summary>On the dimming backdrop: a tap beside the open popup closes it as its close button would, when it has one.</summary>
public sealed class BackdropTapBehaviour : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        // Under an overlay the backdrop belongs to the overlay, which decides for itself.
        if (Nav.Overlay?.ActiveView is not null || Nav.Popup is not { } popups)
        {
            return;
        }

        if (popups.ActivePopupView is { CloseButton: { } close } && close.IsAlive() && close.gameObject.activeInHierarchy && close.interactable)
        {
            popups.CloseButtonClicked();
        }
    }
}
