using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>A part that turns for ever: <see cref="_rotationVector"/> × 360° every <see cref="_rotationTransationTime"/> seconds.</summary>
public sealed class PlatformPartRotationBehaviour : Behaviour
{
    public float _rotationTransationTime = 5f;

    public Vector3 _rotationVector = new(0, 0, 1);

    private Sequence? _rotationSequence;

    // Killed when the part goes inactive, so it starts again each time the part comes back.
    protected override void OnEnable()
    {
        _rotationSequence = DOTween.Sequence()
            .Append(transform.DOLocalRotate(_rotationVector * 360f, _rotationTransationTime, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        _rotationSequence?.Kill();
        _rotationSequence = null;
    }
}
