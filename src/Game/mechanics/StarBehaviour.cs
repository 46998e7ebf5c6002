/*
 * Animates the bar's fill towards the share of balloons popped and derives the stars from the fill
 * as it moves, not from the event's numbers. LevelBehaviour.OnStarChanged starts a tween; each
 * tween update goes through OnFillUpdate and GetInfo to CheckStarVisibility, which acts only when
 * the level differs from _starInfo. ResetStars clears fill, stars and _starInfo together, and
 * OnEnable runs it before subscribing.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The star progress bar of the in-game panel: fills as balloons pop and lights up to three stars by the
/// star rule applied to the fill shown; from one star on the done button is offered.
/// </summary>
public partial class StarBehaviour : Behaviour
{
    /// <summary>The bar spans this far either side of its centre, in reference pixels.</summary>
    public const float BarHalfWidth = 200f;

    public GameObject? _toggleObject;

    public Image? _fillImage;

    public RectTransform? _star1;

    /// <summary>
    /// StarBarBuilder puts this mark at 0.75 × 400 - 200 = 100, matching the 0.75 limit in GetInfo;
    /// change the two together.
    /// </summary>
    public RectTransform? _star2;

    public RectTransform? _star3;

    public Image? _star1Fill;

    public Image? _star2Fill;

    public Image? _star3Fill;

    /// <summary>
    /// The level last shown. It keeps a star's sound and pop from starting again on every tween
    /// update.
    /// </summary>
    private StarInfo _starInfo;
    private readonly QorLog _log = new("StarBehaviour", DebugLevels.Debug);
    private readonly Action<int, int> _onStarChanged;
    private readonly Action _onFillUpdate;

    public StarBehaviour()
    {
        _onStarChanged = OnStarChanged;
        _onFillUpdate = OnFillUpdate;
    }

    public float Fill => _fillImage?.fillAmount ?? 0f;

    public void ResetStars()
    {
        _starInfo = StarInfo.None;
        if (_toggleObject is not null)
        {
            // Ends a running show or hide, including the hide's pending deactivation; the bar's
            // scale and active state are not set here.
            _toggleObject.transform.DOKill();
        }

        if (_fillImage is not null)
        {
            // The tween must end before the fill is cleared, or its next update would write over
            // the 0.
            DOTween.Kill(_fillImage);
            _fillImage.fillAmount = 0;
        }

        _star1Fill?.gameObject.SetActive(false);
        _star2Fill?.gameObject.SetActive(false);
        _star3Fill?.gameObject.SetActive(false);
    }

    public void ToggleStar(bool state)
    {
        if (_toggleObject is null)
        {
            return;
        }

        var bar = _toggleObject.transform;
        // A hide still running would otherwise deactivate the bar on completion, even after a new
        // call to show it.
        bar.DOKill();
        if (state)
        {
            _toggleObject.SetActive(true);
            bar.localScale = Vector3.Zero;
            bar.DOScale(1f, 0.5f).SetEase(Ease.InBack);
        }
        else
        {
            // The bar stays active until it has shrunk, so the hide can be seen.
            bar.DOScale(0f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => _toggleObject.SetActive(false));
        }
    }

    public void CheckStarVisibility(StarInfo s)
    {
        if (s == _starInfo)
        {
            return;
        }

        _starInfo = s;
        switch (s)
        {
            case StarInfo.None:
                _star1Fill?.gameObject.SetActive(false);
                _star2Fill?.gameObject.SetActive(false);
                _star3Fill?.gameObject.SetActive(false);
                break;
            case StarInfo.One:
                Light(_star1Fill, 1);
                InGamePanel.Find()?.ToggleDoneButton(true);
                break;
            case StarInfo.Two:
                Light(_star2Fill, 2);
                break;
            case StarInfo.Three:
                Light(_star3Fill, 3);
                break;
            default:
                _log.Debug("Something Imposter", nameof(CheckStarVisibility));
                break;
        }
    }

    /// <summary>Puts the first star mark at the one-star threshold along the bar.</summary>
    public void ChangeStar1Position()
    {
        if (_star1 is not null)
        {
            // The factor 4 is the bar's width over 100 %, 2 × 200 / 100, so 25 % lands at -100 and
            // 50 % at 0. It must follow BarHalfWidth if that changes.
            _star1.anchoredPosition = new Vector2((GameConfig.Instance.OneStarPercent * 4f) - BarHalfWidth, _star1.anchoredPosition.Y);
        }
    }

    protected override void Start() => ChangeStar1Position();

    protected override void OnEnable()
    {
        ResetStars();
        LevelBehaviour.OnStarChanged += _onStarChanged;
    }

    protected override void OnDisable() => LevelBehaviour.OnStarChanged -= _onStarChanged;

    private void OnStarChanged(int current, int total)
    {
        if (_fillImage is not { } fill)
        {
            return;
        }

        // Two tweens must not write the same fill. This finds the earlier one because SetTarget
        // below ties each tween to the image.
        DOTween.Kill(fill);
        // The cast keeps the division fractional: 3 left of 10 gives a goal of 0.7, where
        // whole-number division would give 1. The tween starts from the fill now shown.
        DOTween.To(() => fill.fillAmount, v => fill.fillAmount = v, 1f - ((float)current / total), 0.3f)
            .SetTarget(fill)
            .OnUpdate(_onFillUpdate);
    }

    /// <summary>
    /// GetInfo expects what is left, so the fill is inverted with a total of 1: a fill of 0.75
    /// passes 0.25 and comes back as two stars.
    /// </summary>
    private void OnFillUpdate() => CheckStarVisibility(GetInfo(1f - Fill, 1f));

    private static void Light(Image? star, int number)
    {
        if (star is null)
        {
            return;
        }

        // Comes after the null check, so a star without an image makes no sound either.
        SoundController.PlayStar(number);
        star.gameObject.SetActive(true);
        var t = star.transform;
        t.DOKill();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 1f).SetEase(Ease.OutBack, 5f);
    }
}
