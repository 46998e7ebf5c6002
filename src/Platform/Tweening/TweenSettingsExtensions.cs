namespace Platform.Tweening;

/// <summary>
/// Settings and callbacks, chained after a tween is created (<c>t.DOMove(p, 1).SetEase(Ease.Linear).OnComplete(f)</c>).
/// Each returns the tween; on null or a killed tween it does nothing. A callback replaces the one set before.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._ease = ease;
            t._customEase = null;
            t._overshoot = float.NaN;
            t._period = 0;
        }

        return t;
    }

    /// <summary>An ease with a custom overshoot (Back) or amplitude (Elastic).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!.SetEase(ease);
            t!._overshoot = overshoot;
        }

        return t;
    }

    /// <summary>An Elastic ease with a custom amplitude and period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!.SetEase(ease);
            t!._overshoot = amplitude;
            t._period = period;
        }

        return t;
    }

    /// <summary>A custom curve from progress (0 to 1) to eased fraction; it is only asked for values strictly between.</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease)
        where T : Tween?
    {
        ArgumentNullException.ThrowIfNull(ease);
        if (Editable(t))
        {
            t!._customEase = ease;
        }

        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._loops = loops;
            t._loopType = loopType;
        }

        return t;
    }

    /// <summary>Waits this many seconds (of the tween's own time base) before starting.</summary>
    public static T SetDelay<T>(this T t, float delay)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._delay = Math.Max(0, delay);
        }

        return t;
    }

    /// <summary>The duration given becomes a speed in units (or degrees) per second: the time is distance ÷ speed.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._speedBased = speedBased;
        }

        return t;
    }

    /// <summary>The end value is counted from the start value (a move by, rather than a move to).</summary>
    public static T SetRelative<T>(this T t, bool relative = true)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._relative = relative;
        }

        return t;
    }

    /// <summary>Every value written is rounded to whole units (half away from zero).</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._snapping = snapping;
        }

        return t;
    }

    /// <summary>With true, the tween runs on real (unscaled) time: it keeps playing while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._unscaled = isIndependentUpdate;
        }

        return t;
    }

    /// <summary>How fast this tween's time runs against its time base (1: as is).</summary>
    public static T SetTimeScale<T>(this T t, float timeScale)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._timeScale = float.IsFinite(timeScale) ? Math.Max(0, timeScale) : 1f;
        }

        return t;
    }

    /// <summary>With false, the tween stays after completing (to be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._autoKill = autoKill;
        }

        return t;
    }

    public static T SetTarget<T>(this T t, object? target)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._target = target;
        }

        return t;
    }

    public static T SetId<T>(this T t, object? id)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._id = id;
        }

        return t;
    }

    public static T OnStart<T>(this T t, Action? action)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._onStart = action;
        }

        return t;
    }

    public static T OnUpdate<T>(this T t, Action? action)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._onUpdate = action;
        }

        return t;
    }

    public static T OnStepComplete<T>(this T t, Action? action)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._onStepComplete = action;
        }

        return t;
    }

    public static T OnComplete<T>(this T t, Action? action)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._onComplete = action;
        }

        return t;
    }

    public static T OnKill<T>(this T t, Action? action)
        where T : Tween?
    {
        if (Editable(t))
        {
            t!._onKill = action;
        }

        return t;
    }

    private static bool Editable(Tween? t) => t is not null && !t.IsKilled;
}
