/*
 * Loops a press animation on the hand and its marker until a touch or the game finishes it.
 * Animate starts the base's wait, the tween sequence and, if FinishesOnGesture allows, the touch
 * listener. OnFinish only marks the end; on a later frame the base hides the object, calls
 * KillTweens and reports completion.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Views.Elements;

/// <summary>A hand that presses down while a marker under it grows, until the player touches the screen.</summary>
public class HoldTutorial : TutorialBase
{
    /// <summary>The marker that grows while the hand presses.</summary>
    public Transform? holdPoint;

    public Vector3 _initialScale = Vector3.One;

    private readonly Action<Vector2> _onPointerDown;
    private Sequence? _sequence;
    private bool _listening;

    public HoldTutorial()
    {
        _onPointerDown = OnPointerDown;
    }

    /// <summary>Whether a touch finishes the tutorial (the non-stop variant waits for the game).</summary>
    protected virtual bool FinishesOnGesture => true;

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        // The base receives 1, so SpeedMultiplier stays 1 and the real speed only shortens the
        // tweens below.
        base.Animate(onComplete, text, 1);
        ResetScales();
        if (HandImage is not null && holdPoint is not null)
        {
            var s = speedMultiplier;
            // At speed 1 a loop lasts 0.9 + 0.9 + 0.5 + 0.6 = 2.9 seconds; at speed 2 it lasts
            // 1.7, as the pause is not scaled. The loop ignores the time scale.
            _sequence = DOTween.Sequence()
                .Append(HandImage.DOScale(_initialScale * 0.9f, 0.9f / s).SetEase(Ease.Linear))
                .Append(holdPoint.DOScale(_initialScale * 1.5f, 0.9f / s).SetEase(Ease.Linear))
                .AppendInterval(0.5f)
                .Append(HandImage.DOScale(_initialScale, 0.6f / s).SetEase(Ease.Linear))
                .Join(holdPoint.DOScale(_initialScale, 0.6f / s).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart)
                .SetUpdate(true)
                .SetTarget(HandImage);
        }

        Listen(FinishesOnGesture);
    }

    public override void OnFinish()
    {
        Listen(false);
        base.OnFinish();
    }

    protected override void KillTweens()
    {
        base.KillTweens();
        _sequence?.Kill();
        _sequence = null;
        holdPoint?.DOKill();
        // A killed tween leaves the scale where it stopped, so the reset comes last.
        ResetScales();
    }

    protected override void OnDestroy() => Listen(false);

    private void OnPointerDown(Vector2 position)
    {
        Listen(false);
        OnFinish();
        _sequence?.Kill();
        _sequence = null;
        ResetScales();
    }

    private void ResetScales()
    {
        if (HandImage is not null)
        {
            HandImage.localScale = _initialScale;
        }

        if (holdPoint is not null)
        {
            holdPoint.localScale = _initialScale;
        }
    }

    private void Listen(bool on)
    {
        // Repeated calls change nothing, so the handler is never subscribed twice.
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
