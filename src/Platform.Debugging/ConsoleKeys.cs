/*
 * Translates key codes through lookup tables indexed by the KeyCode value, filled once when the
 * type is first used. DebugConsole passes each key event through ToImGui, and on a key press while
 * Dear ImGui wants the keyboard it also asks ToChar for the character to type. The two mappings
 * are separate, so a key such as Return can have a Dear ImGui key and no character. Keys without
 * an entry keep the array default, which reads as None or '\0'.
 */
using ImGuiNET;

namespace Platform.Debugging;

/// <summary>The engine's keys as Dear ImGui's keys and, for typing, as the characters they give.</summary>
internal static class ConsoleKeys
{
    /// <summary>
    /// One past KeypadEnter, the highest index the tables hold. Mapping a key with a larger value
    /// would throw while the type initialises, and lookups of such keys give None or '\0'.
    /// </summary>
    private const int KeyCount = (int)KeyCode.KeypadEnter + 1;

    private static readonly ImGuiKey[] _keys = BuildKeys();
    private static readonly char[] _plain = new char[KeyCount];
    private static readonly char[] _shifted = new char[KeyCount];

    static ConsoleKeys()
    {
        for (var i = 0; i < 26; i++)
        {
            // Relies on the letters being consecutive in KeyCode: i = 2 maps C to 'c' and 'C'.
            Chars(KeyCode.A + i, (char)('a' + i), (char)('A' + i));
        }

        // Indexed by digit, so it starts with the sign over 0: index 0 gives ')' and index 2 gives
        // '@', as on a US keyboard.
        const string shiftedDigits = ")!@#$%^&*(";
        for (var i = 0; i < 10; i++)
        {
            Chars(KeyCode.Alpha0 + i, (char)('0' + i), shiftedDigits[i]);
            // Keypad digits type the same character with or without shift.
            Chars(KeyCode.Keypad0 + i, (char)('0' + i), (char)('0' + i));
        }

        Chars(KeyCode.Space, ' ', ' ');
        Chars(KeyCode.Minus, '-', '_');
        Chars(KeyCode.Equals, '=', '+');
        Chars(KeyCode.Period, '.', '>');
        Chars(KeyCode.Comma, ',', '<');
        Chars(KeyCode.Slash, '/', '?');
        Chars(KeyCode.Semicolon, ';', ':');
        Chars(KeyCode.Quote, '\'', '"');
        Chars(KeyCode.LeftBracket, '[', '{');
        Chars(KeyCode.RightBracket, ']', '}');
        Chars(KeyCode.Backslash, '\\', '|');
        Chars(KeyCode.KeypadPlus, '+', '+');
        Chars(KeyCode.KeypadMinus, '-', '-');
    }

    /// <summary>
    /// The cast to uint covers both bounds in one test: -1 becomes 4294967295 and fails it, so an
    /// out-of-range key yields None instead of an exception.
    /// </summary>
    public static ImGuiKey ToImGui(KeyCode key) => (uint)key < KeyCount ? _keys[(int)key] : ImGuiKey.None;

    /// <summary>The character a key types, or '\0' for a key that types none.</summary>
    public static char ToChar(KeyCode key, bool shift) => (uint)key < KeyCount ? (shift ? _shifted : _plain)[(int)key] : '\0';

    private static void Chars(KeyCode key, char plain, char shifted)
    {
        _plain[(int)key] = plain;
        _shifted[(int)key] = shifted;
    }

    private static ImGuiKey[] BuildKeys()
    {
        // New elements are zero, which is ImGuiKey.None, so only mapped keys need a line here.
        // BackQuote, a console toggle key, has none.
        var keys = new ImGuiKey[KeyCount];
        keys[(int)KeyCode.Escape] = ImGuiKey.Escape;
        keys[(int)KeyCode.Space] = ImGuiKey.Space;
        keys[(int)KeyCode.Return] = ImGuiKey.Enter;
        keys[(int)KeyCode.KeypadEnter] = ImGuiKey.KeypadEnter;
        keys[(int)KeyCode.Backspace] = ImGuiKey.Backspace;
        keys[(int)KeyCode.Tab] = ImGuiKey.Tab;
        keys[(int)KeyCode.Delete] = ImGuiKey.Delete;
        keys[(int)KeyCode.Insert] = ImGuiKey.Insert;
        keys[(int)KeyCode.Home] = ImGuiKey.Home;
        keys[(int)KeyCode.End] = ImGuiKey.End;
        keys[(int)KeyCode.PageUp] = ImGuiKey.PageUp;
        keys[(int)KeyCode.PageDown] = ImGuiKey.PageDown;
        keys[(int)KeyCode.LeftArrow] = ImGuiKey.LeftArrow;
        keys[(int)KeyCode.RightArrow] = ImGuiKey.RightArrow;
        keys[(int)KeyCode.UpArrow] = ImGuiKey.UpArrow;
        keys[(int)KeyCode.DownArrow] = ImGuiKey.DownArrow;
        keys[(int)KeyCode.LeftShift] = ImGuiKey.LeftShift;
        keys[(int)KeyCode.RightShift] = ImGuiKey.RightShift;
        keys[(int)KeyCode.LeftControl] = ImGuiKey.LeftCtrl;
        keys[(int)KeyCode.RightControl] = ImGuiKey.RightCtrl;
        keys[(int)KeyCode.LeftAlt] = ImGuiKey.LeftAlt;
        keys[(int)KeyCode.RightAlt] = ImGuiKey.RightAlt;
        keys[(int)KeyCode.Minus] = ImGuiKey.Minus;
        keys[(int)KeyCode.Equals] = ImGuiKey.Equal;
        keys[(int)KeyCode.Period] = ImGuiKey.Period;
        keys[(int)KeyCode.Comma] = ImGuiKey.Comma;
        keys[(int)KeyCode.Slash] = ImGuiKey.Slash;
        keys[(int)KeyCode.Semicolon] = ImGuiKey.Semicolon;
        keys[(int)KeyCode.Quote] = ImGuiKey.Apostrophe;
        keys[(int)KeyCode.LeftBracket] = ImGuiKey.LeftBracket;
        keys[(int)KeyCode.RightBracket] = ImGuiKey.RightBracket;
        keys[(int)KeyCode.Backslash] = ImGuiKey.Backslash;
        keys[(int)KeyCode.KeypadPlus] = ImGuiKey.KeypadAdd;
        keys[(int)KeyCode.KeypadMinus] = ImGuiKey.KeypadSubtract;
        for (var i = 0; i < 26; i++)
        {
            // Needs A to Z in the same unbroken order in both enums; i = 25 pairs Z with Z. The
            // digit and function key loops below depend on the same kind of runs.
            keys[(int)KeyCode.A + i] = ImGuiKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            keys[(int)KeyCode.Alpha0 + i] = ImGuiKey._0 + i;
            keys[(int)KeyCode.Keypad0 + i] = ImGuiKey.Keypad0 + i;
        }

        for (var i = 0; i < 12; i++)
        {
            // Covers F1 to F12, the last at i = 11.
            keys[(int)KeyCode.F1 + i] = ImGuiKey.F1 + i;
        }

        return keys;
    }
}
