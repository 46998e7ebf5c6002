namespace Platform;

/// <summary>Whether the window shows the system's mouse cursor; the window host applies it every frame.</summary>
public static class Cursor
{
    private static readonly EngineValue<bool> _visible = new(true);

    public static bool visible
    {
        get => _visible.Value;
        set => _visible.Value = value;
    }
}
