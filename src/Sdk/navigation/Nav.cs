using Platform;
using Platform.App;

namespace QorvexNavigation;

/// <summary>
/// The one way game code reaches the screen layers. Each layer is found in the scene on first use and found
/// again once the cached one is destroyed (a scene change). <see cref="HandleEscapeButton"/> is the back key.
/// </summary>
public static class Nav
{
    /// <summary>A second back press on the main menu within this time quits.</summary>
    public const double QuitPressWindowMilliseconds = 1000;

    private static readonly SceneLookup<PopupManager> _popup = new();
    private static readonly SceneLookup<PanelManager> _panel = new();
    private static readonly SceneLookup<OverlayManager> _overlay = new();
    private static readonly EngineValue<DateTime> _lastQuitRequested = new(DateTime.MinValue);

    public static PopupManager? Popup => _popup.Value;

    public static PanelManager? Panel => _panel.Value;

    public static OverlayManager? Overlay => _overlay.Value;

    /// <summary>
    /// Closes an open popup that has a close button; then, on the main menu, quits on a second press within a
    /// second of the first, and on any other panel goes back to the main menu.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var popup = Popup;
        if (popup?.ActivePopupView is { CloseButton: not null })
        {
            popup.Close();
        }

        var panel = Panel;
        if (panel?.ActiveView is null)
        {
            return;
        }

        if (!panel.CompareActiveContentType(CommonContentTypes.MainMenuPanel))
        {
            panel.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }

        var now = NavigationClock.UtcNow;
        if ((now - _lastQuitRequested.Value).TotalMilliseconds < QuitPressWindowMilliseconds)
        {
            Application.Quit();
            return;
        }

        _lastQuitRequested.Value = now;
    }
}
