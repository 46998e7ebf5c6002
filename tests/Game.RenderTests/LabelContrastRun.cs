using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Views;
using Platform;
using Platform.Raylib;
using Platform.UI;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// Level 5 of a returning player (every button of the in-game panel shown) in three window shapes: where each
/// label of the in-game panel is and its colour, worked out headless, and the frame the window draws.
/// </summary>
public sealed class LabelContrastRun : IDisposable
{
    /// <summary>Frames after the level shows: the panel's opening animations are over.</summary>
    private const int Settle = 30;

    public static readonly Vector2[] Windows = [new(540, 960), new(443, 960), new(1280, 720)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-contrast-" + Guid.NewGuid().ToString("N"));

    public LabelContrastRun()
    {
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        var save = Path.Combine(_folder, "save.db");
        HeadlessGame.WriteSave(save, 5);
        foreach (var window in Windows)
        {
            var (frame, labels) = Measure(save, window);
            var name = $"contrast-{(int)window.X}x{(int)window.Y}";
            var shot = GameProcess.CaptureFromSave(_folder, name, window, frame, string.Empty, save);
            Shapes.Add(new Shape(window, labels, shot));
        }
    }

    public List<Shape> Shapes { get; } = new();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static (int Frame, List<Label> Labels) Measure(string save, Vector2 window)
    {
        using var game = new HeadlessGame(save, GameProcess.ReplayText(window, string.Empty));
        Screen.SetSize((int)window.X, (int)window.Y, 96);
        var shown = game.RunUntil(
            () => InGameController.Instance?.CurrentLevel is not null &&
                  Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
            1200);
        Assert.True(shown > 0, $"level 5 was not shown headless in {window}");
        var frame = shown + Settle;
        game.RunTo(frame);
        var labels = new List<Label>();
        foreach (var text in game.Scene.InGamePanel.GetComponentsInChildren<Text>())
        {
            if (!text.gameObject.activeInHierarchy || !text.enabled || string.IsNullOrWhiteSpace(text.text))
            {
                continue;
            }

            // Sheets parked outside the window until they slide in (the shop) are not on screen to be read.
            var rect = RectTransformUtility.ScreenRect(text.rectTransform);
            if (rect.xMax > 0 && rect.x < window.X && rect.yMax > 0 && rect.y < window.Y)
            {
                labels.Add(new Label(text.text, rect, text.color));
            }
        }

        return (frame, labels);
    }

    public sealed record Label(string Text, Rect Rect, Color Color);

    public sealed record Shape(Vector2 Window, List<Label> Labels, Screenshot Frame);
}
