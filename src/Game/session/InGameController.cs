using System.Text;
using System.Text.RegularExpressions;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Content;
using QorvexNavigation;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Controllers;

/// <summary>
/// Owns the playable level: builds the level list, instantiates and starts the chosen level, and announces the
/// end of the game; what a level's end gives, and the screens after it, belong to <see cref="LevelSession"/>.
/// </summary>
public sealed class InGameController : SingletonBehaviour<InGameController>
{
    public const string LevelResourcePrefix = "Levels/Level_";
    public const string TutorialLevelEntry = "0-Tutorial";

    // \z, not $: a piece with a trailing line break is no entry either.
    private static readonly Regex _entryFormat = new(@"^([1-9][0-9]{0,2}|1000)-(easy|medium|hard)\z", RegexOptions.CultureInvariant);

    private readonly QorLog _log = new("InGameController", DebugLevels.Debug);

    public List<string> _levelList = new();

    public bool UseDefaultLevelList;

    private readonly Action<bool, StarInfo> _onLevelCompleted;
    private readonly Action _raiseLost = () => _gameEnded.Raise(false, false);
    private bool _listensToCompletion;
    private string? _lastBrokenFile;
    private static readonly EngineEvent _gameStarted = new();
    private static readonly EngineEvent<bool, bool> _gameEnded = new();
    private static readonly EngineEvent _gameRefresh = new();

    public InGameController()
    {
        _onLevelCompleted = OnLevelCompleted;
    }

    public static event Action? GameStarted
    {
        add => _gameStarted.Add(value);
        remove => _gameStarted.Remove(value);
    }

    public static event Action<bool, bool>? GameEnded
    {
        add => _gameEnded.Add(value);
        remove => _gameEnded.Remove(value);
    }

    public static event Action? GameRefresh
    {
        add => _gameRefresh.Add(value);
        remove => _gameRefresh.Remove(value);
    }

    /// <summary>The playable entries in play order; entry n (from 1) is level n.</summary>
    public IReadOnlyList<string> Levels => _levelList;

    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>The level loaded next or being played (1-based); 0 means the player level is used.</summary>
    public int ChosenCurrentLevel { get; set; }

    /// <summary>True for a piece of the level list text that names a level design.</summary>
    public static bool IsLevelEntry(string piece) => _entryFormat.IsMatch(piece);

    /// <summary>Replaces the configured list (the scene's default list).</summary>
    public void SetConfiguredLevelList(IEnumerable<string> entries)
    {
        _levelList.Clear();
        _levelList.AddRange(entries);
    }

    public void Initialize(Action? callback)
    {
        if (ChosenCurrentLevel == 0)
        {
            ChosenCurrentLevel = PlayerData.PlayerLevel;
        }

        PrepareLevelList();
        var template = GetLevelToLoad(ChosenCurrentLevel);
        if (template is null)
        {
            // Nothing is playable: the cover (at start-up the loading panel) stays, so the player is told why on top of it.
            _log.Error("No level can be loaded: every entry of the level list was rejected or has no resource.", nameof(Initialize));
            NoticeBanner.Show(NoLevelMessage(), lasting: true);
            return;
        }

        CurrentLevel = Instantiate(template);
        CurrentLevel.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
        _log.Debug("LevelName: " + CurrentLevel.gameObject.name);
    }

    /// <summary>
    /// Makes the list the one in force: the remote list (or the configured one when the scene says so), without
    /// the levels whose mechanics are switched off.
    /// </summary>
    public void PrepareLevelList()
    {
        var mechanics = LevelMechanicManager.Instance;
        mechanics?.EditBannedListByRemoteValue();
        if (!UseDefaultLevelList)
        {
            BuildLevelList(GameConfig.Instance.LevelList);
            return;
        }

        var banned = new List<string>();
        foreach (var entry in _levelList)
        {
            if (mechanics is not null && !mechanics.CanTheLevelBeAddedToTheList(entry))
            {
                banned.Add(entry);
            }
        }

        foreach (var entry in banned)
        {
            _levelList.Remove(entry);
        }
    }

    /// <summary>Replaces the list with the pieces of <paramref name="levelListText"/> that are entries of playable levels, in order.</summary>
    public void BuildLevelList(string levelListText)
    {
        var mechanics = LevelMechanicManager.Instance;
        _levelList.Clear();
        foreach (var piece in levelListText.Split(','))
        {
            if (IsLevelEntry(piece) && (mechanics is null || mechanics.CanTheLevelBeAddedToTheList(piece)))
            {
                _levelList.Add(piece);
            }
        }
    }

    /// <summary>Whether the tutorial level is the one to play: a new player at level 1, with the tutorial level on.</summary>
    public static bool IsTutorialLevelDue => !PlayerData.TutorialWatched && PlayerData.PlayerLevel == 1 && GameConfig.Instance.IsTutorialLevelActive;

    /// <summary>The level template for <paramref name="playerLevel"/>: the tutorial level first, then the list, wrapping around.</summary>
    public LevelBehaviour? GetLevelToLoad(int playerLevel)
    {
        if (IsTutorialLevelDue && LoadLevel(TutorialLevelEntry) is { } tutorial)
        {
            return tutorial;
        }

        return GetLevel(playerLevel);
    }

