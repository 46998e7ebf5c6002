namespace Platform.UI;

/// <summary>A selectable that raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private static readonly EngineEvent<Button> _anyClicked = new();

    /// <summary>Any button was clicked, just before its own listeners run: one place for what every click shares, such as its sound.</summary>
    public static event Action<Button>? AnyClicked
    {
        add => _anyClicked.Add(value);
        remove => _anyClicked.Remove(value);
    }

    public ButtonClickedEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _anyClicked.Raise(this);
        onClick.Invoke();
    }

    /// <summary>The listeners of a click.</summary>
    public sealed class ButtonClickedEvent : UIEvent
    {
    }
}
