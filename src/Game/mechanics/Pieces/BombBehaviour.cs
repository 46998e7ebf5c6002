/*
 * Reacts once to a ball entering the trigger. OnTriggerEnter hands over to Explode, which spawns
 * the effect beside the bomb, removes the bomb, then pops the balloons whose colliders lie in the
 * blast sphere. The _exploded flag keeps later entries from starting a second blast.
 */
using System.Numerics;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A bomb that explodes when a ball enters it, popping every balloon within its radius (a multiple-hit one twice).</summary>
public sealed class BombBehaviour : MechanicBaseBehaviour
{
    private static readonly Quaternion _effectRotation = Euler.ToQuaternion(new Vector3(-90, 0, 0));

    public GameObject? _explosionEffect;

    public LayerMask _balloonLayer;

    public float _explosionRadius = 3f;

    /// <summary>
    /// Reused result buffer for the overlap query, so one blast handles at most 64 colliders.
    /// </summary>
    private readonly Collider[] _hits = new Collider[64];
    private Collider? _collider;
    private bool _exploded;

    public BombBehaviour()
    {
        _mechanicType = MechanicType.Bomb;
    }

    protected override void Start() => _collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_exploded && BallController.Of(other) is not null)
        {
            Explode();
        }
    }

    private void Explode()
    {
        _exploded = true;
        var position = transform.position;
        if (_explosionEffect is not null)
        {
            var effect = Instantiate(_explosionEffect, position, _effectRotation, transform.parent);
            effect.SetActive(true);
        }

        Destroy(gameObject);
        var count = Physics.OverlapSphereNonAlloc(position, _explosionRadius, _hits, _balloonLayer, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            // The query can return the bomb's own collider, and a balloon once per collider it
            // has; IsPopped skips one already finished.
            if (hit == _collider || hit.GetComponentInParent<BalloonBehaviour>() is not { } balloon || balloon.IsPopped)
            {
                continue;
            }

            balloon.Pop();
            if (balloon is MultipleHitBalloonBehaviour)
            {
                balloon.Pop();
            }
        }
    }
}
