using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// A hand-pointer tutorial of the interface: shown with its caption until it is finished, then hidden and reported
/// on the frame after (the gesture's frame has already been handled by the game).
/// </summary>
public abstract class TutorialBase : Behaviour
{
    public RectTransform? HandImage;

    public Text? Text;

    private int _finishedFrame;

    public float SpeedMultiplier { get; private set; } = 1f;

    /// <summary>The tutorial is finished.</summary>
    public bool IsClicked { get; private set; }

    public virtual void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        gameObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null)
        {
            Text.text = text;
        }

        CoroutineController.DoAfterCondition(() => IsClicked && Time.frameCount > _finishedFrame, () =>
        {
            gameObject.SetActive(false);
            KillTweens();
            onComplete?.Invoke();
        });
    }

    public virtual void OnFinish()
    {
        if (IsClicked)
        {
            return;
        }

        IsClicked = true;
        _finishedFrame = Time.frameCount;
    }

    /// <summary>Completes and ends the hand's animations.</summary>
    protected virtual void KillTweens()
    {
        if (HandImage is not null)
        {
            HandImage.DOKill(complete: true);
        }
    }
}
