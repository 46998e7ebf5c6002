using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Popups;
using Platform;
using QorvexAd;
using QorvexNavigation;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Offers the power-up popup to a player who is stuck: when a level starts again after it was lost
/// <see cref="GameConfig.FirstFailPowerupThreshold"/> or <see cref="GameConfig.SecondFailPowerupThreshold"/>
/// times in a row. A win, or leaving for the map, starts the count over.
/// </summary>
public sealed class PowerupOffer : Behaviour
{
    private readonly Action _onGameStarted;
    private readonly Action<bool, bool> _onGameEnded;
    private int _lossesInARow;

    public PowerupOffer()
    {
        _onGameStarted = OnGameStarted;
        _onGameEnded = OnGameEnded;
    }

    public int LossesInARow => _lossesInARow;

    protected override void OnEnable()
    {
        InGameController.GameStarted += _onGameStarted;
        InGameController.GameEnded += _onGameEnded;
    }

    protected override void OnDisable()
    {
        InGameController.GameStarted -= _onGameStarted;
        InGameController.GameEnded -= _onGameEnded;
    }

    private void OnGameEnded(bool success, bool isExitFromMap)
    {
        _lossesInARow = success || isExitFromMap ? 0 : _lossesInARow + 1;
    }

    private void OnGameStarted()
    {
        var config = GameConfig.Instance;
        if (QorAdController.AreVideosOffered && _lossesInARow > 0 && (_lossesInARow == config.FirstFailPowerupThreshold || _lossesInARow == config.SecondFailPowerupThreshold))
        {
            Nav.Popup?.Open(new PowerupPopupParams());
        }
    }
}
