using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexNavigation;
using QorvexUtils;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

/// <summary>
/// The real main scene on a headless host with a save game in a fresh folder. Seed the save with
/// <see cref="Seed"/> before <see cref="Start"/>; the game's end events land in <see cref="Ended"/>.
/// </summary>
internal sealed class SessionScene : IDisposable
{
    private readonly string _folder;

    public SessionScene()
    {
        _folder = Directory.CreateTempSubdirectory("session-").FullName;
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        Host = new HeadlessHost();
        PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
        Screen.SetSize(1080, 1920, 96);
        PlayerStats.Initialize(PlayerData.Stats);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public MainScene Scene { get; private set; } = null!;

    public List<(bool Success, bool FromMap)> Ended { get; } = new();

    public int Refreshes { get; private set; }

    public InGameController InGame => Scene.InGameController;

    public LevelBehaviour Level => InGame.CurrentLevel ?? throw new InvalidOperationException("no level is loaded");

    /// <summary>The entry of the level being played ("3-easy", "0-Tutorial").</summary>
    public string LevelEntry => Level.gameObject.name.Replace("Level_", string.Empty, StringComparison.Ordinal).Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim();

    /// <summary>Writes the save as a returning player's: the tutorial done, at <paramref name="playerLevel"/>, with stars per level.</summary>
    public void Seed(int playerLevel, params StarInfo[] stars)
    {
        PlayerData.TutorialWatched = true;
        PlayerData.PlayerLevel = playerLevel;
        for (var k = 0; k < stars.Length; k++)
        {
            PlayerData.LevelStarInfo[k + 1] = stars[k];
        }
    }

    /// <summary>Builds the scene and plays until the first level is shown.</summary>
    public void Start(Action<MainScene>? configure = null)
    {
        Build(configure);
        WaitForLevel(null);
    }

    /// <summary>Builds the scene without playing a frame.</summary>
    public void Build(Action<MainScene>? configure = null)
    {
        PlayerStats.SaveDirtyStats();
        Scene = MainScene.Build();
        configure?.Invoke(Scene);
        InGameController.GameEnded += (success, fromMap) => Ended.Add((success, fromMap));
        InGameController.GameRefresh += () => Refreshes++;
    }

    /// <summary>Steps until a level other than <paramref name="previous"/> is loaded, shown in the in-game panel and uncovered.</summary>
    public void WaitForLevel(LevelBehaviour? previous)
    {
        var shown = Host.StepUntil(
            () => InGame.CurrentLevel is { } level && !ReferenceEquals(level, previous) &&
                  Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !Scene.Crossfade.gameObject.activeSelf,
            maxFrames: 1200);
        Assert.True(shown, "the next level was not shown");
    }

    /// <summary>Wins the level through the done button and plays until the next level is shown.</summary>
    public void WinThroughDone()
    {
        var level = Level;
        Scene.InGamePanel.OnDoneButtonClicked();
        DeclineTheReward();
        WaitForLevel(level);
    }

    /// <summary>Waits for the game-over panel and takes the plain reward once the decline button is offered.</summary>
    public void DeclineTheReward()
    {
        Assert.True(Host.StepUntil(() => Scene.GameOverPanel.gameObject.activeSelf, 300), "the game-over panel did not open");
        Host.StepSeconds(2.5f);
        Scene.GameOverPanel.Reject();
    }

    public int LogCount(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        Log.Dispose();
        QorLog.IsDebugModeOn = false;
        Directory.Delete(_folder, recursive: true);
    }
}
