using Game.Scripts.Data;

namespace Game.Scripts.Views.Elements;

/// <summary>What one chest of the surprise box holds: its coins, and the box's best prize should it come out of this chest.</summary>
public sealed class SurpriseBoxData
{
    /// <summary>Always false: every chest opens with a key.</summary>
    public bool IsRewarded;

    public float RewardAmount;

    /// <summary>The skin offered as this box's best prize, or null when the best prize is coins.</summary>
    public SkinBaseData? SkinData;

    public bool IsMoneyPrize;

    public float MaxRewardAmount;
}
