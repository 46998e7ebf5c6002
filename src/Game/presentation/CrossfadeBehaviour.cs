using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>The full-screen cover that hides every level change: fades in, lets the caller swap the level, fades out.</summary>
public sealed class CrossfadeBehaviour : SingletonBehaviour<CrossfadeBehaviour>
{
    private readonly QorLog _log = new("CrossfadeBehaviour", DebugLevels.Debug);

    public float CrossfadeIn = 0.35f;

    public float CrossfadeOut = 0.35f;

    public Image? _image;

    public Color _openColor;

    public Color _closeColor;

    private bool _triggered;
    private Tween? _tween;

    /// <summary>The tinted image; without one configured, the cover's own image, whose colour becomes the open colour.</summary>
    public Image Image
    {
        get
        {
            if (_image is null)
            {
                _image = GetComponent<Image>() ?? throw new InvalidOperationException("The cross-fade cover has no image");
                _openColor = _image.color;
                _closeColor = _openColor with { a = 0 };
            }

            return _image;
        }
    }

    public void BeginTransition(Action? transitionActiveCallback)
    {
        _log.Debug("Begin TRANSITION");
        var image = Image;
        FinishRunningFade();
        image.color = _closeColor;

        // Also after a start-up reveal that was killed before it finished.
        image.raycastTarget = true;
        _triggered = true;
        gameObject.SetActive(true);
        _tween = Fade(image, _openColor, CrossfadeIn).OnComplete(() =>
        {
            _tween = null;
            transitionActiveCallback?.Invoke();
        });
    }

    public void EndTransition(Action? transitionCompleteCallback)
    {
        _log.Debug("End TRANSITION");
        var image = Image;
        FinishRunningFade();

        // A half-faded cover fades out in half the time.
        var duration = CrossfadeOut * image.color.a;
        _tween = Fade(image, _closeColor, duration).OnComplete(() =>
        {
            _tween = null;
            gameObject.SetActive(false);
            transitionCompleteCallback?.Invoke();
        });
    }

    /// <summary>
    /// Uncovers a screen that something else hid: the cover starts shown and fades out as <see cref="EndTransition"/>
    /// does, but lets the pointer through, so what it uncovers takes input at once.
    /// </summary>
    public void RevealFromLoading(Action? transitionCompleteCallback)
    {
        var image = Image;
        FinishRunningFade();
        image.color = _openColor;
        image.raycastTarget = false;
        _triggered = true;
        gameObject.SetActive(true);
        EndTransition(() =>
        {
            image.raycastTarget = true;
            transitionCompleteCallback?.Invoke();
        });
    }

    // The cover rests hidden until a transition shows it.
    protected override void OnAwake()
    {
        if (!_triggered)
        {
            gameObject.SetActive(false);
        }
    }

    private static Tween Fade(Image image, Color target, float duration) =>
        DOTween.To(() => image.color, c => image.color = c, target, duration)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(image);

    private void FinishRunningFade()
    {
        var running = _tween;
        _tween = null;
        if (running.IsActive())
        {
            running.Kill(complete: true);
        }
    }
}
