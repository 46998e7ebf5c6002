using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.App;
using Platform.Raylib;
using Platform.Storage;
using QorvexGM;
using QorvexNavigation;
using VoskStats;

namespace Game.RenderTests;

/// <summary>A shipped level holding several pieces, as the real window draws it before the first throw and as its bomb goes off.</summary>
public sealed class PieceLevelScreenTests : IDisposable
{
    private const int Settle = 30;
    private const int PullMoves = 12;
    private const float PullPixels = 320f;
    private const float BallClearance = 2f;

    private static readonly Vector2 ScreenSize = new(Screen.width, Screen.height);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-pieces-" + Guid.NewGuid().ToString("N"));
    private int _ready;

    public PieceLevelScreenTests() => Directory.CreateDirectory(_folder);

    [DisplayFact]
    public void Level20_ShowsItsSpeedUpPadMultiplierAndBomb_EachInItsOwnColour_AndItsBlastDisc()
    {
        var (shot, pieces) = Shoot(20);

        // Where each piece's look is solid, the window shows its colour (lit, so only near it).
        AssertNear(shot, pieces["Pieces/Speed Up/Look/Arrow Front"], "#FB8500", "speed-up pad");
        AssertNear(shot, pieces["Pieces/Multiplier/Plate"] + new Vector2(0, -18), "#9D4EDD", "multiplier");
        AssertNear(shot, pieces["Pieces/Bomb/Model"], "#3A3F58", "bomb");

        // The blast disc tints the sky red within the bomb's reach, so the player sees it.
        var bomb = pieces["Pieces/Bomb/Model"];
        var disc = shot.Around(bomb + new Vector2(pieces["radius"].X * 0.85f, 0), 3);
        var sky = shot.Around(bomb + new Vector2(pieces["radius"].X * 1.15f, 0), 3);
        Assert.True(disc.X - disc.Z > sky.X - sky.Z + 0.03f, $"the blast disc does not show: {disc} against the sky {sky}");
    }

    [DisplayFact]
    public void Level20_AThrowStraightUp_SetsOffTheBomb_WhoseBlastShowsInItsColour()
    {
        var (_, pieces) = Shoot(20);
        var rest = pieces["Ball"];
        var events = GameProcess.Drag(_ready, rest, rest + new Vector2(0, -PullPixels), PullMoves) + GameProcess.Release(_ready + PullMoves + 2, rest + new Vector2(0, -PullPixels));
        var save = Path.Combine(_folder, "save.db");
        int clear;
        using (var game = new HeadlessGame(save, GameProcess.ReplayText(ScreenSize, events)))
        {
            game.RunTo(_ready);
            var level = InGameController.Instance!.CurrentLevel!;
            var bombAt = level.GetComponentInChildren<BombBehaviour>()!.transform.position;
            var exploded = game.RunUntil(() => level.GetComponentInChildren<BombBehaviour>() is null, _ready + 600);
            Assert.True(exploded > 0, "the throw straight up did not reach the bomb headless");

            // The ball flies on through the bomb's spot, its dark hub much like the bomb: the frame is taken once
            // the ball is clear of that spot, so only a bomb left behind could show there.
            var ball = level.GetComponentInChildren<BallController>()!.transform;
            clear = game.RunUntil(() => Vector3.Distance(ball.position, bombAt) > BallClearance, exploded + 60);
            Assert.True(clear > 0, $"the ball stays within {BallClearance} of the bomb's spot after the blast");
        }

        var shot = GameProcess.CaptureFromSave(_folder, "pieces-level-20-blast", ScreenSize, clear, events, save);
        var blast = shot.CountNear(pieces["Pieces/Bomb/Model"], pieces["radius"].X, new Vector3(1f, 0.62f, 0.11f), 0.25f);
        Assert.True(blast > 20, $"only {blast} pixels of the blast's orange around the bomb");
        Assert.True(shot.CountNear(pieces["Pieces/Bomb/Model"], 8, new Vector3(0.23f, 0.25f, 0.35f), 0.1f) < 10, "the bomb is still drawn after its blast");
    }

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

    private static void AssertNear(Screenshot shot, Vector2 at, string hex, string what)
    {
        var expected = Color.TryParseHtml(hex, out var c) ? new Vector3(c.r, c.g, c.b) : throw new ArgumentException(hex);
        var seen = shot.Around(at, 2);
        Assert.True(Vector3.Distance(seen, expected) < 0.3f, $"the {what} at {at} shows {seen}, not near {expected}");
    }

    // The window's frame once the level has settled, and the screen points of the level's piece looks, found headless.
    private (Screenshot Shot, Dictionary<string, Vector2> Pieces) Shoot(int playerLevel)
    {
        var save = Path.Combine(_folder, "save.db");
        WriteSave(save, playerLevel);
        var replay = GameProcess.ReplayText(ScreenSize, string.Empty);
        var points = new Dictionary<string, Vector2>();
        int ready;
        using (var game = new HeadlessGame(save, replay))
        {
            var shown = game.RunUntil(
                () => InGameController.Instance?.CurrentLevel is not null &&
                      Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
                1200);
            Assert.True(shown > 0, $"level {playerLevel} was not shown headless");
            ready = shown + Settle;
            game.RunTo(ready);
            var camera = game.Scene.MainCamera;
            var level = InGameController.Instance!.CurrentLevel!;
            foreach (var t in level.GetComponentsInChildren<Transform>())
            {
                points[PathOf(t, level.transform)] = ScreenPoint(camera, t.position);
            }

            if (level.GetComponentInChildren<BombBehaviour>() is { } bomb)
            {
                points["radius"] = ScreenPoint(camera, bomb.transform.position + new Vector3(bomb._explosionRadius, 0, 0)) - ScreenPoint(camera, bomb.transform.position);
            }
        }

        _ready = ready;
        return (GameProcess.CaptureFromSave(_folder, "pieces-level-" + playerLevel, ScreenSize, ready, string.Empty, save), points);
    }

    private static string PathOf(Transform t, Transform root)
    {
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null && p != root; p = p.parent)
        {
            path = p.gameObject.name + "/" + path;
        }

        return path;
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void WriteSave(string path, int playerLevel)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(path);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.TutorialWatched = true;
            PlayerData.PlayerLevel = playerLevel;

            // Every level before won with three stars and this one with one, so the game opens this one (the last
            // level of the list sends a player back to the first level short of three stars).
            for (var k = 1; k < playerLevel; k++)
            {
                PlayerData.LevelStarInfo[k] = StarBehaviour.StarInfo.Three;
            }

            PlayerData.LevelStarInfo[playerLevel] = StarBehaviour.StarInfo.One;
            PlayerStats.SaveDirtyStats();

            // Cached as a server that switches every mechanic on leaves them, so the level with pieces is in the list.
            PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, LevelMechanicManager.AllSwitchesOnSettingsText);
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }
}
