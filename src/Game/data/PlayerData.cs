using Platform;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Data;

/// <summary>
/// The player's persisted progress, each property a typed view of one stat under a fixed key. <see cref="Stats"/>
/// is handed to <see cref="PlayerStats.Initialize"/> at start-up, before any property is read.
/// </summary>
public sealed class PlayerData
{
    // The store drops its table with the engine; the next start registers fresh defaults.
    private static readonly EngineValue<OrderedDictionary<string, BaseStat>> _stats = new(CreateStats);
    private static readonly EngineEvent _onCurrencyAmountChanged = new();
    private static readonly EngineEvent<int> _onBallSkinChanged = new();
    private static readonly EngineEvent<int> _onBalloonSkinChanged = new();
    private static readonly EngineEvent<int> _onTrailSkinChanged = new();

    private PlayerData()
    {
    }

    /// <summary>Raised after every write of <see cref="CurrencyAmount"/>, changed or not.</summary>
    public static event Action? OnCurrencyAmountChanged
    {
        add => _onCurrencyAmountChanged.Add(value);
        remove => _onCurrencyAmountChanged.Remove(value);
    }

    public static event Action<int>? OnBallSkinChanged
    {
        add => _onBallSkinChanged.Add(value);
        remove => _onBallSkinChanged.Remove(value);
    }

    public static event Action<int>? OnBalloonSkinChanged
    {
        add => _onBalloonSkinChanged.Add(value);
        remove => _onBalloonSkinChanged.Remove(value);
    }

    public static event Action<int>? OnTrailSkinChanged
    {
        add => _onTrailSkinChanged.Add(value);
        remove => _onTrailSkinChanged.Remove(value);
    }

    public static PlayerData Instance { get; } = new();

    /// <summary>The defaults table in registration order; after initialization it is the store's live table.</summary>
    public static OrderedDictionary<string, BaseStat> Stats => _stats.Value;

