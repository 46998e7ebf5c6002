using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.App;
using Platform.Storage;
using VoskStats;

namespace Game.RenderTests;

/// <summary>
/// A new player's first run in the real window, in a phone-shaped, a wide and a square window: the hand shows the
/// drag, a replay follows its path, the game freezes under the hold hand, and the touch that follows clears the
/// level. Where the hands are comes from the same run headless, what shows there from the screenshot.
/// </summary>
public sealed class TutorialScreenTests : IDisposable
{
    private const int Moves = 20;
    private const int LastFrame = 1500;

    private static readonly Vector2[] _shapes = [new(540, 960), new(1280, 720), new(1024, 1024)];
    private static readonly Vector3 _white = new(1f, 1f, 1f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-tutorial-" + Guid.NewGuid().ToString("N"));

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

    [DisplayFact]
    public void ANewPlayerWhoFollowsTheHand_ClearsTheTutorial_InEveryWindowShape()
    {
        Directory.CreateDirectory(_folder);
        var save = Path.Combine(_folder, "save.db");
        WriteNewPlayersSave(save);
        foreach (var shape in _shapes)
        {
            var tag = $"{shape.X}x{shape.Y}";

            // The drag hand's path, once the tutorial level takes input.
            var (start, from, to) = Measure(save, shape, "", game => TutorialController.Instance?.ActiveTutorial == TutorialType.DragNonStop && Time.frameCount > 60, game =>
            {
                var drag = (DragTutorial)TutorialController.Instance!.GetTutorial(TutorialType.DragNonStop)!;
                return (Flat(drag._pathTransforms[0].position), Flat(drag._pathTransforms[^1].position));
            });
            var events = GameProcess.Drag(start + 5, from, to, Moves) + GameProcess.Release(start + 6 + Moves, to);

            // Where the game freezes, and where the hold hand presses.
            var (frozen, press, _) = Measure(save, shape, events, _ => Time.timeScale == 0, _ =>
            {
                var hand = TutorialController.Instance!.GetTutorial(TutorialType.HoldNonStop)!.HandImage!;
                return (Flat(hand.position), Vector2.Zero);
            });
            var shot = GameProcess.CaptureFromSave(_folder, "tutorial-hold-" + tag, shape, frozen + 3, events, save);

            // Just below the fingertip the hand is white.
            var fingertip = shot.Around(press - new Vector2(0, 14), 1);
            Assert.True(Vector3.Distance(fingertip, _white) < 0.12f, $"{tag}: no hold hand at {press}: {fingertip}");

            var held = events + GameProcess.Drag(frozen + 10, press, press, 1) + GameProcess.Release(frozen + 70, press);
            var (won, _, _) = Measure(save, shape, held, game => game.Scene.InGameController.CurrentLevel?.BalloonCount == 0, _ => (Vector2.Zero, Vector2.Zero));
            Assert.True(won > frozen, $"{tag}: the tutorial level was not cleared");
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // Runs the replay headless until the condition holds; answers that frame and what the reader takes from the scene.
    private static (int Frame, Vector2 A, Vector2 B) Measure(string save, Vector2 shape, string events, Func<HeadlessGame, bool> condition, Func<HeadlessGame, (Vector2, Vector2)> read)
    {
        using var game = new HeadlessGame(save, GameProcess.ReplayText(shape, events));

        // The window takes its size from the replay; the headless screen is set to match.
        Screen.SetSize((int)shape.X, (int)shape.Y, Screen.dpi);
        var frame = game.RunUntil(() => condition(game), LastFrame);
        Assert.True(frame > 0, $"{shape}: the awaited moment did not come by frame {LastFrame}");
        var (a, b) = read(game);
        return (frame, a, b);
    }

    private static void WriteNewPlayersSave(string path)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(path);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerStats.SaveDirtyStats();
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }
}
