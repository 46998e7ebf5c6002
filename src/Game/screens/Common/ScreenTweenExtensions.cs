/*
 * Wraps DOTween.To and DOTween.ToAlpha in getter and setter closures over a piece's position, fill
 * or colour. Each tweener is returned, so callers such as GameOverPanel can chain easing, loops
 * and callbacks onto it.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Views;

/// <summary>Tween shortcuts for interface pieces; each tween's target is the piece, so killing the piece's tweens stops them.</summary>
public static class ScreenTweenExtensions
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The setter reads the position again at each step and replaces Y alone, so an X changed
    /// meanwhile is kept: at (40, 225), a step to 100 writes (40, 100).
    /// </summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.anchoredPosition.X, v => t.anchoredPosition = t.anchoredPosition with { X = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image);

    /// <summary>
    /// ToAlpha passes the whole colour through the closures but animates its alpha alone.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endAlpha, float duration) =>
        DOTween.ToAlpha(() => graphic.color, c => graphic.color = c, endAlpha, duration).SetTarget(graphic);
}
