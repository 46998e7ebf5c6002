/*
 * Tests that Wallet's purchases are all or nothing, both in memory and in the save file.
 * PlayerData's stats supply the balances, Wallet changes them, and FileEntries reads the SQLite
 * file through a connection of its own, so the assertions see what was committed and not what the
 * store holds in memory. FailWritesOf plants triggers in that file to break a single write, and
 * stepping the host's clock then drives the store's retry.
 */
using Game.Scripts.Data;
using Microsoft.Data.Sqlite;
using Platform.Storage;
using VoskStats;

namespace Game.Tests.Data;

public sealed class WalletTests : IDisposable
{
    private const int Price = 250;

    private readonly SaveFolder _save = new();
    /// <summary>
    /// The ID ends up in the preference key "BallSkin_7" and in the selected skin's value "7", both
    /// of which the expectations below spell out.
    /// </summary>
    private readonly BallSkinData _skin = new() { ID = 7, name = "Blade 7" };

    /// <summary>
    /// The field initializers run before this body, so the SaveFolder has already opened the store
    /// when the stats are read from it.
    /// </summary>
    public WalletTests() => PlayerStats.Initialize(PlayerData.Stats);

    public void Dispose() => _save.Dispose();

    /// <summary>What each refused call leaves behind: nothing, neither in memory nor in the file.</summary>
    public static TheoryData<string> Refusals => new() { "coins short", "no key", "skin short", "skin owned", "chest without a key", "negative price" };

