/*
 * Runs a chain of two tweens from Start: the pool grows to a random size in half a second, then
 * its material fades out over ten, and the end of the fade destroys the object.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>The short-lived splat left where a ball was destroyed: it spreads, fades and removes itself.</summary>
public sealed class DeathEffectController : Behaviour
{
    public GameObject? _bloodPool;

    protected override void Start()
    {
        if (_bloodPool is null)
        {
            Destroy(gameObject);
            return;
        }

        var pool = _bloodPool.transform;
        pool.localScale = Vector3.Zero;
        pool.localRotation = Euler.ToQuaternion(90, Random.Range(-180f, 180f), 0);
        var size = new Vector3(Random.Range(4f, 7.5f), Random.Range(4f, 7.5f), 1f);
        pool.DOScale(size, 0.5f).OnComplete(() =>
        {
            if (_bloodPool.GetComponent<Renderer>()?.material is not { } material)
            {
                Destroy(gameObject);
                return;
            }

            // InQuart keeps the splat visible for long: halfway, at 5 seconds, only 0.5^4, about
            // 6%, of the alpha change is done.
            DOTween.ToAlpha(() => material.color, c => material.color = c, 0f, 10f)
                .SetEase(Ease.InQuart)
                .SetTarget(material)
                .OnComplete(() => Destroy(gameObject));
        });
    }

    protected override void OnDestroy()
    {
        // Stops the growth if the object goes before it is complete.
        _bloodPool?.transform.DOKill();
    }
}
