/*
 * Checks how the player's stats travel between PlayerData, the stat objects and the PlayerPrefs
 * store. PlayerStats.Initialize must run first: it loads or seeds the entries, and the properties
 * throw until then. Later writes change only memory and mark the stat dirty, until a timed pass, a
 * pause, a quit or SaveDirtyStats puts them into the store. The tests therefore compare both
 * sides, the property for what the game sees and PlayerPrefs for what is stored. SaveFolder gives
 * each test its own save and host, and its Restart plays the part of a new process.
 */
using Game.Scripts.Data;
using Platform;
using Platform.Logging;
using Platform.Storage;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Data;

public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// The exact text an empty list or dictionary is stored as; the fresh save and the fallback for
    /// unreadable text are both compared with it.
    /// </summary>
    private const string EmptyList = "{\"_list\":[]}";
    private const string EmptyDict = "{\"_keys\":[],\"_values\":[]}";

    /// <summary>Every entry of a fresh save in registration order: key, entry type and value.</summary>
    private static readonly (string Key, Type Type, object Value)[] FreshSave =
    {
        ("CurrencyAmount", typeof(int), 0),
        ("PlayerLevel", typeof(int), 1),
        ("FirstLevelCompleted", typeof(bool), false),
        ("Vibration", typeof(bool), true),
        ("LeaderboardLeagueTypeIndex", typeof(int), -1),
        ("LeaderboardPosition", typeof(int), 1),
        ("CollectedKeyCount", typeof(int), 0),
        ("IsFirstLevelTutorialWatched", typeof(bool), false),
        ("IsFirstAutoMapShown", typeof(bool), false),
        ("HapticEnabled", typeof(bool), true),
        ("SoundEnabled", typeof(bool), true),
        ("MusicEnabled", typeof(bool), true),
        ("FirstChestPopupShown", typeof(bool), false),
        ("SelectedBalloonSkin", typeof(int), 0),
        ("SelectedBallSkin", typeof(int), 0),
        ("SelectedTrailSkin", typeof(int), 0),
        ("KeyLevelCounter", typeof(int), 0),
        ("LastKeyLevel", typeof(int), 0),
        ("KeyLevelInterval", typeof(int), 2),
        ("SurpriseBoxPremiumItemIndex", typeof(int), 0),
        ("KeyCollectedLevels", typeof(string), EmptyList),
        ("KeyLevels", typeof(string), EmptyList),
        ("TutorialWatched", typeof(bool), false),
        ("LevelStarInfo", typeof(string), EmptyDict),
        ("MapShowedCount", typeof(int), 0),
        ("SurpriseBoxPending", typeof(bool), false),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the entries another
    /// one saved.
    /// </summary>
    private readonly SaveFolder _save = new();

    public void Dispose() => _save.Dispose();

    [Fact]
    public void FirstRun_SeedsEveryEntryWithItsDefault_InRegistrationOrder()
    {
        // The stats are registered before anything is loaded, and the sequence comparison checks
        // their order as well as their names.
        Assert.Equal(FreshSave.Select(e => e.Key), PlayerData.Stats.Keys);

        PlayerStats.Initialize(PlayerData.Stats);

        foreach (var (key, type, value) in FreshSave)
        {
            // Entry reads the store, so this shows that Initialize wrote the defaults out and did
            // not only set them in memory.
            Assert.Equal(value, Entry(key, type));
        }

        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal(0, PlayerData.CurrencyAmount);
        Assert.Equal(-1, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(1, PlayerData.LeaderboardPosition);
        Assert.Equal(2, PlayerData.KeyLevelInterval);
        Assert.True(PlayerData.SoundEnabled && PlayerData.HapticEnabled);
        Assert.Empty(PlayerData.KeyCollectedLevels);
        Assert.Empty(PlayerData.KeyLevels);
        Assert.Empty(PlayerData.LevelStarInfo);
        // The seeded values are already stored, so nothing may be left waiting for the next save
        // pass.
        Assert.All(PlayerData.Stats.Values, stat => Assert.False(stat.IsDirty));
    }

    [Fact]
    public void ANewProcess_ReadsBackEveryValueTheLastOneSaved()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        WriteProgress();
        PlayerStats.SaveDirtyStats();
        // Stars are stored as numbers in the order they were added: Three, One, Two become 3, 1,
        // 2. The list below keeps its duplicate 9.
        Assert.Equal("{\"_keys\":[1,2,3],\"_values\":[3,1,2]}", PlayerPrefs.GetString("LevelStarInfo"));
        Assert.Equal("{\"_list\":[4,9,9]}", PlayerPrefs.GetString("KeyCollectedLevels"));

        _save.Restart();
        Assert.False(PlayerStats.IsInitialized);
        // After the restart the stat holds its default 1, not the saved 17, until Initialize loads
        // the store. Reading through the stat works here, while the PlayerData property would
        // throw.
        Assert.Equal(1, PlayerData.Stats[StatKeys.PlayerLevel].Get<int>());

        PlayerStats.Initialize(PlayerData.Stats);
        AssertProgress();
        // Loading a value is not a write: a stat left dirty here would be saved again for no
        // reason.
        Assert.All(PlayerData.Stats.Values, stat => Assert.False(stat.IsDirty));

        // A third start over an unchanged save changes nothing.
        _save.Restart();
        PlayerStats.Initialize(PlayerData.Stats);
        AssertProgress();
    }

    [Fact]
    public void Writes_StayInMemory_UntilTheSaverRunsEvery15SecondsOfRealTime()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        _save.Host.Step(2);
        // Game time is frozen from here on, so the passes below can only come from a timer that
        // ignores the time scale.
        Time.timeScale = 0f;

        PlayerData.CurrencyAmount = 75;
        PlayerData.KeyCollectedLevels.Add(6);
        // The checks fall on both sides of the 15 second period: 13 s is too early and 15.5 s is
        // past the first pass. The next 14 s end at 29.5 s, before the second pass, and 1.5 s more
        // reach 31 s. That leaves room whether the second period is counted from 15 or from 15.5.
        _save.Host.StepSeconds(13f);
        // The 0 is the default that Initialize stored; the new balance of 75 is still only in
        // memory.
        Assert.Equal(0, PlayerPrefs.GetInt("CurrencyAmount"));
        Assert.Equal(EmptyList, PlayerPrefs.GetString("KeyCollectedLevels"));

        _save.Host.StepSeconds(2.5f);
        Assert.Equal(75, PlayerPrefs.GetInt("CurrencyAmount"));
        Assert.Equal("{\"_list\":[6]}", PlayerPrefs.GetString("KeyCollectedLevels"));

        PlayerData.CurrencyAmount = 80;
        _save.Host.StepSeconds(14f);
        Assert.Equal(75, PlayerPrefs.GetInt("CurrencyAmount"));
        _save.Host.StepSeconds(1.5f);
        Assert.Equal(80, PlayerPrefs.GetInt("CurrencyAmount"));
    }

    [Fact]
    public void PausingAndQuitting_SaveAtOnce_ResumingDoesNot()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        // Pause and quit reach PlayerStats through this component, so it has to exist before the
        // host sends them.
        new GameObject("app").AddComponent<SavesOnPauseAndQuit>();
        _save.Host.Step(2);

        PlayerData.PlayerLevel = 4;
        _save.Host.Pause(true);
        Assert.Equal(4, PlayerPrefs.GetInt("PlayerLevel"));

        // Resuming must not save: 5 stays in memory and the store keeps the 4 written by the
        // pause.
        PlayerData.PlayerLevel = 5;
        _save.Host.Pause(false);
        Assert.Equal(4, PlayerPrefs.GetInt("PlayerLevel"));

        PlayerData.PlayerLevel = 6;
        // Quitting skips the wait for the timer, so the last value, 6, is stored at once.
        _save.Host.Quit();
        Assert.Equal(6, PlayerPrefs.GetInt("PlayerLevel"));
    }

    /// <summary>
    /// The first four rows lie below the minimum of their stat and are raised to it, for example -5
    /// to 0 for the balance and 1 to 2 for the key interval. The last row shows that the largest
    /// int passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("CurrencyAmount", -5, 0)]
    [InlineData("KeyLevelInterval", 1, 2)]
    [InlineData("LeaderboardLeagueTypeIndex", -7, -1)]
    [InlineData("PlayerLevel", 0, 1)]
    [InlineData("CurrencyAmount", int.MaxValue, int.MaxValue)]
    public void WritesBelowTheMinimum_StoreTheMinimum(string key, int written, int stored)
    {
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerStats.Set(key, written);
        Assert.Equal(stored, PlayerStats.Get<int>(key));

        PlayerStats.SaveDirtyStats();
        // The fallback 12345 matches no row, so a missing entry cannot pass as a stored minimum.
        Assert.Equal(stored, PlayerPrefs.GetInt(key, 12345));
    }

    [Fact]
    public void StoredValuesOutsideTheBounds_AreReplacedByTheDefault_AndWritesAreClamped()
    {
        // Writing through PlayerPrefs goes past the clamp in PlayerStats, which is how a value
        // outside the bounds gets into the store at all.
        PlayerPrefs.SetInt("CurrencyAmount", -40);
        PlayerPrefs.SetInt("KeyLevelInterval", 0);

        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(0, PlayerData.CurrencyAmount);
        Assert.Equal(2, PlayerData.KeyLevelInterval);
        // The warning names the key, the entry found, the allowed range and the default taken in
        // its place.
        Assert.True(_save.Log.Contains(LogSeverity.Warning, "CurrencyAmount: the save holds Int entry holding integer \"-40\", which is outside 0 to 2147483647; the default 0 is used instead"));
        // The default replaces the bad entry during Initialize itself; no save pass has run yet.
        Assert.Equal(0, PlayerPrefs.GetInt("CurrencyAmount", 12345));
        Assert.Equal(0, PlayerStats.GetMin<int>("CurrencyAmount"));
        Assert.Equal(int.MaxValue, PlayerStats.GetMax<int>("CurrencyAmount"));

        // A write made after loading is clamped to the minimum of 2 and does not fall back with a
        // warning as a bad stored entry does.
        PlayerData.KeyLevelInterval = 1;
        Assert.Equal(2, PlayerData.KeyLevelInterval);
    }

    [Fact]
    public void AWriteOfTheCurrentValue_NeitherDirtiesNorRaisesChanged_ButTheBalanceEventStillFires()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        var stat = PlayerData.Stats[StatKeys.CurrencyAmount];
        var statChanged = 0;
        var balanceEvents = 0;
        // The two counters separate the stat's own event, raised on a real change, from the
        // balance event, raised by each assignment to the property.
        stat.Changed += () => statChanged++;
        PlayerData.OnCurrencyAmountChanged += () => balanceEvents++;

        // The balance is already 0, so the stat stays clean and silent, yet the balance event is
        // still raised, giving (0, 1).
        PlayerData.CurrencyAmount = 0;
        Assert.False(stat.IsDirty);
        Assert.Equal((0, 1), (statChanged, balanceEvents));

        // A real change raises both events, giving (1, 2), and marks the stat dirty while the
        // store still holds 0.
        PlayerData.CurrencyAmount = 10;
        Assert.True(stat.IsDirty);
        Assert.Equal((1, 2), (statChanged, balanceEvents));
        Assert.Equal(0, PlayerPrefs.GetInt("CurrencyAmount"));

        PlayerStats.SaveDirtyStats();
        Assert.False(stat.IsDirty);
        // Saving clears the dirty mark without raising Changed, so listeners do not take a save
        // for a new value.
        Assert.Equal(1, statChanged);
        Assert.Equal(10, PlayerPrefs.GetInt("CurrencyAmount"));
    }

    [Fact]
    public void SkinSetters_AnnounceTheValuePassedIn()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        var heard = new List<string>();
        PlayerData.OnBallSkinChanged += id => heard.Add($"ball {id}");
        PlayerData.OnBalloonSkinChanged += id => heard.Add($"balloon {id}");
        PlayerData.OnTrailSkinChanged += id => heard.Add($"trail {id}");

        PlayerData.SelectedBallSkin = 3;
        PlayerData.SelectedBalloonSkin = 0;
        // A trail id of -2 is below the minimum: the event carries -2 as passed in, while the stat
        // stores 0. Listeners that need the stored id have to read the property.
        PlayerData.SelectedTrailSkin = -2;

        Assert.Equal(new[] { "ball 3", "balloon 0", "trail -2" }, heard);
        Assert.Equal((3, 0, 0), (PlayerData.SelectedBallSkin, PlayerData.SelectedBalloonSkin, PlayerData.SelectedTrailSkin));
        // Balloon skin 0 was already selected, so it is announced but leaves nothing to save.
        Assert.False(PlayerData.Stats[StatKeys.SelectedBalloonSkin].IsDirty);
    }

    [Fact]
    public void MutatingACollection_DirtiesItsStatAtOnce_AndTheNextPassWritesTheNewJson()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        var stat = (StringStat)PlayerData.Stats[StatKeys.LevelStarInfo];
        var changed = 0;
        stat.Changed += () => changed++;

        // Add and the indexer each raise Changed once, which makes the count 2. The stat's text
        // follows at once, with Two replaced by Three and so 3 stored for key 1.
        PlayerData.LevelStarInfo.Add(1, StarInfo.Two);
        PlayerData.LevelStarInfo[1] = StarInfo.Three;
        Assert.True(stat.IsDirty);
        Assert.Equal(2, changed);
        Assert.Equal("{\"_keys\":[1],\"_values\":[3]}", stat.Current);
        // The store keeps the empty dictionary until a save pass runs, even though the stat's own
        // text has already changed.
        Assert.Equal(EmptyDict, PlayerPrefs.GetString("LevelStarInfo"));

        PlayerStats.SaveDirtyStats();
        Assert.Equal("{\"_keys\":[1],\"_values\":[3]}", PlayerPrefs.GetString("LevelStarInfo"));

        // Removing a value that is not in the list returns false and changes nothing, so the stat
        // must stay clean.
        Assert.False(PlayerData.KeyCollectedLevels.Remove(42));
        Assert.False(PlayerData.Stats[StatKeys.KeyCollectedLevels].IsDirty);
    }

    [Fact]
    public void LoadingASave_KeepsTheCollectionObjectsCallersAlreadyHold()
    {
        // The entries are stored before Initialize so that it finds a save to load and does not
        // seed the defaults.
        PlayerPrefs.SetString("KeyCollectedLevels", "{\"_list\":[4,9]}");
        PlayerPrefs.SetString("LevelStarInfo", "{\"_keys\":[1,2],\"_values\":[3,1]}");
        // These references are taken before loading, and through the stats because the properties
        // would throw at this point.
        var levels = PlayerData.Stats[StatKeys.KeyCollectedLevels].Get<ObservableList<int>>();
        var stars = PlayerData.Stats[StatKeys.LevelStarInfo].Get<ObservableDict<int, StarInfo>>();

        PlayerStats.Initialize(PlayerData.Stats);

        // Loading has to fill the existing collections in place. If it created new ones, code
        // already holding a reference would read stale contents and its changes would not be
        // saved.
        Assert.Same(levels, PlayerData.KeyCollectedLevels);
        Assert.Same(stars, PlayerData.LevelStarInfo);
        Assert.Equal(new[] { 4, 9 }, levels);
        Assert.Equal(new Dictionary<int, StarInfo> { [1] = StarInfo.Three, [2] = StarInfo.One }, stars);
        Assert.False(PlayerData.Stats[StatKeys.KeyCollectedLevels].IsDirty);

        // The early reference still drives its stat: adding 12 through it marks the stat dirty,
        // and the pass writes 4, 9, 12.
        levels.Add(12);
        PlayerStats.SaveDirtyStats();
        Assert.Equal("{\"_list\":[4,9,12]}", PlayerPrefs.GetString("KeyCollectedLevels"));
    }

    [Fact]
    public void AStoredBareArray_IsNotReadAtStartUp_AndIsReplacedByTheDefault()
    {
        // This is valid JSON, but a list is stored as an object with a _list member, so the text
        // counts as unreadable.
        PlayerPrefs.SetString("KeyCollectedLevels", "[1,2]");

        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Empty(PlayerData.KeyCollectedLevels);
        Assert.True(_save.Log.Contains(LogSeverity.Warning, "KeyCollectedLevels: the save holds String entry holding text \"[1,2]\", which does not parse"));
        // The empty list is written over the bad text during Initialize, so the next start finds
        // an entry it can read.
        Assert.Equal(EmptyList, PlayerPrefs.GetString("KeyCollectedLevels"));
    }

    [Fact]
    public void PropertiesBeforeInitialize_Fail()
    {
        // A getter that returned a default here could pass for the player's real progress, so
        // reading too early is an error.
        Assert.Throws<InvalidOperationException>(() => PlayerData.CurrencyAmount);
        Assert.Throws<InvalidOperationException>(() => PlayerData.LevelStarInfo);
    }

    /// <summary>
    /// Reads one stored entry as the given type. The boxed result is compared by type and value, so
    /// an entry of the wrong type fails the caller's comparison.
    /// </summary>
    private static object Entry(string key, Type type)
    {
        // Sentinel defaults: an entry of another type reads as the default, so these also check the entry type.
        if (type == typeof(int))
        {
            return PlayerPrefs.GetInt(key, int.MinValue + 1);
        }

        if (type == typeof(bool))
        {
            // A bool has no spare value to act as a sentinel, so the entry is read with both
            // defaults. A real bool gives the same answer twice; an entry of another type gives
            // true and then false, and the text returned instead equals no bool.
            return PlayerPrefs.HasKey(key) && PlayerPrefs.GetBool(key, true) == PlayerPrefs.GetBool(key, false)
                ? PlayerPrefs.GetBool(key)
                : "not a bool entry";
        }

        return PlayerPrefs.GetString(key, "not a string entry");
    }

    /// <summary>
    /// Sets the progress that AssertProgress expects, so the two must be changed together. Each
    /// value differs from its default in FreshSave, which exposes a stat that was not saved or
    /// loaded. Initialize must have run, and the collections must be empty because the entries are
    /// added to them.
    /// </summary>
    internal static void WriteProgress()
    {
        PlayerData.CurrencyAmount = 1234;
        PlayerData.PlayerLevel = 17;
        PlayerData.FirstLevelCompleted = true;
        PlayerData.Vibration = false;
        PlayerData.LeaderboardLeagueIndex = 3;
        PlayerData.LeaderboardPosition = 12;
        PlayerData.CollectedKeyCount = 2;
        PlayerData.IsFirstLevelTutorialWatched = true;
        PlayerData.IsFirstAutoMapShown = true;
        PlayerData.HapticEnabled = false;
        PlayerData.SoundEnabled = false;
        PlayerData.FirstChestPopupShown = true;
        PlayerData.SelectedBalloonSkin = 5;
        PlayerData.SelectedBallSkin = 6;
        PlayerData.SelectedTrailSkin = 7;
        PlayerData.KeyLevelCounter = 1;
        PlayerData.LastKeyLevel = 9;
        PlayerData.KeyLevelInterval = 4;
        PlayerData.SurpriseBoxPremiumItemIndex = 8;
        PlayerData.KeyCollectedLevels.Add(4);
        PlayerData.KeyCollectedLevels.Add(9);
        // The second 9 checks that a list keeps duplicates through saving and loading.
        PlayerData.KeyCollectedLevels.Add(9);
        PlayerData.KeyLevels.Add(2);
        PlayerData.TutorialWatched = true;
        PlayerData.LevelStarInfo.Add(1, StarInfo.Three);
        PlayerData.LevelStarInfo.Add(2, StarInfo.One);
        PlayerData.LevelStarInfo.Add(3, StarInfo.Two);
        PlayerData.MapShowedCount = 11;
    }

    /// <summary>
    /// Compares through the properties, so it shows what the game would see after loading and needs
    /// Initialize to have run.
    /// </summary>
    internal static void AssertProgress()
    {
        Assert.Equal(1234, PlayerData.CurrencyAmount);
        Assert.Equal(17, PlayerData.PlayerLevel);
        Assert.True(PlayerData.FirstLevelCompleted);
        Assert.False(PlayerData.Vibration);
        Assert.Equal(3, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(12, PlayerData.LeaderboardPosition);
        Assert.Equal(2, PlayerData.CollectedKeyCount);
        Assert.True(PlayerData.IsFirstLevelTutorialWatched);
        Assert.True(PlayerData.IsFirstAutoMapShown);
        Assert.False(PlayerData.HapticEnabled);
        Assert.False(PlayerData.SoundEnabled);
        Assert.True(PlayerData.FirstChestPopupShown);
        Assert.Equal(5, PlayerData.SelectedBalloonSkin);
        Assert.Equal(6, PlayerData.SelectedBallSkin);
        Assert.Equal(7, PlayerData.SelectedTrailSkin);
        Assert.Equal(1, PlayerData.KeyLevelCounter);
        Assert.Equal(9, PlayerData.LastKeyLevel);
        Assert.Equal(4, PlayerData.KeyLevelInterval);
        Assert.Equal(8, PlayerData.SurpriseBoxPremiumItemIndex);
        Assert.Equal(new[] { 4, 9, 9 }, PlayerData.KeyCollectedLevels);
        Assert.Equal(new[] { 2 }, PlayerData.KeyLevels);
        Assert.True(PlayerData.TutorialWatched);
        // Keys and values are compared as two sequences, so the order in which the levels were
        // added has to survive the round trip too.
        Assert.Equal(new[] { 1, 2, 3 }, PlayerData.LevelStarInfo.Keys);
        Assert.Equal(new[] { StarInfo.Three, StarInfo.One, StarInfo.Two }, PlayerData.LevelStarInfo.Values);
        Assert.Equal(11, PlayerData.MapShowedCount);
    }

    /// <summary>Saves on pause and quit the way the game's application controller does.</summary>
    internal sealed class SavesOnPauseAndQuit : Behaviour
    {
        /// <summary>
        /// The status is passed on for both pause and resume, so the choice not to save on resume
        /// is made in PlayerStats.
        /// </summary>
        protected override void OnApplicationPause(bool pauseStatus) => PlayerStats.OnPauseStateChanged(pauseStatus);

        protected override void OnApplicationQuit() => PlayerStats.OnAppQuit();
    }
}
