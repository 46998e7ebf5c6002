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

    private static PopupManager? _popup;
    private static PanelManager? _panel;
    private static OverlayManager? _overlay;
    private static DateTime _lastQuitRequested = DateTime.MinValue;

    static Nav()
    {
        Runner.Register(new EngineReset());
    }

    public static PopupManager? Popup => Resolve(ref _popup);

    public static PanelManager? Panel => Resolve(ref _panel);

    public static OverlayManager? Overlay => Resolve(ref _overlay);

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
        if ((now - _lastQuitRequested).TotalMilliseconds < QuitPressWindowMilliseconds)
        {
            Application.Quit();
            return;
        }

        _lastQuitRequested = now;
    }

    private static T? Resolve<T>(ref T? cached)
        where T : Component
    {
        if (!cached.IsAlive())
        {
            cached = Object.FindObjectOfType<T>();
        }

        return cached;
    }

    private sealed class EngineReset : IRunnerSystem
    {
        public void Reset()
        {
            _popup = null;
            _panel = null;
            _overlay = null;
            _lastQuitRequested = DateTime.MinValue;
        }
    }
}
