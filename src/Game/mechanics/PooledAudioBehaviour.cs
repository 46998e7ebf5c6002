using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>Frees a pooled sound object one second (real time) after each spawn; its source plays on activation.</summary>
public sealed class PooledAudioBehaviour : Behaviour
{
    public const float ReturnDelay = 1f;

    private Sequence? _delayTween;
    private readonly Action _deactivate;

    public PooledAudioBehaviour()
    {
        _deactivate = Deactivate;
    }

    protected override void OnEnable()
    {
        // The pool makes its copies switched off, so every activation is a spawn.
        _delayTween.Kill();
        _delayTween = DOVirtual.DelayedCall(ReturnDelay, _deactivate);
    }

    protected override void OnDisable()
    {
        _delayTween.Kill();
        _delayTween = null;
    }

    private void Deactivate()
    {
        _delayTween = null;
        if (gameObject.activeSelf)
        {
            gameObject.SetActive(false);
        }
    }
}
