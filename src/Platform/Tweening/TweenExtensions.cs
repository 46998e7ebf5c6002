namespace Platform.Tweening;

/// <summary>
/// Control of one tween. Safe on null and on killed tweens (they do nothing); a tween inside a sequence is
/// controlled through its sequence, so these leave it alone.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// Stops the tween for good and runs OnKill. With <paramref name="complete"/> it first jumps to its end
    /// (the end of the running loop when it loops forever) and runs OnComplete; without, the value stays.
    /// </summary>
    public static void Kill(this Tween? t, bool complete = false)
    {
        if (!Controllable(t))
        {
            return;
        }

        if (complete)
        {
            t!.GotoEnd();
        }

        t!.KillNow();
    }

    /// <summary>Jumps to the end and runs OnComplete; the tween is then killed unless auto-kill is off.</summary>
    public static void Complete(this Tween? t)
    {
        if (!Controllable(t))
        {
            return;
        }

        t!.GotoEnd();
        if (t._autoKill && t.IsCompleted)
        {
            t.KillNow();
        }
    }

    public static T Pause<T>(this T t)
        where T : Tween?
    {
        if (Controllable(t))
        {
            t!._playing = false;
        }

        return t;
    }

    public static T Play<T>(this T t)
        where T : Tween?
    {
        if (Controllable(t))
        {
            t!._playing = true;
        }

        return t;
    }

    public static void TogglePause(this Tween? t)
    {
        if (Controllable(t))
        {
            t!._playing = !t._playing;
        }
    }

    /// <summary>Back to the start value and playing from the beginning (with the delay unless told otherwise).</summary>
    public static void Restart(this Tween? t, bool includeDelay = true)
    {
        if (Controllable(t))
        {
            t!.Rewind(includeDelay);
            t._playing = true;
        }
    }

    public static bool IsActive(this Tween? t) => t is not null && !t.IsKilled;

    /// <summary>Alive, not paused and not yet complete.</summary>
    public static bool IsPlaying(this Tween? t) => Controllable(t) && t!._playing && !t.IsCompleted;

    public static bool IsComplete(this Tween? t) => t is not null && t.IsCompleted;

    private static bool Controllable(Tween? t) => t is not null && !t.IsKilled && t._parent is null;
}
