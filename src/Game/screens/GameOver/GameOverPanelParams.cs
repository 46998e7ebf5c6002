using QorvexNavigation;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Panels;

/// <summary>What the game-over panel opens with: the result, the stars, the base reward and what to do after the payout.</summary>
public sealed class GameOverPanelParams : PanelParams
{
    public GameOverPanelParams(bool isSuccess, StarInfo starInfo, int earnedCoin, Action? onCompleted)
        : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        StarInfo = starInfo;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    public bool IsSuccess { get; }

    public StarInfo StarInfo { get; }

    /// <summary>The base reward; -1 lets the panel choose it.</summary>
    public int EarnedCoin { get; set; }

    public Action? OnCompleted { get; }
}
