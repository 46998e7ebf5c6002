namespace Platform.Tweening;

/// <summary>
/// A change over time that the <see cref="TweenManager"/> advances in the tween phase of each frame:
/// a <see cref="Tweener{T}"/>, a <see cref="VibrationTweener"/> (punch, shake) or a <see cref="Sequence"/>.
/// Its timeline is the delay, then each loop of <see cref="Duration"/> seconds. Callbacks of one advance run
/// in this order: <c>OnStart</c> (once, when the delay is over), the value is applied, <c>OnUpdate</c>,
/// <c>OnStepComplete</c> (once per loop that ended), <c>OnComplete</c>, then <c>OnKill</c> when it leaves.
/// Configure it (Set…, On…, extension methods) right after creating it; a killed tween ignores everything.
/// </summary>
public abstract class Tween
{
    internal object? _target;
    internal object? _id;
    internal float _delay;
    internal double _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _overshoot = float.NaN;
    internal float _period;
    internal Func<float, float>? _customEase;
    internal bool _unscaled;
    internal bool _speedBased;
    internal bool _relative;
    internal bool _snapping;
    internal bool _autoKill = true;
    internal bool _playing = true;
    internal float _timeScale = 1f;
    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onKill;

    /// <summary>The sequence this tween was placed in; the manager then leaves it to that sequence.</summary>
    internal Sequence? _parent;

    private double _elapsed;
    private bool _visited;
    private bool _startupDone;
    private bool _startFired;
    private bool _complete;
    private bool _killed;
    private int _completedLoops;

    // Set by Complete on an endless tween: the loop that is running becomes the last one.
    private int _loopLimit;

    // Moves on every visit, so a visit can tell that a callback re-entered and moved the tween.
    private int _visitStamp;

    protected Tween(double duration)
    {
        _duration = duration;
        _ease = DOTween.DefaultEase;
        TweenManager.Add(this);
    }

    /// <summary>What the tween animates (a transform, an image); tweens can be found and killed by it.</summary>
    public object? target => _target;

    /// <summary>An optional key to find and kill tweens by, like the target.</summary>
    public object? id => _id;

    /// <summary>True once every loop has played (or it was completed); false again after a restart.</summary>
    internal bool IsCompleted => _complete;

    internal bool IsKilled => _killed;

    internal bool IsStarted => _startupDone;

    /// <summary>Loops to play; −1 for forever. Anything below 1 other than −1 plays once.</summary>
    internal int Loops => _loopLimit > 0 ? _loopLimit : _loops == -1 ? -1 : Math.Max(1, _loops);

    /// <summary>Delay plus every loop; infinite for endless tweens.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : _delay + (_duration * Loops);

