using Game.Composition;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Storage;
using VoskStats;

namespace Game.RenderTests;

/// <summary>
/// The real main scene run headless in this process on a copy of a save and on the same replay the window gets,
/// frame for frame: what it shows at a frame is what the window shows at that frame.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly InputRecording _replay;
    private readonly string _data;

    public HeadlessGame(string save, string replayText, int seed = HeadlessHost.DefaultSeed)
    {
        _host = new HeadlessHost(seed);
        _data = Directory.CreateTempSubdirectory("blade-pop-headless-").FullName;
        var prefs = Path.Combine(_data, PlayerPrefs.FileName);
        File.Copy(save, prefs);

        // A save left by a killed game keeps its last commits in the write-ahead log beside it.
        if (File.Exists(save + "-wal"))
        {
            File.Copy(save + "-wal", prefs + "-wal");
        }

        PlayerPrefs.Open(prefs);
        PlayerStats.Initialize(PlayerData.Stats);
        _replay = InputRecording.Parse(new StringReader(replayText), "headless replay");
        Scene = MainScene.Build();
    }

    public MainScene Scene { get; }

    /// <summary>
    /// Writes a returning player's save at <paramref name="path"/>: the tutorial and the first level's hand hints done,
    /// at level 1, so the level shows no hand over what the screen checks look at; and whatever <paramref name="more"/> sets.
    /// </summary>
    public static void WriteLevelOneSave(string path, Action? more = null) => WriteSave(path, 1, hintsWatched: true, more);

    /// <summary>Writes a returning player's save at <paramref name="path"/>: the tutorial and the first map shown, at <paramref name="playerLevel"/>, and whatever <paramref name="more"/> sets.</summary>
    public static void WriteSave(string path, int playerLevel, bool hintsWatched = false, Action? more = null)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(path);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.TutorialWatched = true;
            PlayerData.PlayerLevel = playerLevel;
            PlayerData.IsFirstAutoMapShown = playerLevel > 1;
            PlayerData.IsFirstLevelTutorialWatched = hintsWatched;
            for (var level = 1; level < playerLevel; level++)
            {
                PlayerData.LevelStarInfo[level] = Game.Scripts.Behaviours.StarBehaviour.StarInfo.Two;
            }

            more?.Invoke();
            PlayerStats.SaveDirtyStats();
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    /// <summary>Runs frames, queueing the replay's events as the window does, until frame <paramref name="frame"/> has run.</summary>
    public void RunTo(int frame)
    {
        while (Time.frameCount < frame)
        {
            _host.Step(_replay);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; answers that frame, or -1 past <paramref name="lastFrame"/>.</summary>
    public int RunUntil(Func<bool> condition, int lastFrame)
    {
        while (Time.frameCount < lastFrame)
        {
            RunTo(Time.frameCount + 1);
            if (condition())
            {
                return Time.frameCount;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        _host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
