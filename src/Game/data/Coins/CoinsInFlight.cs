using Platform;

namespace Game.Scripts.Data;

/// <summary>
/// Coins already in the wallet whose flight to the counter is still on screen: the counter shows the stored balance
/// less these, so it rises as the coins land, while the save already holds them.
/// </summary>
public static class CoinsInFlight
{
    private static readonly EngineValue<int> _amount = new(initial: 0);
    private static readonly EngineEvent _changed = new();

    /// <summary>Raised when coins take off or land.</summary>
    public static event Action? Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public static int Amount => _amount.Value;

    /// <summary>The balance the counter should show now.</summary>
    public static int ShownBalance => Math.Max(0, Wallet.Coins - _amount.Value);

    /// <summary><paramref name="amount"/> stored coins start their flight.</summary>
    public static void TakeOff(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        _amount.Value += amount;
        _changed.Raise();
    }

    /// <summary><paramref name="amount"/> coins of an earlier take-off reach the counter (or their flight is gone).</summary>
    public static void Land(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        _amount.Value = Math.Max(0, _amount.Value - amount);
        _changed.Raise();
    }
}
