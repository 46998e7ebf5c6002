using Platform.Logging;

namespace Platform.Tweening;

/// <summary>
/// Holds every running tween and advances them in the tween phase of the frame, each by this frame's game
/// time or, for tweens set to unscaled time, real time. A tween created while tweens are being advanced (in a
/// callback) first moves in the next frame. A tween whose target object was destroyed is killed without
/// completing; a tween whose setter or callback throws is logged and dropped. Advancing allocates nothing.
/// </summary>
internal sealed class TweenManager : IRunnerSystem
{
    private static readonly TweenManager _instance = new();

    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _advancing;
    private bool _needsCompaction;

    static TweenManager()
    {
        Runner.Register(_instance);
        EngineScope.OnReset(_instance.Reset);
    }

    /// <summary>Tweens alive and not inside a sequence, counting those created during this advance.</summary>
    internal static int Count
    {
        get
        {
            var n = 0;
            CountLive(_instance._tweens, ref n);
            CountLive(_instance._added, ref n);
            return n;

            static void CountLive(List<Tween> list, ref int n)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    n += list[i].IsKilled || list[i]._parent is not null ? 0 : 1;
                }
            }
        }
    }

    internal static void Add(Tween tween)
    {
        var m = _instance;
        (m._advancing ? m._added : m._tweens).Add(tween);
    }

    internal static void NoteKilled() => _instance._needsCompaction = true;

    /// <summary>Touching this runs the static constructor, which registers the manager with the runner.</summary>
    internal static void EnsureRegistered()
    {
    }

    /// <summary>
    /// Applies <paramref name="op"/> to every live, top-level tween whose target or id is <paramref name="match"/>
    /// (every tween when null); returns how many matched. Tweens created by the callbacks this runs are left alone.
    /// </summary>
    internal static int Apply(object? match, TweenOp op)
    {
        var m = _instance;
        return Apply(m._tweens, match, op) + Apply(m._added, match, op);
    }

    private static int Apply(List<Tween> list, object? match, TweenOp op)
    {
        var count = list.Count;
        var n = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t._parent is not null)
            {
                continue;
            }

            if (match is not null && !ReferenceEquals(t._target, match) && (t._id is null || !t._id.Equals(match)))
            {
                continue;
            }

            n++;
            switch (op)
            {
                case TweenOp.Kill:
                    t.Kill(false);
                    break;
                case TweenOp.KillAndComplete:
                    t.Kill(true);
                    break;
                case TweenOp.Complete:
                    t.Complete();
                    break;
                case TweenOp.Pause:
                    t.Pause();
                    break;
                case TweenOp.Play:
                    t.Play();
                    break;
                case TweenOp.Restart:
                    t.Restart();
                    break;
                default:
                    // Count only.
                    if (!t.IsPlaying())
                    {
                        n--;
                    }

                    break;
            }
        }

        return n;
    }

    public void AdvanceTweens()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        _advancing = true;
        try
        {
            var tweens = _tweens;
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t.IsKilled || t._parent is not null)
                {
                    _needsCompaction = true;
                    continue;
                }

                if (!t._playing || t.IsCompleted)
                {
                    continue;
                }

                Advance(t, t._unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            _advancing = false;
        }

        if (_needsCompaction)
        {
            Compact();
        }

        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    private void Reset()
    {
        // A fresh start: tweens are dropped without any callback.
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].MarkKilled();
        }

        for (var i = 0; i < _added.Count; i++)
        {
            _added[i].MarkKilled();
        }

        _tweens.Clear();
        _added.Clear();
        _advancing = false;
        _needsCompaction = false;
        DOTween.DefaultEase = Ease.OutQuad;
    }

    private static void Advance(Tween t, float deltaTime)
    {
        if (t.IsTargetGone)
        {
            t.KillNow();
            return;
        }

        try
        {
            t.AdvanceBy(deltaTime);
            if (t.IsCompleted && t._autoKill)
            {
                t.KillNow();
            }
        }
        catch (Exception ex)
        {
            t.MarkKilled();
            NoteKilled();
            Log.Error($"A tween was stopped: its setter or a callback threw {ex}");
        }
    }

    private void Compact()
    {
        _needsCompaction = false;
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsKilled && t._parent is null)
            {
                _tweens[w++] = t;
            }
        }

        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}

internal enum TweenOp
{
    CountPlaying,
    Kill,
    KillAndComplete,
    Complete,
    Pause,
    Play,
    Restart,
}
