using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>Turns by <see cref="_rotateDirection"/> degrees about its local axes every <see cref="_duration"/> seconds, for ever.</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 _rotateDirection = new(0, 0, 90);

    public float _duration = 1f;

    protected override void Awake() =>
        transform.DOLocalRotate(_rotateDirection, _duration, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

    protected override void OnDestroy() => DOTween.Kill(transform);
}
