using Game.Scripts.Data;
using Microsoft.Data.Sqlite;
using Platform.Logging;
using Platform.Storage;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Data;

/// <summary>
/// A save whose entry was edited by hand or damaged: that stat falls back to its default with a warning naming the key,
/// the default is written over the entry, and the rest of the progress loads as it was.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    private const string EmptyList = "{\"_list\":[]}";
    private const string EmptyDict = "{\"_keys\":[],\"_values\":[]}";

    /// <summary>The progress saved before one entry is damaged: key and what it holds.</summary>
    private static readonly (string Key, object Value)[] Progress =
    {
        ("CurrencyAmount", 250),
        ("PlayerLevel", 7),
        ("KeyLevelInterval", 3),
        ("LeaderboardLeagueTypeIndex", 2),
        ("SoundEnabled", false),
        ("TutorialWatched", true),
        ("KeyCollectedLevels", "{\"_list\":[3,5]}"),
        ("LevelStarInfo", "{\"_keys\":[1,2],\"_values\":[3,1]}"),
    };

    private readonly SaveFolder _save = new();

    public void Dispose() => _save.Dispose();

    // The entry as another program (or a bad disk) left it: the type tag (1 int, 4 bool, 5 text) and the stored value.
    public static TheoryData<string, int, string, object> DamagedEntries() => new()
    {
        { "PlayerLevel", 5, "'seven'", 1 },
        { "PlayerLevel", 1, "'12'", 1 },
        { "PlayerLevel", 1, "3.5", 1 },
        { "PlayerLevel", 1, "0", 1 },
        { "PlayerLevel", 1, "-3", 1 },
        { "PlayerLevel", 1, "1099511627776", 1 },
        { "CurrencyAmount", 1, "4294967396", 0 },
        { "CurrencyAmount", 1, "-40", 0 },
        { "CurrencyAmount", 2, "99", 0 },
        { "KeyLevelInterval", 1, "0", 2 },
        { "LeaderboardLeagueTypeIndex", 1, "-2", -1 },
        { "SoundEnabled", 4, "7", true },
        { "TutorialWatched", 4, "-1", false },
        { "TutorialWatched", 1, "1", false },
        { "KeyCollectedLevels", 5, "'{\"_list\":[3,'", EmptyList },
        { "KeyCollectedLevels", 5, "'{\"_list\":[\"three\"]}'", EmptyList },
        { "KeyCollectedLevels", 1, "3", EmptyList },
        { "LevelStarInfo", 5, "'not json'", EmptyDict },
        { "LevelStarInfo", 5, "'{\"_keys\":[1,2],\"_values\":\"x\"}'", EmptyDict },
        { "LevelStarInfo", 5, "x'00ff'", EmptyDict },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntry_IsReplacedByItsDefault_WithAWarningNamingTheKey_AndTheRestIsKept(string key, int type, string stored, object expected)
    {
        SaveProgress();
        Damage(key, type, stored);

        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(expected, Value(key));
        var warning = Assert.Single(_save.Log.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("the save holds", StringComparison.Ordinal));
        Assert.Contains(key + ": the save holds ", warning.Message, StringComparison.Ordinal);
        Assert.Contains("is used instead", warning.Message, StringComparison.Ordinal);
        foreach (var (other, value) in Progress)
        {
            if (other != key)
            {
                Assert.Equal(value, Value(other));
            }
        }

        // The default went into the file at once: the next start reads it without a word.
        _save.Restart();
        using var log = new MemoryLogSink();
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(expected, Value(key));
        Assert.DoesNotContain(log.Lines, l => l.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void ADamagedLevel_StartsTheGameOnLevelOne_NotOnAWrappedNumber()
    {
        SaveProgress();
        Damage("PlayerLevel", 1, "0");

        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal(250, PlayerData.CurrencyAmount);
        Assert.Equal(StarInfo.Three, PlayerData.LevelStarInfo[1]);
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerLevel", 12345));
    }

    private static object Value(string key) => PlayerData.Stats[key] switch
    {
        IntStat s => s.Current,
        BoolStat s => s.Current,
        StringStat s => s.Current,
        var s => throw new InvalidOperationException(s.GetType().Name),
    };

    private void SaveProgress()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerData.CurrencyAmount = 250;
        PlayerData.PlayerLevel = 7;
        PlayerData.KeyLevelInterval = 3;
        PlayerData.LeaderboardLeagueIndex = 2;
        PlayerData.SoundEnabled = false;
        PlayerData.TutorialWatched = true;
        PlayerData.KeyCollectedLevels.Add(3);
        PlayerData.KeyCollectedLevels.Add(5);
        PlayerData.LevelStarInfo.Add(1, StarInfo.Three);
        PlayerData.LevelStarInfo.Add(2, StarInfo.One);
        PlayerStats.SaveDirtyStats();
        _save.Restart();
    }

    /// <summary>Rewrites one entry in the closed file with plain SQL, as another program would.</summary>
    private void Damage(string key, int type, string stored)
    {
        PlayerPrefs.Close();
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _save.FilePath, Pooling = false }.ToString()))
        {
            connection.Open();
            using var update = connection.CreateCommand();
            update.CommandText = $"UPDATE prefs SET type = {type}, value = {stored} WHERE key = $key;";
            update.Parameters.AddWithValue("$key", key);
            Assert.Equal(1, update.ExecuteNonQuery());
        }

        _save.Restart();
    }
}
