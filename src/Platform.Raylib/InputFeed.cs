/*
 * Polls raylib's mouse and keyboard state and queues the changes as engine input events. Poll
 * sends the pointer move first, then button down and up, then the wheel, then the keys, so a press
 * arrives after the move that led to it. Keys go through a static table of engine and raylib codes
 * built once. The only state kept between frames is the last pointer position, which decides
 * whether a move is reported.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Turns the window's mouse and keyboard into engine input events once per frame (the mouse is the single pointer).</summary>
internal sealed class InputFeed
{
    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] _keys = BuildKeyTable();

    /// <summary>
    /// NaN is unequal to everything, so the first poll reports a move even at (0, 0), provided the
    /// cursor is on screen.
    /// </summary>
    private Vector2 _last = new(float.NaN, float.NaN);

    /// <summary>Queues what happened since the last frame; call before the runner steps.</summary>
    public void Poll(int screenHeight)
    {
        var raw = GetMousePosition();
        // Raylib measures y from the top and the engine from the bottom: at height 720, a raw y of
        // 100 becomes 620.
        var pos = new Vector2(raw.X, screenHeight - raw.Y);
        if (pos != _last && IsCursorOnScreen())
        {
            Input.QueuePointer(PointerPhase.Move, pos);
        }

        // Stored even when the cursor is off screen, so coming back reports a move only if the
        // position changed since the previous poll.
        _last = pos;
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            Input.QueuePointer(PointerPhase.Down, pos);
        }

        // Tested separately from the press, so a frame that reports both queues Down and then Up,
        // at the same position.
        if (IsMouseButtonReleased(MouseButton.Left))
        {
            Input.QueuePointer(PointerPhase.Up, pos);
        }

        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            Input.QueueScroll(wheel);
        }

        var keys = _keys;
        for (var i = 0; i < keys.Length; i++)
        {
            // Pressed and released are transitions between two frames, so a held key queues
            // nothing here and a key gives at most one event per poll.
            if (IsKeyPressed(keys[i].Theirs))
            {
                Input.QueueKey(keys[i].Ours, true);
            }
            else if (IsKeyReleased(keys[i].Theirs))
            {
                Input.QueueKey(keys[i].Ours, false);
            }
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        // Both enums must number their letters consecutively: i = 2 pairs C with C. The digit and
        // function key loops below rely on the same.
        for (var i = 0; i < 26; i++)
        {
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        // The digit row and the keypad are separate keys on both sides, so each digit adds two
        // entries.
        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return table.ToArray();
    }
}
