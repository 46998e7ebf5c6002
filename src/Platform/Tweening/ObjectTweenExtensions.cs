namespace Platform.Tweening;

/// <summary>Control of every tween whose target is this object (a transform, an image, a material).</summary>
public static class ObjectTweenExtensions
{
    /// <summary>Kills this object's tweens, completing them first when asked; returns how many.</summary>
    public static int DOKill(this Platform.Object target, bool complete = false) => DOTween.Kill(target, complete);

    public static int DOComplete(this Platform.Object target) => DOTween.Complete(target);

    public static int DOPause(this Platform.Object target) => DOTween.Pause(target);

    public static int DOPlay(this Platform.Object target) => DOTween.Play(target);

    public static int DORestart(this Platform.Object target) => DOTween.Restart(target);
}
