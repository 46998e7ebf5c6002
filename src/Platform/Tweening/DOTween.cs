namespace Platform.Tweening;

/// <summary>
/// The tween library's entry point: generic tweens through a getter and a setter, sequences, and control of
/// running tweens by target, id or all at once. Shortcuts for transforms are in <see cref="TransformTweenExtensions"/>.
/// </summary>
public static class DOTween
{
    private static Ease _defaultEase = Ease.OutQuad;

    static DOTween()
    {
        TweenManager.EnsureRegistered();
    }

    /// <summary>The ease of every new tween that sets none; OutQuad after every engine reset.</summary>
    public static Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>
    /// Tweens any value from what <paramref name="getter"/> reads when the tween starts to <paramref name="endValue"/>,
    /// writing it through <paramref name="setter"/>. T needs a <see cref="TweenMath{T}"/> (built in: float, int,
    /// Vector2, Vector3, Vector4, Quaternion, Color). Give the tween a target with <c>SetTarget</c> to kill it with that object.
    /// </summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var math = TweenMath<T>.Default
            ?? throw new InvalidOperationException($"{typeof(T).Name} values cannot be tweened: set TweenMath<{typeof(T).Name}>.Default first");
        return new Tweener<T>(getter, setter, endValue, duration, math);
    }

    /// <summary>Tweens only the alpha of a colour read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().a, a => setter(getter() with { a = a }), endAlpha, duration);
    }

    /// <summary>An empty sequence, already playing: fill it in the same frame.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), complete ? TweenOp.KillAndComplete : TweenOp.Kill);

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and completes.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Apply(null, complete ? TweenOp.KillAndComplete : TweenOp.Kill);

    public static int Complete(object targetOrId) => TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), TweenOp.Complete);

    public static int Pause(object targetOrId) => TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), TweenOp.Pause);

    public static int Play(object targetOrId) => TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), TweenOp.Play);

    public static int Restart(object targetOrId) => TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), TweenOp.Restart);

    /// <summary>True when a tween with this target or id is playing (not paused, not complete).</summary>
    public static bool IsTweening(object targetOrId) => TweenManager.Apply(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), TweenOp.CountPlaying) > 0;

    public static int TotalPlayingTweens() => TweenManager.Apply(null, TweenOp.CountPlaying);

    /// <summary>Tweens alive (playing, paused, or complete and kept), sequences counted once.</summary>
    public static int TotalActiveTweens() => TweenManager.Count;
}
