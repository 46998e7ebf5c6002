using System.Numerics;
using Platform;
using Platform.Tweening;

namespace QorvexNavigation;

/// <summary>
/// The grow and shrink of popups and overlays. They run on real time, so screens still animate while the game
/// is paused or slowed; a new animation replaces the view's running one, so a view never completes twice.
/// </summary>
internal static class ViewAnimations
{
    public const float ShrunkScale = 0.3f;
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.2f;

    public static void Grow(Transform view, Action onComplete)
    {
        view.DOKill();
        view.DOScale(Vector3.One, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(onComplete);
    }

    public static void Shrink(Transform view, Action onComplete)
    {
        view.DOKill();
        view.DOScale(ShrunkScale, CloseSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(onComplete);
    }

    public static void Stop(Transform view) => view.DOKill();
}
