using Platform;

namespace QorvexNavigation;

/// <summary>One waiting popup request: open it afresh, or restore it with the arguments given.</summary>
public sealed class ViewInfo
{
    private ViewInfo(PopupParams? popupParams, bool restore, object? restoreArgs)
    {
        Params = popupParams;
        Restore = restore;
        RestoreArgs = restoreArgs;
    }

    public PopupParams? Params { get; }

    public bool Restore { get; }

    public object? RestoreArgs { get; }

    public static ViewInfo CreateOpenInfo(PopupParams popupParams) => new(popupParams, false, null);

    /// <summary>A restore request with the parameters the popup layer's view was last opened with (none if it never was).</summary>
    public static ViewInfo CreateRestoreInfo(string contentType, object? restoreArgs)
    {
        ContentBase? view = null;
        Nav.Popup?.Definitions.TryGetValue(contentType, out view);
        return new ViewInfo(view.IsAlive() ? view.Params as PopupParams : null, true, restoreArgs);
    }

    public override string ToString() => (Restore ? "Restore " : "Open ") + (Params?.ToString() ?? "nothing");
}