    /// <summary>Seconds of one loop (for a speed-based tween known once it started), or of all loops.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return (float)_duration;
        }

        return Loops < 0 ? float.PositiveInfinity : (float)(_duration * Loops);
    }

    /// <summary>Seconds played after the delay, over all loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var t = Math.Max(0, _elapsed - _delay);
        if (includeLoops || _duration <= 0)
        {
            return (float)t;
        }

        return _complete ? (float)_duration : (float)(t % _duration);
    }

    public int CompletedLoops() => _completedLoops;

    /// <summary>True when the target is a scene object that has been destroyed.</summary>
    internal bool IsTargetGone => _target is Platform.Object o && o.IsDestroyed;

    internal void AdvanceBy(float deltaTime) => Visit(_elapsed + ((double)deltaTime * _timeScale), callbacks: true);

    /// <summary>
    /// Moves the tween to <paramref name="elapsed"/> seconds of its timeline (delay included) and applies the
    /// value there. Forward visits fire the callbacks when <paramref name="callbacks"/>; going back never does.
    /// </summary>
    internal void Visit(double elapsed, bool callbacks)
    {
        if (_killed || (_visited && elapsed == _elapsed))
        {
            return;
        }

        var forward = !_visited || elapsed > _elapsed;
        _visited = true;
        _elapsed = elapsed;
        var stamp = ++_visitStamp;

        if (elapsed < _delay)
        {
            if (!forward && _startupDone)
            {
                Render(0, 0, false, false, false);
            }

            _complete = false;
            _completedLoops = 0;
            return;
        }

        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
        }

        if (callbacks && !_startFired)
        {
            _startFired = true;
            _onStart?.Invoke();
            if (Moved(stamp))
            {
                return;
            }
        }

        Locate(elapsed - _delay, out var loop, out var local, out var complete, out var completedLoops);
        Render(loop, local, complete, forward, callbacks);
        if (Moved(stamp))
        {
            return;
        }

        var steps = completedLoops - _completedLoops;
        var wasComplete = _complete;
        _completedLoops = completedLoops;
        if (!callbacks || !complete || wasComplete)
        {
            _complete = complete;
        }

        if (!callbacks)
        {
            return;
        }

        // Marked complete only when OnComplete runs, so a callback before it that asks to complete finds work left.
        _onUpdate?.Invoke();
        for (var i = 0; i < steps; i++)
        {
            if (Moved(stamp))
            {
                return;
            }

            _onStepComplete?.Invoke();
        }

        if (complete && !wasComplete && !Moved(stamp))
        {
            _complete = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Jumps to the end (the end of the running loop for an endless tween) with every callback on the way.</summary>
    internal void GotoEnd()
    {
        if (_killed || _complete)
        {
            return;
        }

        if (!_startupDone || _elapsed < _delay)
        {
            Visit(Math.Max(_elapsed, _delay), callbacks: true);
            if (_killed || _complete)
            {
                return;
            }
        }

        if (Loops < 0)
        {
            _loopLimit = _completedLoops + 1;
        }

        Visit(FullDuration, callbacks: true);
    }

    /// <summary>Back to the start of the timeline with the start value applied; OnStart will run again.</summary>
    internal void Rewind(bool includeDelay)
    {
        if (_killed)
        {
            return;
        }

        _loopLimit = 0;
        if (_visited)
        {
            Visit(Math.Min(0, _elapsed - 1), callbacks: false);
        }

        _elapsed = includeDelay ? 0 : _delay;
        _visited = false;
        _startFired = false;
        _complete = false;
        _completedLoops = 0;
    }

    /// <summary>Forgets the timeline position but keeps the captured values (a sequence's next incremental loop).</summary>
    internal void ResetPosition()
    {
        _elapsed = 0;
        _visited = false;
        _startFired = false;
        _complete = false;
        _completedLoops = 0;
    }

    /// <summary>A sequence looping incrementally moves its contents on by one change each loop.</summary>
    internal virtual void IncrementValues()
    {
    }

    internal void MarkKilled() => _killed = true;

    /// <summary>Kills without completing: OnKill runs, the value stays where it is.</summary>
    internal void KillNow()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        TweenManager.NoteKilled();
        _onKill?.Invoke();
    }

    /// <summary>Captures start values when the delay is over (and for a speed-based tween, its duration).</summary>
    protected abstract void Startup();

    /// <summary>Applies the value of loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    protected abstract void Render(int loop, double local, bool complete, bool forward, bool callbacks);

    /// <summary>The eased fraction of loop progress p, mirrored on the backward half of a yoyo.</summary>
    protected float EasedProgress(int loop, double local)
    {
        var p = _duration > 0 ? (float)Math.Clamp(local / _duration, 0, 1) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            p = 1f - p;
        }

        if (p <= 0f)
        {
            return 0f;
        }

        if (p >= 1f)
        {
            return 1f;
        }

        return _customEase is not null ? _customEase(p) : Eases.Evaluate(_ease, p, _overshoot, _period);
    }

    private bool Moved(int stamp) => _killed || stamp != _visitStamp;

    private void Locate(double t, out int loop, out double local, out bool complete, out int completedLoops)
    {
        var loops = Loops;
        if (_duration <= 0)
        {
            // No length: a finite tween is over at once, an endless one counts a loop per visit.
            if (loops > 0)
            {
                loop = loops - 1;
                complete = true;
                completedLoops = loops;
            }
            else
            {
                loop = _completedLoops + 1;
                complete = false;
                completedLoops = loop;
            }

            local = 0;
            return;
        }

        var n = Math.Floor(t / _duration);
        if (loops > 0 && n >= loops)
        {
            loop = loops - 1;
            local = _duration;
            complete = true;
            completedLoops = loops;
            return;
        }

        loop = (int)Math.Min(n, int.MaxValue);
        local = Math.Clamp(t - (n * _duration), 0, _duration);
        complete = false;
        completedLoops = loop;
    }
}