    /// <summary>Purchases, each with the preference key whose write is made to fail.</summary>
    public static TheoryData<string, string> Purchases => new()
    {
        { "skin", "BallSkin_7" },
        { "skin", StatKeys.CurrencyAmount },
        { "chest", StatKeys.SelectedBallSkin },
        { "chest", StatKeys.CollectedKeyCount },
        { "box closed", StatKeys.SurpriseBoxPremiumItemIndex },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedCall_ChangesNothing(string refusal)
    {
        // One coin less than Price, so the coin refusals test the exact boundary. The owned skin
        // is offered for 0 instead, which leaves ownership as the reason for that refusal.
        PlayerData.CurrencyAmount = 249;
        PlayerData.CollectedKeyCount = refusal == "no key" || refusal == "chest without a key" ? 0 : 2;
        if (refusal == "skin owned")
        {
            _skin.Unlock();
        }

        // Flushes the setup first; otherwise its own unsaved changes would show up as pending keys
        // or as a difference from the snapshot.
        PlayerStats.SaveDirtyStats();
        var before = FileEntries(_save.FilePath);

        var done = refusal switch
        {
            "coins short" => Wallet.TrySpendCoins(250),
            "no key" => Wallet.TrySpendKey(),
            "skin short" => Wallet.TryBuySkin(_skin, Price),
            "skin owned" => Wallet.TryBuySkin(_skin, 0),
            "chest without a key" => Wallet.TryOpenChest(40, _skin),
            _ => Wallet.TryBuySkin(_skin, -1),
        };

        Assert.False(done);
        // No pending key means that nothing is waiting to reach the file later, which the
        // comparison of the file alone would miss.
        Assert.Empty(PlayerPrefs.PendingKeys);
        Assert.Equal(before, FileEntries(_save.FilePath));
        Assert.Equal(249, Wallet.Coins);
        Assert.Equal(refusal == "skin owned", _skin.IsUnlocked());
        Assert.Equal(0, PlayerData.SelectedBallSkin);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 10, 15)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void AddedCoins_StopAtTheLargestBalance(int balance, int added, int expected)
    {
        PlayerData.CurrencyAmount = balance;

        // The sum must not wrap: 2147483637 + 100 exceeds the int range and has to stop at
        // 2147483647. No save call follows, so AddCoins itself has to bring the balance into the
        // file.
        Wallet.AddCoins(added);

        Assert.Equal(expected, Wallet.Coins);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), FileEntries(_save.FilePath)[StatKeys.CurrencyAmount]);
        // A negative amount is a caller's error and throws, unlike the refusals above that return
        // false, and the balance stays as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wallet.AddCoins(-1));
        Assert.Equal(expected, Wallet.Coins);
    }

    [Fact]
    public void ABuyForTheWholeBalance_LeavesNoCoins_AndOwnsTheSkinEquipped()
    {
        PlayerData.CurrencyAmount = Price;

        Assert.True(Wallet.TryBuySkin(_skin, Price));

        _save.Restart();
        // Restart drops the loaded player data, so it has to be initialized again before the
        // balance and the selected skin can be read.
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(0, Wallet.Coins);
        Assert.True(_skin.IsUnlocked());
        Assert.Equal(_skin.ID, PlayerData.SelectedBallSkin);
    }

    /// <summary>
    /// The file refuses one write of the purchase: the whole purchase stays out of it (a kill then keeps none of it),
    /// and once the file takes writes again the retry brings in the whole of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchase_ReachesTheFileWhole_OrNotAtAll_WhenOneOfItsWritesFails(string purchase, string failingKey)
    {
        PlayerData.CurrencyAmount = 1000;
        PlayerData.CollectedKeyCount = 2;
        PlayerData.SurpriseBoxPending = true;
        PlayerStats.SaveDirtyStats();
        // Taken after the setup is saved and before the triggers exist, so it is the exact state
        // the file must still have after the failed purchase.
        var before = FileEntries(_save.FilePath);
        FailWritesOf(failingKey, true);

        switch (purchase)
        {
            case "skin":
                // The purchase succeeds for the player even though its write fails: the result
                // speaks for memory, and the failure shows up in PlayerPrefs.Fault.
                Assert.True(Wallet.TryBuySkin(_skin, Price));
                break;
            case "chest":
                Assert.True(Wallet.TryOpenChest(40, _skin));
                break;
            default:
                Wallet.FinishSurpriseBox();
                break;
        }

        Assert.NotEqual(SaveFault.None, PlayerPrefs.Fault);
        Assert.Equal(before, FileEntries(_save.FilePath));

        FailWritesOf(failingKey, false);
        // Goes one second past the retry interval, so the store tries again by itself; the test
        // makes no save call here.
        _save.Host.StepSeconds(PlayerPrefs.RetrySeconds + 1f);

        Assert.Equal(SaveFault.None, PlayerPrefs.Fault);
        var after = FileEntries(_save.FilePath);
        // The values follow from the setup: 1000 - 250 = 750 for the skin; 1000 + 40 = 1040 coins
        // and 2 - 1 = 1 key for the chest. Closing the box takes the keys to 0.
        var expected = purchase switch
        {
            "skin" => new Dictionary<string, string> { [StatKeys.CurrencyAmount] = "750", ["BallSkin_7"] = "1", [StatKeys.SelectedBallSkin] = "7" },
            "chest" => new Dictionary<string, string>
            {
                [StatKeys.CurrencyAmount] = "1040", [StatKeys.CollectedKeyCount] = "1", ["BallSkin_7"] = "1", [StatKeys.SelectedBallSkin] = "7",
            },
            _ => new Dictionary<string, string>
            {
                [StatKeys.SurpriseBoxPending] = "0", [StatKeys.CollectedKeyCount] = "0", [StatKeys.FirstChestPopupShown] = "1",
                [StatKeys.SurpriseBoxPremiumItemIndex] = "1",
            },
        };
        foreach (var (key, value) in expected)
        {
            Assert.True(after.TryGetValue(key, out var stored) && stored == value, $"{purchase}: {key} is {stored ?? "absent"} in the file, not {value}");
        }

        // Compares the entries the purchase should not touch, in both directions: none may change,
        // vanish or appear.
        Assert.Equal(before.Keys.Except(expected.Keys).ToDictionary(k => k, k => before[k]), after.Where(e => !expected.ContainsKey(e.Key)).ToDictionary());
    }

    private static Dictionary<string, string> FileEntries(string path)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // stands in the way when the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs;";
        using var rows = read.ExecuteReader();
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        while (rows.Read())
        {
            // The value column holds numbers as well as text, so everything is turned into
            // invariant text, which lets 750 be compared as "750".
            entries[rows.GetString(0)] = Convert.ToString(rows.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        }

        return entries;
    }

    // A trigger in the file itself, so the game's own connection meets the failure mid-transaction.
    private void FailWritesOf(string key, bool fail)
    {
        using var connection = new SqliteConnection($"Data Source={_save.FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A write may arrive as an insert or as an update, hence two triggers. ABORT undoes just
        // the failing statement and leaves the transaction open, so keeping the rest out of the
        // file is up to the store. The triggers stay until dropped, and the names are fixed, so
        // calls must alternate between true and false.
        command.CommandText = fail
            ? $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'injected'); END;"
              + $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'injected'); END;"
            : "DROP TRIGGER fail_insert; DROP TRIGGER fail_update;";
        command.ExecuteNonQuery();
    }
}
