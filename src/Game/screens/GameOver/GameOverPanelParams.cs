using Game.Scripts.Controllers;
using QorvexNavigation;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Panels;

/// <summary>What the game-over panel opens with: a level end the session has recorded.</summary>
public sealed class GameOverPanelParams : PanelParams
{
    public GameOverPanelParams(LevelOutcome outcome)
        : base(GameContentTypes.GameOverPanel)
    {
        Outcome = outcome ?? throw new ArgumentNullException(nameof(outcome));
    }

    public LevelOutcome Outcome { get; }

    public bool IsSuccess => Outcome.IsSuccess;

    public StarInfo StarInfo => Outcome.Stars;

    /// <summary>The base reward, already in the wallet.</summary>
    public int EarnedCoin => Outcome.BaseReward;
}
