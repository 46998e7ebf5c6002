using System.Collections;
using Platform.Logging;

namespace Platform.Coroutines;

/// <summary>
/// Steps every running routine at its point of the frame. A routine runs its first step at once,
/// inside <c>StartCoroutine</c>; afterwards it resumes where its last yield says:
/// <list type="bullet">
/// <item><c>null</c> (or any other value): the routine point of the next frame;</item>
/// <item><see cref="WaitForFixedUpdate"/>: after the next fixed step;</item>
/// <item><see cref="WaitForFixedSeconds"/>: after the fixed step that completes the wait, counted in steps;</item>
/// <item><see cref="WaitForSeconds"/> / <see cref="WaitForSecondsRealtime"/>: the first routine point at or after the deadline in game / real time;</item>
/// <item><see cref="CustomYieldInstruction"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>): the first routine point, from the next frame, where it stops waiting;</item>
/// <item>a <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/> (started at once): the first routine point after it ends;</item>
/// <item><see cref="WaitForEndOfFrame"/>: the end of this frame (the next one if already there).</item>
/// </list>
/// A routine that throws is logged and ends (its handle says <see cref="Coroutine.Failed"/>); a routine
/// waiting on it resumes as it would after a normal end.
/// </summary>
public static class CoroutineScheduler
{
    private static readonly List<Coroutine> _running = new();
    private static int _pass;
    private static bool _needsCompaction;

    static CoroutineScheduler() => EngineScope.OnReset(Reset);

    /// <summary>Routines not yet ended (tests and diagnostics read it).</summary>
    public static int RunningCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++)
            {
                n += _running[i].IsDone ? 0 : 1;
            }

            return n;
        }
    }

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner.IsPendingDestroy || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive or destroyed");
            return new Coroutine(owner, routine) { IsDone = true };
        }

        return Launch(owner, routine);
    }

    public static void Stop(Coroutine? routine)
    {
        if (routine is not null)
        {
            End(routine);
        }
    }

    /// <summary>Stops the routine of <paramref name="owner"/> that runs this very enumerator.</summary>
    public static void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null || owner.RunningRoutines == 0)
        {
            return;
        }

        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && c.Owner == owner && ReferenceEquals(c.Routine, routine))
            {
                End(c);
            }
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines == 0)
        {
            return;
        }

        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && c.Owner == owner)
            {
                End(c);
            }
        }
    }

    internal static void ResumeAfterFixedUpdate() => Pass(Coroutine.WaitKind.FixedUpdate);

    internal static void ResumeFrame() => Pass(Coroutine.WaitKind.NextFrame);

    internal static void ResumeEndOfFrame() => Pass(Coroutine.WaitKind.EndOfFrame);

    private static void Reset()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            _running[i].IsDone = true;
            if (_running[i].Owner is { } owner)
            {
                owner.RunningRoutines = 0;
            }
        }

        _running.Clear();
        _pass = 0;
        _needsCompaction = false;
    }

    private static Coroutine Launch(Behaviour? owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        _running.Add(c);
        if (owner is not null)
        {
            owner.RunningRoutines++;
        }

        Advance(c);
        return c;
    }

    private static void Pass(Coroutine.WaitKind phase)
    {
        _pass++;
        var pass = _pass;
        var frame = Time.frameCount;

        // Routines started or re-queued during this pass wait for the next one.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && IsDue(c, phase, pass, frame))
            {
                Advance(c);
            }
        }

        if (_needsCompaction)
        {
            _needsCompaction = false;
            var write = 0;
            for (var read = 0; read < _running.Count; read++)
            {
                if (!_running[read].IsDone)
                {
                    _running[write++] = _running[read];
                }
            }

            _running.RemoveRange(write, _running.Count - write);
        }
    }

    private static bool IsDue(Coroutine c, Coroutine.WaitKind phase, int pass, int frame)
    {
        switch (c.Wait)
        {
            case Coroutine.WaitKind.FixedUpdate:
                return phase == Coroutine.WaitKind.FixedUpdate && c.WaitPass != pass;
            case Coroutine.WaitKind.FixedSeconds:
                return phase == Coroutine.WaitKind.FixedUpdate && Time.CompletedFixedSteps >= c.WaitSteps;
            case Coroutine.WaitKind.EndOfFrame:
                return phase == Coroutine.WaitKind.EndOfFrame && c.WaitPass != pass;
        }

        if (phase != Coroutine.WaitKind.NextFrame || frame <= c.WaitFrame)
        {
            return false;
        }

        switch (c.Wait)
        {
            case Coroutine.WaitKind.GameSeconds:
                return Time.time >= c.WaitUntilTime;
            case Coroutine.WaitKind.RealSeconds:
                return Time.realtimeSinceStartup >= c.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !c.WaitCustom!.keepWaiting;
                }
                catch (Exception e)
                {
                    Fail(c, e);
                    return false;
                }

            case Coroutine.WaitKind.Routine:
                return c.WaitRoutine!.IsDone;
            default:
                return true;
        }
    }

    private static void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Fail(c, e);
            return;
        }

        if (c.IsDone)
        {
            return; // stopped itself, or its owner went away, during the step
        }

        if (!more)
        {
            End(c);
            return;
        }

        c.WaitFrame = Time.frameCount;
        c.WaitPass = _pass;
        c.WaitCustom = null;
        c.WaitRoutine = null;
        switch (c.Routine.Current)
        {
            case WaitForEndOfFrame:
                c.Wait = Coroutine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                c.Wait = Coroutine.WaitKind.FixedUpdate;
                break;
            case WaitForFixedSeconds f:
                c.Wait = Coroutine.WaitKind.FixedSeconds;
                c.WaitSteps = Time.CompletedFixedSteps + f.Steps(Time.fixedDeltaTime);
                break;
            case WaitForSeconds s:
                c.Wait = Coroutine.WaitKind.GameSeconds;
                c.WaitUntilTime = Time.time + s.seconds;
                break;
            case WaitForSecondsRealtime r:
                c.Wait = Coroutine.WaitKind.RealSeconds;
                c.WaitUntilTime = Time.realtimeSinceStartup + r.waitTime;
                break;
            case CustomYieldInstruction custom:
                c.Wait = Coroutine.WaitKind.Custom;
                c.WaitCustom = custom;
                break;
            case Coroutine other:
                c.Wait = Coroutine.WaitKind.Routine;
                c.WaitRoutine = other;
                break;
            case IEnumerator nested:
                c.Wait = Coroutine.WaitKind.Routine;
                c.WaitRoutine = Launch(c.Owner, nested);
                break;
            default:
                c.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private static void Fail(Coroutine c, Exception e)
    {
        var owner = c.Owner is { IsDestroyed: false } o ? $" on '{o.gameObject.name}'" : "";
        Log.Error($"Routine {c.Routine.GetType().Name}{owner} failed: {e}");
        c.Failed = true;
        End(c);
    }

    private static void End(Coroutine c)
    {
        if (c.IsDone)
        {
            return;
        }

        c.IsDone = true;
        c.WaitCustom = null;
        c.WaitRoutine = null;
        _needsCompaction = true;
        if (c.Owner is not null)
        {
            c.Owner.RunningRoutines--;
        }
    }
}
