using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Helpers;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Says near the blade that a pull was too short to throw: it appears above the blade when a pull is cancelled and
/// fades after a moment of real time.
/// </summary>
public sealed class PullHint : Behaviour
{
    public const string PullFurtherText = "Pull further to throw";
    public const float ShownSeconds = 1.6f;
    public const float FadeSeconds = 0.35f;

    /// <summary>Canvas units between the blade and the hint's centre.</summary>
    public const float AboveBlade = 150f;

    public GameObject? _card;
    public Text? _label;
    public CanvasGroup? _group;

    private readonly Action<Vector3> _onPullCancelled;

    public PullHint()
    {
        _onPullCancelled = Show;
    }

    /// <summary>The text on screen, or null while hidden.</summary>
    public string? Shown => _card is not null && _card.activeSelf && _label is not null ? _label.text : null;

    public void Show(Vector3 bladeWorld)
    {
        if (_label is null || _card is null || transform is not RectTransform rect)
        {
            return;
        }

        _label.text = PullFurtherText;
        _card.SetActive(true);
        if (GameHelper.MainCamera is { } camera && rect.parent is RectTransform area)
        {
            // From the blade's place on screen to the hint's place in the panel, kept inside the panel.
            var viewport = camera.WorldToViewportPoint(bladeWorld);
            var size = area.rect.size;
            var x = Math.Clamp((viewport.X - 0.5f) * size.X, -(size.X * 0.5f) + 280f, (size.X * 0.5f) - 280f);
            var y = Math.Clamp(((viewport.Y - 0.5f) * size.Y) + AboveBlade, -(size.Y * 0.5f) + 80f, (size.Y * 0.5f) - 80f);
            rect.anchoredPosition = new Vector2(x, y);
        }

        if (_group is not null)
        {
            DOTween.Kill(_group);
            _group.alpha = 1f;
            DOVirtual.Float(1f, 0f, FadeSeconds, a => _group.alpha = a).SetDelay(ShownSeconds).SetUpdate(true).SetTarget(_group)
                .OnComplete(() => _card.SetActive(false));
        }
    }

    protected override void OnEnable() => BallInputController.PullCancelled += _onPullCancelled;

    protected override void OnDisable()
    {
        BallInputController.PullCancelled -= _onPullCancelled;
        _card?.SetActive(false);
    }
}
