using System.Numerics;

namespace Platform;

/// <summary>The kinds of queued input.</summary>
public enum InputEventKind
{
    Pointer,
    Key,
    Scroll,
}

/// <summary>
/// One queued input event, stamped with the frame whose input phase applies it
/// (<see cref="Time.frameCount"/> during that frame), which is what recordings store and replays reproduce.
/// </summary>
public readonly record struct InputEvent(InputEventKind kind, int frame, PointerPhase phase, Vector2 position, KeyCode key, bool down, float scroll);