    /// <summary>The list's level template for <paramref name="playerLevel"/>; entries without a resource are dropped on the way.</summary>
    public LevelBehaviour? GetLevel(int playerLevel)
    {
        while (_levelList.Count > 0)
        {
            var count = _levelList.Count;
            var index = (((playerLevel - 1) % count) + count) % count;
            if (LoadLevel(_levelList[index]) is { } level)
            {
                return level;
            }

            _log.Warning("Level resource is missing and is removed from the list: " + _levelList[index], nameof(GetLevel));
            _levelList.RemoveAt(index);
        }

        return null;
    }

    public void StartGame()
    {
        ListenToCompletion(true);
        LevelSession.Begin();
        _gameStarted.Raise();
    }

    /// <summary>The level is decided (and already recorded by the session): its tutorial hand goes.</summary>
    public void OnLevelCompleted(bool isSuccess, StarInfo starInfo)
    {
        ListenToCompletion(false);
        TutorialController.Instance?.StopActiveTutorial();
    }

    /// <summary>The restart button: the level is loaded again.</summary>
    public void RefreshGame()
    {
        ListenToCompletion(false);
        TutorialController.Instance?.StopActiveTutorial();
        LevelSession.Restart();
        _gameRefresh.Raise();
    }

    /// <summary>The level is lost: it is loaded again, without the game-over panel.</summary>
    public void RefreshWithFail()
    {
        ListenToCompletion(false);
        TutorialController.Instance?.StopActiveTutorial();
        InGamePanel.Find()?.ShowTryAgain();
        LevelSession.RecordLoss(_raiseLost);
    }

    public void InvokeGameEnded(bool success) => _gameEnded.Raise(success, false);

    /// <summary>A level picked on the map: the running level ends without result and <paramref name="level"/> is loaded.</summary>
    public void InvokeGameEnded(bool success, int level)
    {
        LevelSession.LeaveForMap();
        ChosenCurrentLevel = level;
        InGamePanel.Find()?.ChangeLevelText();
        _gameEnded.Raise(success, true);
        ListenToCompletion(false);
    }

    public void TutorialWatched()
    {
        PlayerData.TutorialWatched = true;
        ChosenCurrentLevel = 0;
    }

    /// <summary>Destroys the level being played.</summary>
    public void Dispose()
    {
        var level = CurrentLevel;
        CurrentLevel = null;
        if (!level.IsAlive())
        {
            return;
        }

        level.Dispose();
        Destroy(level.gameObject);
    }

    public void GetLevelsString()
    {
        var text = new StringBuilder();
        foreach (var entry in _levelList)
        {
            text.Append(entry).Append(',');
        }

        _log.Debug(text.ToString());
    }

    /// <summary>Authoring: the configured list becomes every level resource but the tutorial, by design number; then the mechanic table is rebuilt.</summary>
    public void UpdateLevelList()
    {
        var entries = new List<(int Number, string Entry)>();
        foreach (var path in Resources.LoadAll("Levels"))
        {
            var fileName = path[(path.LastIndexOf('/') + 1)..];
            if (!fileName.StartsWith("Level_", StringComparison.Ordinal))
            {
                continue;
            }

            var entry = fileName["Level_".Length..];
            var hyphen = entry.IndexOf('-', StringComparison.Ordinal);
            var number = hyphen > 0 && int.TryParse(entry.AsSpan(0, hyphen), out var n) ? n : int.MaxValue;
            entries.Add((number, entry));
        }

        // A stable sort keeps designs that share a number in name order.
        var sorted = entries.OrderBy(e => e.Number).ToList();
        _levelList.Clear();
        for (var i = 1; i < sorted.Count; i++)
        {
            _levelList.Add(sorted[i].Entry);
        }

        LevelMechanicManager.Instance?.UpdateLevelMechanicList();
    }

    /// <summary>Authoring: entries equal to the old name take the new name's difficulty word.</summary>
    public void ChangeLevelName(string oldLevelName, string newLevelName)
    {
        var oldName = oldLevelName.Replace("Level_", string.Empty, StringComparison.Ordinal);
        var newName = newLevelName.Replace("Level_", string.Empty, StringComparison.Ordinal);
        var oldWord = oldName[(oldName.IndexOf('-', StringComparison.Ordinal) + 1)..];
        var newWord = newName[(newName.IndexOf('-', StringComparison.Ordinal) + 1)..];
        for (var i = 0; i < _levelList.Count; i++)
        {
            if (_levelList[i] == oldName)
            {
                _levelList[i] = _levelList[i].Replace(oldWord, newWord, StringComparison.Ordinal);
            }
        }
    }

    protected override void OnAwake()
    {
    }

    protected override void OnDestroy()
    {
        ListenToCompletion(false);
    }

    private LevelBehaviour? LoadLevel(string entry)
    {
        try
        {
            return Resources.Load<LevelBehaviour>(LevelResourcePrefix + entry);
        }
        catch (ContentException e)
        {
            // A broken design is treated like a missing one, so the game goes on with the next level.
            _log.Error("Level " + entry + " cannot be loaded: " + e.Message, nameof(LoadLevel));
            _lastBrokenFile = e.File;
            return null;
        }
    }

    private string NoLevelMessage() => _lastBrokenFile is { } file
        ? $"No level can be shown: the game file {file} is damaged. Please reinstall the game."
        : "No level can be shown: the game's level files are missing. Please reinstall the game.";

    private void ListenToCompletion(bool listen)
    {
        if (listen == _listensToCompletion)
        {
            return;
        }

        _listensToCompletion = listen;
        if (listen)
        {
            LevelBehaviour.Completed += _onLevelCompleted;
        }
        else
        {
            LevelBehaviour.Completed -= _onLevelCompleted;
        }
    }
}
