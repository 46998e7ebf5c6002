using System.Collections;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Behaviours;

/// <summary>
/// An invisible goal volume: a ball entering it two seconds after a throw wins the level a second later. Both
/// waits are counted in physics steps, so the same throw wins at the same step at any frame rate.
/// </summary>
public sealed class LevelCompleteTrigger : Behaviour
{
    public const float ArmSeconds = 2f;
    public const float WinSeconds = 1f;

    private readonly Action _onBallReleased;
    private readonly WaitForFixedSeconds _armWait = new(ArmSeconds);
    private readonly WaitForFixedSeconds _winWait = new(WinSeconds);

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

        level.IsCompleted = true;
        StartCoroutine(Win(level));
    }

    private void OnBallReleased() => StartCoroutine(Arm());

    private IEnumerator Arm()
    {
        yield return _armWait;
        CanTrigger = true;
    }

    private IEnumerator Win(LevelBehaviour level)
    {
        yield return _winWait;
        if (level.IsAlive())
        {
            level.CompleteLevel(true);
        }
    }
}
