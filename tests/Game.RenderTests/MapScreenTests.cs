using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.App;
using Platform.Storage;
using Platform.UI;
using QorvexNavigation;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.RenderTests;

/// <summary>
/// The level map in the real window, opened from the in-game panel during level 12, in a phone-shaped, a narrower
/// and a wide window: where things are comes from the same run headless, what shows there from the screenshot.
/// </summary>
public sealed class MapScreenTests : IDisposable
{
    private const int CurrentLevel = 12;
    private const int Settle = 30;
    private const int MapOpened = 40;

    private static readonly Vector2[] _shapes = [new(540, 960), new(443, 960), new(1280, 720)];
    private static readonly Vector3 _yellow = new(0.92f, 0.74f, 0.18f);
    private static readonly Vector3 _ink = new(0.13f, 0.15f, 0.28f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-map-" + Guid.NewGuid().ToString("N"));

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
    public void TheMap_OpensWithTheCurrentLevelInViewBelowItsStarBar_InEveryWindowShape()
    {
        Directory.CreateDirectory(_folder);
        var save = Path.Combine(_folder, "save.db");
        WriteSave(save);
        foreach (var shape in _shapes)
        {
            var tag = $"{shape.X}x{shape.Y}";
            var (events, frame, current, bar) = Measure(save, shape);
            Assert.True(current.yMax <= bar.yMin && current.yMin >= 0, $"{tag}: level {CurrentLevel} at {current} is not below the star bar {bar}");

            var shot = GameProcess.CaptureFromSave(_folder, "map-" + tag, shape, frame, events, save);

            // Left of the number, inside the disc; the bar's middle, between the star count and the close button.
            var button = shot.Around(new Vector2(current.center.X - (current.width * 0.32f), current.center.Y), 1);
            Assert.True(Vector3.Distance(button, _yellow) < 0.15f, $"{tag}: no yellow button of level {CurrentLevel} at {current.center}: {button}");
            var middle = shot.Around(bar.center, 1);
            Assert.True(Vector3.Distance(middle, _ink) < 0.1f, $"{tag}: no star bar at {bar.center}: {middle}");
        }
    }

    private static Rect ScreenRect(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t);

    private static void WriteSave(string path)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(path);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.TutorialWatched = true;
            PlayerData.PlayerLevel = CurrentLevel;
            for (var level = 1; level < CurrentLevel; level++)
            {
                PlayerData.LevelStarInfo[level] = (StarInfo)(1 + (level % 3));
            }

            PlayerStats.SaveDirtyStats();
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    /// <summary>The replay that opens the map, the frame to look at, and where the current level's button and the star bar are then.</summary>
    private static (string Events, int Frame, Rect Current, Rect Bar) Measure(string save, Vector2 shape)
    {
        int ready;
        Vector2 mapButton;
        using (var game = new HeadlessGame(save, GameProcess.ReplayText(shape, string.Empty)))
        {
            // The window takes its size from the replay; the headless screen is set to match.
            Screen.SetSize((int)shape.X, (int)shape.Y, Screen.dpi);
            var shown = game.RunUntil(
                () => InGameController.Instance?.CurrentLevel is not null &&
                      Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
                1200);
            Assert.True(shown > 0, "level 12 was not shown headless");
            ready = shown + Settle;
            game.RunTo(ready);
            mapButton = ScreenRect(game.Scene.InGamePanel._mapButton!.transform).center;
        }

        var events = GameProcess.Click(ready, mapButton);
        var frame = ready + MapOpened;
        using (var game = new HeadlessGame(save, GameProcess.ReplayText(shape, events)))
        {
            Screen.SetSize((int)shape.X, (int)shape.Y, Screen.dpi);
            game.RunTo(frame);
            var map = game.Scene.Map;
            Assert.True(map.IsOpen, $"the map button at {mapButton} opened no map headless");
            return (events, frame, ScreenRect(map.LevelButtons[CurrentLevel - 1].transform), ScreenRect(map.StarCountAndClosePanel!));
        }
    }
}
