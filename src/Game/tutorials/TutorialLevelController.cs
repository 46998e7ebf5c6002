using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>
/// The tutorial level's hints: the drag hand until the first throw, then, when the ball reaches this volume, the
/// game freezes under the hold hand until the player touches the screen.
/// </summary>
public sealed class TutorialLevelController : Behaviour
{
    public const string DragText = "Drag And Release Anywhere To Pull the Blade";
    public const string HoldText = "Hold To Slow Down the Blade";

    /// <summary>Real seconds the hold hand stays after the touch that unfroze the game.</summary>
    public const float HoldHintLinger = 1f;

    private readonly Action _onBallReleased;
    private readonly Action<Vector2> _onPointerDown;
    private bool _frozen;

    public TutorialLevelController()
    {
        _onBallReleased = OnBallReleased;
        _onPointerDown = OnPointerDown;
    }

    /// <summary>The game is held still until the player touches the screen.</summary>
    public bool IsFrozen => _frozen;

    protected override void Start()
    {
        TutorialController.Instance?.Play(TutorialType.DragNonStop, null, DragText, 1);
        BallInputController.OnBallReleased += _onBallReleased;
    }

    protected override void OnDestroy()
    {
        BallInputController.OnBallReleased -= _onBallReleased;
        InputController.PointerDown -= _onPointerDown;
        if (_frozen)
        {
            _frozen = false;
            Time.timeScale = 1;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var own = GetComponent<Collider>();
        if (own is null || !own.enabled || other.GetComponentInParent<BallController>() is null)
        {
            return;
        }

        own.enabled = false;
        if (!GameConfig.Instance.IsSlowMechanicActive)
        {
            return;
        }

        TutorialController.Instance?.Play(TutorialType.HoldNonStop, null, HoldText, 1);
        _frozen = true;
        Time.timeScale = 0;
        InputController.PointerDown += _onPointerDown;
    }

    private void OnBallReleased()
    {
        BallInputController.OnBallReleased -= _onBallReleased;
        TutorialController.Instance?.StopActiveTutorial();
    }

    private void OnPointerDown(Vector2 position)
    {
        InputController.PointerDown -= _onPointerDown;
        _frozen = false;
        Time.timeScale = 1;
        CoroutineController.DoAfterGivenTime(HoldHintLinger, () => TutorialController.Instance?.StopActiveTutorial());
    }
}
