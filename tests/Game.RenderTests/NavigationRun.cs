/*
 * Finds out headless where the demo's buttons, popup and overlay sit, then replays the same clicks
 * in the windowed demo and keeps one screenshot per state. The constructor does it all in that
 * order, because the captures take their window size and click points from the headless pass.
 */
using System.Numerics;
using Demos;
using Platform;
using Platform.App;
using Platform.Raylib;
using Platform.UI;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The navigation demo in the real window, three times: untouched, with a popup opened over the main
/// menu, and with an overlay opened over that popup. Where things are comes from the same scene driven
/// headless in this process with the same clicks.
/// </summary>
public sealed class NavigationRun : IDisposable
{
    /// <summary>
    /// The clicks leave 50 frames between opening the popup and the overlay, and 50 more up to
    /// frame 120.
    /// </summary>
    private const int OpenPopupFrame = 20;
    private const int OpenOverlayFrame = 70;
    private const int Frames = 120;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-nav-" + Guid.NewGuid().ToString("N"));

    public NavigationRun()
    {
        // Without a display the screenshots stay null and the rects keep their defaults, so tests
        // reading them must be skipped.
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        Vector2 queue, overlayButton;
        using (var host = new HeadlessHost())
        {
            var demo = NavigationDemo.Build();
            host.Step(2);
            queue = Centre(demo.Buttons["MainMenuPanel/Queue A, B, C"]);
            Click(host, queue);
            host.StepSeconds(1);
            var popup = demo.Popups.ActiveView!;
            PopupRect = RectTransformUtility.ScreenRect((RectTransform)popup.transform);
            overlayButton = Centre(demo.Buttons[popup.ContentType + "/Overlay on top"]);
            Click(host, overlayButton);
            host.StepSeconds(1);
            OverlayRect = RectTransformUtility.ScreenRect((RectTransform)demo.Overlays.ActiveView!.transform);
            ScreenSize = new Vector2(Screen.width, Screen.height);
        }

        Idle = GameProcess.Capture(_folder, "nav-idle", ScreenSize, Frames, string.Empty, "--demo", "navigation");
        Popup = GameProcess.Capture(_folder, "nav-popup", ScreenSize, Frames, GameProcess.Click(OpenPopupFrame, queue), "--demo", "navigation");
        // Repeats the popup click at the same frame as the capture before, so the overlay click is
        // the one difference between them.
        Overlay = GameProcess.Capture(
            _folder,
            "nav-overlay",
            ScreenSize,
            Frames,
            GameProcess.Click(OpenPopupFrame, queue) + GameProcess.Click(OpenOverlayFrame, overlayButton),
            "--demo",
            "navigation");
    }

    public Vector2 ScreenSize { get; }

    public Rect PopupRect { get; }

    public Rect OverlayRect { get; }

    public Screenshot? Idle { get; }

    public Screenshot? Popup { get; }

    public Screenshot? Overlay { get; }

    public void Dispose()
    {
        try
        {
            // With no display the folder was never created; the DirectoryNotFoundException thrown
            // then is an IOException, so the filter below swallows it.
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static Vector2 Centre(Button button) => RectTransformUtility.ScreenRect((RectTransform)button.transform).center;

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Each phase gets its own step, so move, press and release reach the scene one after
        // another.
        Input.QueuePointer(PointerPhase.Move, at);
        host.Step();
        Input.QueuePointer(PointerPhase.Down, at);
        host.Step();
        Input.QueuePointer(PointerPhase.Up, at);
        host.Step();
    }
}
