/*
 * Opens a gate when a ball enters its trigger. OnTriggerEnter switches off the barrier's collider
 * and renderer, restarts the sparkle and tweens the moving wall, skipping whichever of these is
 * not assigned. Nothing here closes the gate again, and each further ball entry repeats the steps.
 */
using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A gate: when a ball enters its volume, its barrier vanishes, its sparkle shows and its wall swings to the
/// target position.
/// </summary>
public sealed class LimitingWallBehaviour : MechanicBaseBehaviour
{
    public Transform? _movingWall;

    public Vector3 _movingWallTargetPosition;

    public float _moveDuration = 0.6f;

    public float _moveDelay;

    public MeshRenderer? _breakableWallMeshRenderer;

    public Collider? _breakableWallCollider;

    public GameObject? _particle;

    public LimitingWallBehaviour()
    {
        _mechanicType = MechanicType.LimitingWall;
    }

    /// <summary>
    /// Read from the barrier's collider, so it turns true before the wall has finished moving, and
    /// stays false when no collider is assigned.
    /// </summary>
    public bool IsOpen => _breakableWallCollider is not null && !_breakableWallCollider.enabled;

    protected override void Awake() => _particle?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (BallController.Of(other) is null)
        {
            return;
        }

        if (_breakableWallCollider is not null)
        {
            _breakableWallCollider.enabled = false;
        }

        if (_breakableWallMeshRenderer is not null)
        {
            _breakableWallMeshRenderer.enabled = false;
        }

        if (_particle is not null)
        {
            // Shown again, the sparkle plays again.
            _particle.SetActive(false);
            _particle.SetActive(true);
        }

        if (_movingWall is not null)
        {
            // Ends a move still running from an earlier entry, so two tweens never drive the wall
            // together; the new one starts from where the wall stands.
            DOTween.Kill(_movingWall);
            _movingWall.DOLocalMove(_movingWallTargetPosition, _moveDuration).SetEase(Ease.OutBounce).SetDelay(_moveDelay);
        }
    }
}
