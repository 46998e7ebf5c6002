using System.Collections;
using Game.Scripts.Controllers;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The level clock: a throw that lasts longer than <see cref="_timeWait"/> seconds of game time speeds the game
/// up by <see cref="_increaseAmount"/> every second, <see cref="_increaseDuration"/> times (with the defaults up
/// to twice the normal speed). Every release starts its own count; the end or restart of the level stops them
/// all and puts the time scale back to 1. The seconds are counted in physics steps, so the game speeds up at the
/// same step of a throw at any frame rate.
/// </summary>
public sealed class TimeIncreaseBehaviour : Behaviour
{
    public float _timeWait = 15f;

    /// <summary>How many one-second steps a count raises the time scale by.</summary>
    public float _increaseDuration = 10f;

    public float _increaseAmount = 0.1f;

    private readonly WaitForFixedSeconds _waitOneSecond = new(1f);
    private readonly Action _onBallReleased;
    private readonly Action<bool, bool> _onGameEnded;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action _onGameRefresh;
    private bool _gameEnded;

    public TimeIncreaseBehaviour()
    {
        _onBallReleased = OnBallReleased;
        _onGameEnded = (_, _) => EndClock();
        _onLevelCompleted = _ => EndClock();
        _onGameRefresh = EndClock;
    }

    public bool IsGameEnded => _gameEnded;

    protected override void OnEnable()
    {
        BallInputController.OnBallReleased += _onBallReleased;
        InGameController.GameEnded += _onGameEnded;
        LevelBehaviour.LevelCompleted += _onLevelCompleted;
        InGameController.GameRefresh += _onGameRefresh;
    }

    protected override void OnDisable()
    {
        BallInputController.OnBallReleased -= _onBallReleased;
        InGameController.GameEnded -= _onGameEnded;
        LevelBehaviour.LevelCompleted -= _onLevelCompleted;
        InGameController.GameRefresh -= _onGameRefresh;
    }

    private void OnBallReleased()
    {
        if (!_gameEnded)
        {
            StartCoroutine(Count());
        }
    }

    private IEnumerator Count()
    {
        yield return new WaitForFixedSeconds(_timeWait);
        for (var i = 0; i < _increaseDuration; i++)
        {
            Time.timeScale += _increaseAmount;
            yield return _waitOneSecond;
        }
    }

    private void EndClock()
    {
        _gameEnded = true;
        StopAllCoroutines();
        Time.timeScale = 1f;
    }
}
