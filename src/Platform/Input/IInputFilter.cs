namespace Platform;

/// <summary>
/// Sees every input event before the game and may keep it from the game (the debug console while it is open).
/// </summary>
public interface IInputFilter
{
    /// <summary>
    /// Whether the game does not get <paramref name="e"/>. <paramref name="heldByGame"/> says the event releases, or moves,
    /// a pointer or key the game holds: the game must get those, or it would hold them for ever.
    /// </summary>
    bool Takes(in InputEvent e, bool heldByGame);
}
