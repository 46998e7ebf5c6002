using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>The equip button of a skin cell: passes its pointer events on, so a drag that starts on a skin pages the tab.</summary>
public sealed class ShopEquipButtonElement : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? DragBegin;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? DragEnd;

    public void OnPointerDown(PointerEventData eventData) => DragBegin?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        UIShopController.IsDragging = true;
        Drag?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => DragEnd?.Invoke(eventData);
}
