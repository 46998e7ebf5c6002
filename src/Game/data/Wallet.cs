using VoskStats;

namespace Game.Scripts.Data;

/// <summary>
/// The player's coins, keys and skins. Every change of them goes through here and is in the save when the call
/// returns; counters, coin flights and reveals only show what is already stored. Several changes made inside one
/// <see cref="Transaction"/> reach the save together.
/// </summary>
public static class Wallet
{
    /// <summary>The stored coin balance.</summary>
    public static int Coins => PlayerData.CurrencyAmount;

    /// <summary>Keys held towards the next surprise box.</summary>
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
}
