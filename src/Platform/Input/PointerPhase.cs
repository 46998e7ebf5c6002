namespace Platform;

/// <summary>What the single pointer did: pressed, moved (pressed or not) or released.</summary>
public enum PointerPhase
{
    Down,
    Move,
    Up,
}
