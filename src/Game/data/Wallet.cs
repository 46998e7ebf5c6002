using VoskStats;

namespace Game.Scripts.Data;

/// <summary>
/// The player's coins, keys and skins, and the purchases made with them. Every change of them goes through here and
/// is in the save when the call returns; counters, coin flights and reveals only show what is already stored. A
/// purchase charges and grants in one transaction, and several changes made inside one <see cref="Transaction"/>
/// reach the save together, so a process killed at any instant keeps the whole of it or none.
/// </summary>
public static class Wallet
{
    /// <summary>Keys a watched video adds to an open surprise box.</summary>
    public const int VideoKeys = 3;

    /// <summary>The stored coin balance.</summary>
    public static int Coins => PlayerData.CurrencyAmount;

    /// <summary>Keys held towards the next surprise box, or still to spend in the open one.</summary>
    public static int Keys => PlayerData.CollectedKeyCount;

    /// <summary>Opens a change of several things that is committed as one when disposed.</summary>
    public static StatsCommit Transaction() => StatsCommit.Begin();

    /// <summary>Adds <paramref name="amount"/> coins (0 or more); the balance stops at the largest int.</summary>
    public static void AddCoins(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        using var commit = StatsCommit.Begin();
        PlayerData.CurrencyAmount = (int)Math.Min(int.MaxValue, (long)PlayerData.CurrencyAmount + amount);
    }

    /// <summary>Takes <paramref name="amount"/> coins when the balance holds them; false, and nothing changes, otherwise.</summary>
    public static bool TrySpendCoins(int amount)
    {
        if (amount < 0 || PlayerData.CurrencyAmount < amount)
        {
            return false;
        }

        using var commit = StatsCommit.Begin();
        PlayerData.CurrencyAmount -= amount;
        return true;
    }

    /// <summary>A key found on <paramref name="level"/>.</summary>
    public static void AddKey(int level)
    {
        using var commit = StatsCommit.Begin();
        PlayerData.LastKeyLevel = level;
        PlayerData.CollectedKeyCount += 1;
        PlayerData.KeyCollectedLevels.Add(level);
    }

    /// <summary>Keys bought for the open surprise box (a watched video): no level found them.</summary>
    public static void AddKeys(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var commit = StatsCommit.Begin();
        PlayerData.CollectedKeyCount += count;
    }

    /// <summary>Spends one key when one is held; false, and nothing changes, otherwise.</summary>
    public static bool TrySpendKey()
    {
        if (PlayerData.CollectedKeyCount <= 0)
        {
            return false;
        }

        using var commit = StatsCommit.Begin();
        PlayerData.CollectedKeyCount -= 1;
        return true;
    }

    /// <summary>Unlocks <paramref name="skin"/> (and equips it when asked).</summary>
    public static void GrantSkin(SkinBaseData skin, bool equip)
    {
        ArgumentNullException.ThrowIfNull(skin);
        using var commit = StatsCommit.Begin();
        skin.Unlock();
        if (equip)
        {
            skin.Equip();
        }
    }

    /// <summary>
    /// Buys <paramref name="skin"/> for <paramref name="price"/> coins: charged, unlocked and equipped together. False,
    /// and nothing changes, when the balance is short or the skin is already owned.
    /// </summary>
    public static bool TryBuySkin(SkinBaseData skin, int price)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.IsUnlocked() || price < 0 || PlayerData.CurrencyAmount < price)
        {
            return false;
        }

        using var commit = StatsCommit.Begin();
        PlayerData.CurrencyAmount -= price;
        GrantSkin(skin, equip: true);
        return true;
    }

    /// <summary>
    /// Opens one chest of the surprise box: a key spent, and <paramref name="coins"/> and <paramref name="skin"/> (when
    /// given, unlocked and equipped) granted together. False, and nothing changes, without a key.
    /// </summary>
    public static bool TryOpenChest(int coins, SkinBaseData? skin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coins);
        using var commit = StatsCommit.Begin();
        if (!TrySpendKey())
        {
            return false;
        }

        AddCoins(coins);
        if (skin is not null && skin.IsLocked())
        {
            GrantSkin(skin, equip: true);
        }

        return true;
    }

    /// <summary>
    /// Closes the surprise box: it is no longer owed, keys left unspent go with it, the next box offers the next
    /// prize, and the first box's guarantee is used up.
    /// </summary>
    public static void FinishSurpriseBox()
    {
        using var commit = StatsCommit.Begin();
        PlayerData.SurpriseBoxPending = false;
        PlayerData.CollectedKeyCount = 0;
        PlayerData.FirstChestPopupShown = true;
        PlayerData.SurpriseBoxPremiumItemIndex += 1;
    }
}
