/*
 * Polls the button's selection state every late update and moves its own rectangle to match;
 * ScreenKit.Raised attaches it to the face.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views;

/// <summary>Sinks a raised button's face onto its side while the button is held down.</summary>
public sealed class PressDepth : Behaviour
{
    public Button? _button;

    private bool _down;

    protected override void OnDisable()
    {
        // Flag and position reset together, so a face disabled mid-press returns raised.
        _down = false;
        if (transform is RectTransform rt)
        {
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void LateUpdate()
    {
        var down = _button is not null && _button.currentSelectionState == Selectable.SelectionState.Pressed;
        if (down == _down || transform is not RectTransform rt)
        {
            return;
        }

        _down = down;
        // Pressed, the face sits 12 × 0.75 = 9 units down.
        rt.anchoredPosition = down ? new Vector2(0, -ScreenKit.ButtonDepth * 0.75f) : Vector2.Zero;
    }
}
