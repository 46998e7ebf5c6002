using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A power-up below the ball: inactive until granted, then it waits for the next launch and works from there on
/// (each launch calls <see cref="Initialize"/>; a power-up that has started ignores later calls).
/// </summary>
public abstract class BallPowerup : Behaviour
{
    private readonly Action _onBallReleased;

    protected BallPowerup()
    {
        _onBallReleased = Initialize;
    }

    /// <summary>Starts working.</summary>
    public abstract void Initialize();

    protected override void OnEnable() => BallInputController.OnBallReleased += _onBallReleased;

    protected override void OnDisable() => BallInputController.OnBallReleased -= _onBallReleased;
}
