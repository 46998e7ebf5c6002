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
    private static readonly EngineValue<List<BackTarget>> _backTargets = new(() => new());

    public static PopupManager? Popup => _popup.Value;

    public static PanelManager? Panel => _panel.Value;

    public static OverlayManager? Overlay => _overlay.Value;

    /// <summary>Screens open over a panel that are neither popups nor overlays (a map, a shop sheet), latest last.</summary>
    public static int BackTargetCount => _backTargets.Value.Count;

    /// <summary>
    /// Makes <paramref name="owner"/> a screen the back key closes, by calling <paramref name="close"/>; the latest
    /// added closes first. Adding an owner again moves it to the top.
    /// </summary>
    public static void AddBackTarget(object owner, Action close)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(close);
        RemoveBackTarget(owner);
        _backTargets.Value.Add(new BackTarget(owner, close));
    }

    /// <summary>The owner's screen closed by other means: the back key no longer closes it.</summary>
    public static void RemoveBackTarget(object owner)
    {
        var targets = _backTargets.Value;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(targets[i].Owner, owner))
            {
                targets.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Closes an open popup that has a close button, or else the latest back target (which ends the press); then,
    /// on the main menu, quits on a second press within a second of the first, and on any other panel goes back to
    /// the main menu, when the scene has one.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var popup = Popup;
        if (popup?.ActivePopupView is { CloseButton: not null })
        {
            popup.Close();
        }
        else if (_backTargets.Value is { Count: > 0 } targets)
        {
            var top = targets[^1];
            targets.RemoveAt(targets.Count - 1);
            top.Close();
            return;
        }

        var panel = Panel;
        if (panel?.ActiveView is null || !panel.Definitions.ContainsKey(CommonContentTypes.MainMenuPanel))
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

    private readonly record struct BackTarget(object Owner, Action Close);
}
