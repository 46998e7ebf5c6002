/*
 * Pulses a hand until the next touch or a call to OnFinish. Both routes drop the listener and mark
 * the tutorial finished; the base then hides it and reports on a later frame. A touch also stops
 * the pulse at once, without waiting for that frame.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Views.Elements;

/// <summary>A pulsing hand that waits for the next touch.</summary>
public sealed class TapTutorial : TutorialBase
{
    public Vector3 _initialScale = Vector3.One;

    private readonly Action<Vector2> _onPointerDown;
    private bool _listening;

    public TapTutorial()
    {
        _onPointerDown = OnPointerDown;
    }

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1);
        if (HandImage is not null)
        {
            // Ends any pulse left from an earlier run, which would otherwise compete for the same
            // scale.
            HandImage.DOKill();
            HandImage.localScale = _initialScale;
            // Yoyo plays each 0.6-second shrink backwards, so a full pulse takes 1.2 seconds at
            // speed 1.
            HandImage.DOScale(_initialScale * 0.8f, 0.6f / speedMultiplier).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }

        Listen(true);
    }

    public override void OnFinish()
    {
        Listen(false);
        base.OnFinish();
    }

    /// <summary>
    /// The event is static and would keep a reference to this destroyed tutorial.
    /// </summary>
    protected override void OnDestroy() => Listen(false);

    private void OnPointerDown(Vector2 position)
    {
        Listen(false);
        OnFinish();
        if (HandImage is not null)
        {
            HandImage.DOKill();
            HandImage.localScale = _initialScale;
        }
    }

    private void Listen(bool on)
    {
        if (on == _listening)
        {
            return;
        }

        _listening = on;
        if (on)
        {
            InputController.PointerDown += _onPointerDown;
        }
        else
        {
            InputController.PointerDown -= _onPointerDown;
        }
    }
}