    /// <summary>The coin balance; never below 0.</summary>
    public static int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set
        {
            PlayerStats.Set(StatKeys.CurrencyAmount, value);
            _onCurrencyAmountChanged.Raise();
        }
    }

    /// <summary>The player's progress level (the highest level reached).</summary>
    public static int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    /// <summary>Whether the first game end has been reported.</summary>
    public static bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    /// <summary>A vibration switch kept for the save format; the game reads HapticEnabled.</summary>
    public static bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    /// <summary>The current league of the leaderboard; -1 until the player is placed.</summary>
    public static int LeaderboardLeagueIndex
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardLeagueTypeIndex);
        set => PlayerStats.Set(StatKeys.LeaderboardLeagueTypeIndex, value);
    }

    /// <summary>The player's rank within the current league.</summary>
    public static int LeaderboardPosition
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardPosition);
        set => PlayerStats.Set(StatKeys.LeaderboardPosition, value);
    }

    /// <summary>Keys collected towards the next surprise box.</summary>
    public static int CollectedKeyCount
    {
        get => PlayerStats.Get<int>(StatKeys.CollectedKeyCount);
        set => PlayerStats.Set(StatKeys.CollectedKeyCount, value);
    }

    /// <summary>Whether the drag tutorial of level 1 has been shown.</summary>
    public static bool IsFirstLevelTutorialWatched
    {
        get => PlayerStats.Get<bool>(StatKeys.IsFirstLevelTutorialWatched);
        set => PlayerStats.Set(StatKeys.IsFirstLevelTutorialWatched, value);
    }

    /// <summary>Whether the level map has been opened automatically once.</summary>
    public static bool IsFirstAutoMapShown
    {
        get => PlayerStats.Get<bool>(StatKeys.IsFirstAutoMapShown);
        set => PlayerStats.Set(StatKeys.IsFirstAutoMapShown, value);
    }

    /// <summary>The haptic feedback switch of the settings.</summary>
    public static bool HapticEnabled
    {
        get => PlayerStats.Get<bool>(StatKeys.HapticEnabled);
        set => PlayerStats.Set(StatKeys.HapticEnabled, value);
    }

    /// <summary>The sound switch of the settings.</summary>
    public static bool SoundEnabled
    {
        get => PlayerStats.Get<bool>(StatKeys.SoundEnabled);
        set => PlayerStats.Set(StatKeys.SoundEnabled, value);
    }

    /// <summary>The music loop's switch, beside the sound switch.</summary>
    public static bool MusicEnabled
    {
        get => PlayerStats.Get<bool>(StatKeys.MusicEnabled);
        set => PlayerStats.Set(StatKeys.MusicEnabled, value);
    }

    /// <summary>Whether the first surprise box has been closed.</summary>
    public static bool FirstChestPopupShown
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstChestPopupShown);
        set => PlayerStats.Set(StatKeys.FirstChestPopupShown, value);
    }

    /// <summary>The equipped balloon skin.</summary>
    public static int SelectedBalloonSkin
    {
        get => PlayerStats.Get<int>(StatKeys.SelectedBalloonSkin);
        set
        {
            PlayerStats.Set(StatKeys.SelectedBalloonSkin, value);
            _onBalloonSkinChanged.Raise(value);
        }
    }

    /// <summary>The equipped ball skin.</summary>
    public static int SelectedBallSkin
    {
        get => PlayerStats.Get<int>(StatKeys.SelectedBallSkin);
        set
        {
            PlayerStats.Set(StatKeys.SelectedBallSkin, value);
            _onBallSkinChanged.Raise(value);
        }
    }

    /// <summary>The equipped trail skin.</summary>
    public static int SelectedTrailSkin
    {
        get => PlayerStats.Get<int>(StatKeys.SelectedTrailSkin);
        set
        {
            PlayerStats.Set(StatKeys.SelectedTrailSkin, value);
            _onTrailSkinChanged.Raise(value);
        }
    }

    /// <summary>Levels won since the last key balloon was placed.</summary>
    public static int KeyLevelCounter
    {
        get => PlayerStats.Get<int>(StatKeys.KeyLevelCounter);
        set => PlayerStats.Set(StatKeys.KeyLevelCounter, value);
    }

    /// <summary>The level on which the last key was collected.</summary>
    public static int LastKeyLevel
    {
        get => PlayerStats.Get<int>(StatKeys.LastKeyLevel);
        set => PlayerStats.Set(StatKeys.LastKeyLevel, value);
    }

    /// <summary>Won levels between key balloons; never below 2.</summary>
    public static int KeyLevelInterval
    {
        get => PlayerStats.Get<int>(StatKeys.KeyLevelInterval);
        set => PlayerStats.Set(StatKeys.KeyLevelInterval, value);
    }

    /// <summary>The premium prize the surprise box offers.</summary>
    public static int SurpriseBoxPremiumItemIndex
    {
        get => PlayerStats.Get<int>(StatKeys.SurpriseBoxPremiumItemIndex);
        set => PlayerStats.Set(StatKeys.SurpriseBoxPremiumItemIndex, value);
    }

    /// <summary>The levels on which a key was collected, in order of collection. Mutate it in place.</summary>
    public static ObservableList<int> KeyCollectedLevels => PlayerStats.Get<ObservableList<int>>(StatKeys.KeyCollectedLevels);

    /// <summary>Kept for the save format; nothing reads or writes it. Mutate it in place.</summary>
    public static ObservableList<int> KeyLevels => PlayerStats.Get<ObservableList<int>>(StatKeys.KeyLevels);

    /// <summary>Whether the tutorial level has been completed.</summary>
    public static bool TutorialWatched
    {
        get => PlayerStats.Get<bool>(StatKeys.TutorialWatched);
        set => PlayerStats.Set(StatKeys.TutorialWatched, value);
    }

    /// <summary>The best star result per level number (from 1). Mutate it in place.</summary>
    public static ObservableDict<int, StarInfo> LevelStarInfo => PlayerStats.Get<ObservableDict<int, StarInfo>>(StatKeys.LevelStarInfo);

    /// <summary>Periodic automatic map openings so far.</summary>
    public static int MapShowedCount
    {
        get => PlayerStats.Get<int>(StatKeys.MapShowedCount);
        set => PlayerStats.Set(StatKeys.MapShowedCount, value);
    }

    /// <summary>A surprise box earned and not yet finished: it opens again at the next start until it is.</summary>
    public static bool SurpriseBoxPending
    {
        get => PlayerStats.Get<bool>(StatKeys.SurpriseBoxPending);
        set => PlayerStats.Set(StatKeys.SurpriseBoxPending, value);
    }

    private static OrderedDictionary<string, BaseStat> CreateStats() => new()
    {
        { StatKeys.CurrencyAmount, new IntStat(0, int.MaxValue) },
        { StatKeys.PlayerLevel, new IntStat(1, int.MaxValue) },
        { StatKeys.FirstLevelCompleted, new BoolStat(false) },
        { StatKeys.Vibration, new BoolStat(true) },
        { StatKeys.LeaderboardLeagueTypeIndex, new IntStat(-1, int.MaxValue) },
        { StatKeys.LeaderboardPosition, new IntStat(1, int.MaxValue) },
        { StatKeys.CollectedKeyCount, new IntStat(0, int.MaxValue) },
        { StatKeys.IsFirstLevelTutorialWatched, new BoolStat(false) },
        { StatKeys.IsFirstAutoMapShown, new BoolStat(false) },
        { StatKeys.HapticEnabled, new BoolStat(true) },
        { StatKeys.SoundEnabled, new BoolStat(true) },
        { StatKeys.MusicEnabled, new BoolStat(true) },
        { StatKeys.FirstChestPopupShown, new BoolStat(false) },
        { StatKeys.SelectedBalloonSkin, new IntStat(0, int.MaxValue) },
        { StatKeys.SelectedBallSkin, new IntStat(0, int.MaxValue) },
        { StatKeys.SelectedTrailSkin, new IntStat(0, int.MaxValue) },
        { StatKeys.KeyLevelCounter, new IntStat(0, int.MaxValue) },
        { StatKeys.LastKeyLevel, new IntStat(0, int.MaxValue) },
        { StatKeys.KeyLevelInterval, new IntStat(2, int.MaxValue) },
        { StatKeys.SurpriseBoxPremiumItemIndex, new IntStat(0, int.MaxValue) },
        { StatKeys.KeyCollectedLevels, new ListStat<int>(string.Empty) },
        { StatKeys.KeyLevels, new ListStat<int>(string.Empty) },
        { StatKeys.TutorialWatched, new BoolStat(false) },
        { StatKeys.LevelStarInfo, new DictStat<int, StarInfo>(StatJson.Serialize(new ObservableDict<int, StarInfo>())) },
        { StatKeys.MapShowedCount, new IntStat(0, int.MaxValue) },
        { StatKeys.SurpriseBoxPending, new BoolStat(false) },
    };
}
