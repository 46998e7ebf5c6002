/*
 * Turns a ball entering this trigger into a hit on the balloon found among its parents at wake-up;
 * other colliders are ignored.
 */
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The volume of a balloon that a ball pops it through.</summary>
public sealed class BalloonTrigger : Behaviour
{
    private BalloonBehaviour? _balloonBehaviour;

    public void Pop() => _balloonBehaviour?.Pop();

    protected override void Awake() => _balloonBehaviour = GetComponentInParent<BalloonBehaviour>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = BallController.Of(other);
        if (ball is null)
        {
            return;
        }

        Pop();
        // The hit is counted first; only a multiple-hit balloon is then also pushed.
        if (_balloonBehaviour is MultipleHitBalloonBehaviour multiple)
        {
            multiple.ForceApply(ball);
        }
    }
}
