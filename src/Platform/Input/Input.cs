using System.Numerics;
using Platform.UI;

namespace Platform;

/// <summary>
/// The single pointer (mouse button 0) and the keyboard. Hosts and replays queue events here (screen
/// pixels, origin bottom-left, y up); the input phase of the next frame applies them in order, updates
/// what the game reads and routes each pointer event through the <see cref="EventSystem"/>.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;
    private const int KeyCount = (int)KeyCode.KeypadEnter + 1;

    private static readonly List<InputEvent> _queue = new(64);
    private static readonly List<InputEvent> _applying = new(64);
    private static readonly bool[] _keyHeld = new bool[KeyCount];
    private static readonly bool[] _keyDown = new bool[KeyCount];
    private static readonly bool[] _keyUp = new bool[KeyCount];
    private static readonly bool[] _buttonHeld = new bool[MouseButtons];
    private static readonly bool[] _buttonDown = new bool[MouseButtons];
    private static readonly bool[] _buttonUp = new bool[MouseButtons];

    private static readonly EngineEvent<InputEvent> _eventQueued = new();
    private static IInputFilter? _filter;

    static Input() => InputSystem.EnsureRegistered();

    /// <summary>Raised as an event is queued (the host's recorder listens).</summary>
    public static event Action<InputEvent>? EventQueued
    {
        add => _eventQueued.Add(value);
        remove => _eventQueued.Remove(value);
    }

    /// <summary>The pointer's last position in screen pixels, origin bottom-left.</summary>
    public static Vector2 mousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y; positive away from the user).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>A key or mouse button went down this frame.</summary>
    public static bool anyKeyDown { get; private set; }

    /// <summary>Any key or mouse button is held.</summary>
    public static bool anyKey
    {
        get
        {
            for (var i = 0; i < MouseButtons; i++)
            {
                if (_buttonHeld[i])
                {
                    return true;
                }
            }

            for (var i = 1; i < KeyCount; i++)
            {
                if (_keyHeld[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>One pointer only; a host may turn this off but it never delivers a second touch.</summary>
    public static bool multiTouchEnabled { get; set; }

    public static void QueuePointer(PointerPhase phase, Vector2 screenPosition) =>
        Enqueue(new InputEvent(InputEventKind.Pointer, Time.frameCount + 1, phase, screenPosition, KeyCode.None, phase != PointerPhase.Up, 0));

    public static void QueueKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None || (int)key >= KeyCount)
        {
            return;
        }

        Enqueue(new InputEvent(InputEventKind.Key, Time.frameCount + 1, PointerPhase.Move, mousePosition, key, down, 0));
    }

    public static void QueueScroll(float delta) =>
        Enqueue(new InputEvent(InputEventKind.Scroll, Time.frameCount + 1, PointerPhase.Move, mousePosition, KeyCode.None, false, delta));

    /// <summary>Installs the one filter that sees events before the game; it stays for the life of the process.</summary>
    public static void SetFilter(IInputFilter filter) => _filter = filter;

    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && _buttonHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _buttonDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _buttonUp[button];

    public static bool GetKey(KeyCode key) => (uint)key < (uint)KeyCount && _keyHeld[(int)key];

    public static bool GetKeyDown(KeyCode key) => (uint)key < (uint)KeyCount && _keyDown[(int)key];

    public static bool GetKeyUp(KeyCode key) => (uint)key < (uint)KeyCount && _keyUp[(int)key];

    private static void Enqueue(in InputEvent e)
    {
        lock (_queue)
        {
            _queue.Add(e);
        }

        _eventQueued.Raise(e);
    }

    /// <summary>Frame phase 3: applies this frame's events in the order they were queued.</summary>
    internal static void Dispatch()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        anyKeyDown = false;
        mouseScrollDelta = Vector2.Zero;

        lock (_queue)
        {
            _applying.AddRange(_queue);
            _queue.Clear();
        }

        EventSystem.BeginFrame();
        var filter = _filter;
        for (var i = 0; i < _applying.Count; i++)
        {
            var e = _applying[i];
            if (filter is null || !filter.Takes(e, HeldByGame(e)))
            {
                Apply(e);
            }
        }

        _applying.Clear();
        EventSystem.EndFrame();
    }

    private static bool HeldByGame(in InputEvent e) => e.kind switch
    {
        InputEventKind.Pointer => _buttonHeld[0],
        InputEventKind.Key => !e.down && _keyHeld[(int)e.key],
        _ => false,
    };

    private static void Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.Pointer:
                mousePosition = e.position;
                if (e.phase == PointerPhase.Down && !_buttonHeld[0])
                {
                    _buttonHeld[0] = true;
                    _buttonDown[0] = true;
                    anyKeyDown = true;
                }
                else if (e.phase == PointerPhase.Up && _buttonHeld[0])
                {
                    _buttonHeld[0] = false;
                    _buttonUp[0] = true;
                }

                EventSystem.ProcessPointer(e.phase, e.position);
                break;
            case InputEventKind.Key:
                var k = (int)e.key;
                if (e.down && !_keyHeld[k])
                {
                    _keyHeld[k] = true;
                    _keyDown[k] = true;
                    anyKeyDown = true;
                }
                else if (!e.down && _keyHeld[k])
                {
                    _keyHeld[k] = false;
                    _keyUp[k] = true;
                }

                break;
            case InputEventKind.Scroll:
                mouseScrollDelta += new Vector2(0, e.scroll);
                EventSystem.ProcessScroll(e.scroll);
                break;
        }
    }

    internal static void Reset()
    {
        lock (_queue)
        {
            _queue.Clear();
        }

        _applying.Clear();
        Array.Clear(_keyHeld);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonHeld);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        anyKeyDown = false;
        mouseScrollDelta = Vector2.Zero;
        mousePosition = Vector2.Zero;
    }
}
