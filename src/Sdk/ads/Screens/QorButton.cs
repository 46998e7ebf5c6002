using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace QorvexAd;

/// <summary>
/// A button that shrinks while pressed and clicks only when released over itself: a press that slides off
/// and lets go elsewhere does nothing.
/// </summary>
public class QorButton : Button
{
    public const float PressedScale = 0.9f;
    public const float ScaleSeconds = 0.2f;

    private bool _isPressed;
    private bool _isOver;

    public bool IsPressed => _isPressed;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        _isPressed = true;
        _isOver = true;
        transform.DOKill();
        transform.DOScale(PressedScale, ScaleSeconds);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        _isOver = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        _isOver = false;
        EndInteraction();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_isPressed && _isOver)
        {
            base.OnPointerClick(eventData);
        }

        EndInteraction();
    }

    /// <summary>The base click on pointer-click is suppressed: the click happens on release, above.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    private void EndInteraction()
    {
        if (!_isPressed)
        {
            return;
        }

        _isPressed = false;
        transform.DOKill();
        transform.DOScale(Vector3.One, ScaleSeconds);
    }
}
