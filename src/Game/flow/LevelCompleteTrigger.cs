/*
 * Listens for ball releases while enabled, arms itself after a delay, and lets the first ball to
 * enter mark the enclosing LevelBehaviour completed and, a second later, end it as won.
 */
using Platform;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>An invisible goal volume: a ball entering it two seconds after a throw wins the level.</summary>
public sealed class LevelCompleteTrigger : Behaviour
{
    private readonly Action _onBallReleased;

    public LevelCompleteTrigger()
    {
        _onBallReleased = OnBallReleased;
    }

    public bool CanTrigger { get; private set; }

    protected override void OnEnable()
    {
        BallInputController.OnBallReleased += _onBallReleased;
        if (GetComponent<Renderer>() is { } ownRenderer)
        {
            ownRenderer.enabled = false;
        }
    }

    protected override void OnDisable()
    {
        BallInputController.OnBallReleased -= _onBallReleased;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CanTrigger || other.GetComponentInParent<BallController>() is null)
        {
            return;
        }

        var level = GetComponentInParent<LevelBehaviour>();
        if (level is null || level.IsCompleted)
        {
            return;
        }

        // Set before the wait, so another collider entering during that second is turned away
        // above; CompleteLevel can still run, as it checks its own finished flag.
        level.IsCompleted = true;
        CoroutineController.DoAfterGivenTime(1f, () =>
        {
            // The level may be destroyed during the wait.
            if (level.IsAlive())
            {
                level.CompleteLevel(true);
            }
        });
    }

    private void OnBallReleased()
    {
        CoroutineController.DoAfterGivenTime(2f, () => CanTrigger = true);
    }
}
