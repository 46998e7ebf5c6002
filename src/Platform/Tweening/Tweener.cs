namespace Platform.Tweening;

/// <summary>
/// Drives one value from its start (read through the getter when the delay is over, or given with
/// <see cref="From(T, bool)"/>) to an end value, through a setter, eased and looped.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _endValue;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
        : base(Math.Max(0, duration))
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _math = math;
    }

    /// <summary>The value at the start of the first loop (known once the tween started).</summary>
    public T startValue => _start;

    /// <summary>The value at the end of the first loop (known once the tween started).</summary>
    public T endValue => IsStarted ? _end : _endValue;

    /// <summary>
    /// Plays from <paramref name="fromValue"/> to the end value instead of from the current value; by default
    /// the value jumps there now. With <see cref="TweenSettingsExtensions.SetRelative{T}"/> the end is counted from it.
    /// </summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        if (IsKilled || IsStarted)
        {
            return this;
        }

        _hasFrom = true;
        _start = fromValue;
        if (setImmediately && !IsTargetGone)
        {
            _setter(fromValue);
        }

        return this;
    }

    /// <summary>Plays from the given end value back to the current value, which jumps to that end value now.</summary>
    public Tweener<T> From()
    {
        if (IsKilled || IsStarted || IsTargetGone)
        {
            return this;
        }

        var current = _getter();
        var from = _relative ? _math.Add(current, _endValue) : _endValue;
        _relative = false;
        _endValue = current;
        return From(from);
    }

    protected override void Startup()
    {
        if (!_hasFrom)
        {
            _start = IsTargetGone ? default! : _getter();
        }

        _end = _relative ? _math.Add(_start, _endValue) : _endValue;
        _change = _math.Difference(_start, _end);
        if (_speedBased)
        {
            // The duration given was a speed in units per second.
            var speed = _duration;
            _duration = speed > 0 ? _math.Distance(_start, _end) / speed : 0;
        }
    }

    protected override void Render(int loop, double local, bool complete, bool forward, bool callbacks)
    {
        if (IsTargetGone)
        {
            return;
        }

        var e = EasedProgress(loop, local);
        T from = _start, to = _end;
        if (_loopType == LoopType.Incremental && loop > 0)
        {
            var offset = _math.Repeat(_change, loop);
            from = _math.Add(from, offset);
            to = _math.Add(to, offset);
        }

        var value = e == 0f ? from : e == 1f ? to : _math.Lerp(from, to, e);
        _setter(_snapping ? _math.Snap(value) : value);
    }

    /// <summary>A sequence looping incrementally moves this tween on by one change.</summary>
    internal override void IncrementValues()
    {
        if (!IsStarted)
        {
            return;
        }

        _start = _math.Add(_start, _change);
        _end = _math.Add(_end, _change);
        _math.Rebase(ref _start, ref _end);
        _change = _math.Difference(_start, _end);
    }
}
