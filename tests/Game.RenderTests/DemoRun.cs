using System.Globalization;
using System.Numerics;
using Demos;
using Platform;
using Platform.App;
using Platform.Raylib;

namespace Game.RenderTests;

/// <summary>
/// Starts the real executable twice on the demo, driven by replays: once untouched and once holding the
/// pointer down on the panel's button, saving the frame each time. Where things are on screen comes from
/// the same scene built headless in this process.
/// </summary>
public sealed class DemoRun : IDisposable
{
    public const int Frames = 45;
    public const int PressFrame = 31;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-render-" + Guid.NewGuid().ToString("N"));

    public DemoRun()
    {
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        using (var host = new HeadlessHost())
        {
            var demo = DemoScene.Build();
            host.Step(2);
            var probe = demo.MainCamera.WorldToScreenPoint(demo.ProbeBalloon.transform.position);
            BalloonPoint = new Vector2(probe.X, probe.Y);
            ProbeColor = demo.ProbeColor;
            if (demo.Button?.transform is RectTransform rt)
            {
                var rect = Platform.UI.RectTransformUtility.ScreenRect(rt);
                ButtonCenter = rect.center;

                // Right of the label, inside the rounded body.
                ButtonSample = new Vector2(rect.xMin + (rect.width * 0.9f), rect.center.Y);
            }

            ScreenSize = new Vector2(Screen.width, Screen.height);
        }

        Idle = Run("idle", string.Empty);
        var x = ButtonCenter.X.ToString("0.##", CultureInfo.InvariantCulture);
        var y = ButtonCenter.Y.ToString("0.##", CultureInfo.InvariantCulture);
        Pressed = Run("pressed", $"{PressFrame - 1} pointer move {x} {y}\n{PressFrame} pointer down {x} {y}\n");
    }

    public Vector2 ScreenSize { get; }

    public Vector2 BalloonPoint { get; }

    public Platform.Color ProbeColor { get; }

    public Vector2 ButtonCenter { get; }

    public Vector2 ButtonSample { get; }

    public Screenshot? Idle { get; }

    public Screenshot? Pressed { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private Screenshot Run(string name, string events) => GameProcess.Capture(_folder, name, ScreenSize, Frames, events, "--demo", "scene");
}
