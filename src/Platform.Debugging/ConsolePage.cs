namespace Platform.Debugging;

/// <summary>
/// One tab of the debug console. <see cref="Draw"/> runs inside the tab, in the console's Dear ImGui frame, only
/// while the console is open and the tab is shown.
/// </summary>
public abstract class ConsolePage
{
    protected ConsolePage(string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        Title = title;
    }

    public string Title { get; }

    /// <summary>Draws the page's widgets (Dear ImGui calls).</summary>
    protected internal abstract void Draw();
}
