/*
 * Holds the strings that tie each PlayerData property to its stat: CreateStats registers the stat
 * under the key, and the property reads and writes through the same constant. A new key therefore
 * needs an entry in that table as well as a property. The text names the saved entry, so altering
 * it would cut players off from the progress stored under the old text.
 */
namespace Game.Scripts.Data;

/// <summary>The keys of the player's persisted progress; each is the name of its entry in the preferences store.</summary>
public static class StatKeys
{
    public const string CurrencyAmount = "CurrencyAmount";
    public const string PlayerLevel = "PlayerLevel";
    public const string FirstLevelCompleted = "FirstLevelCompleted";
    public const string Vibration = "Vibration";
    /// <summary>
    /// PlayerData exposes this one as LeaderboardLeagueIndex, without "Type".
    /// </summary>
    public const string LeaderboardLeagueTypeIndex = "LeaderboardLeagueTypeIndex";
    public const string LeaderboardPosition = "LeaderboardPosition";
    public const string CollectedKeyCount = "CollectedKeyCount";
    public const string IsFirstLevelTutorialWatched = "IsFirstLevelTutorialWatched";
    public const string IsFirstAutoMapShown = "IsFirstAutoMapShown";
    public const string HapticEnabled = "HapticEnabled";
    public const string SoundEnabled = "SoundEnabled";
    public const string MusicEnabled = "MusicEnabled";
    public const string FirstChestPopupShown = "FirstChestPopupShown";
    public const string SelectedBalloonSkin = "SelectedBalloonSkin";
    public const string SelectedBallSkin = "SelectedBallSkin";
    public const string SelectedTrailSkin = "SelectedTrailSkin";
    public const string KeyLevelCounter = "KeyLevelCounter";
    public const string LastKeyLevel = "LastKeyLevel";
    public const string KeyLevelInterval = "KeyLevelInterval";
    public const string SurpriseBoxPremiumItemIndex = "SurpriseBoxPremiumItemIndex";
    /// <summary>
    /// Registered as a list of integers; its property has no setter, so changes go through the list
    /// itself.
    /// </summary>
    public const string KeyCollectedLevels = "KeyCollectedLevels";
    public const string KeyLevels = "KeyLevels";
    public const string TutorialWatched = "TutorialWatched";
    /// <summary>
    /// Registered as a dictionary stat, saved as one JSON text for all levels.
    /// </summary>
    public const string LevelStarInfo = "LevelStarInfo";
    public const string MapShowedCount = "MapShowedCount";
    public const string SurpriseBoxPending = "SurpriseBoxPending";
}
