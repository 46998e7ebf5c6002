namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: looped, delayed, paused and killed
/// as a whole. A sequence runs linearly in time (eases belong to the tweens inside it). Its contents are fixed
/// before it first plays; the tweens placed in it must be configured first, may not loop forever and may not
/// be speed-based. Tweens inside read their start values when the timeline reaches them. Callbacks placed on
/// the timeline run when it passes their time going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();

    // Start of the last item placed, which Join places beside.
    private double _lastStart;

    // Where the contents are: the loop and the timeline position (−1 before the first instant of a forward loop).
    private int _loop;
    private double _at = -1;

    // Moves on every sweep, so a sweep can tell that a callback inside it moved the sequence (Complete, Restart).
    private int _sweepStamp;

    internal Sequence()
        : base(0)
    {
    }

    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Places the tween at the start of the item placed last, so both play together.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float atPosition, Tween tween) => Place(Math.Max(0, atPosition), tween);

    /// <summary>Moves everything later by the tween's length and places it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanPlace(tween))
        {
            return this;
        }

        Shift(tween.FullDuration);
        return Place(0, tween);
    }

    public Sequence AppendInterval(float interval)
    {
        if (CanEdit())
        {
            _lastStart = _duration;
            _duration += Math.Max(0, interval);
        }

        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (CanEdit())
        {
            Shift(Math.Max(0, interval));
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallbackAt(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => InsertCallbackAt(Math.Max(0, atPosition), callback);

    protected override void Startup()
    {
        if (_speedBased)
        {
            Logging.Log.Warning("A sequence cannot be speed-based; it plays by its length.");
            _speedBased = false;
        }
    }

    protected override void Render(int loop, double local, bool complete, bool forward, bool callbacks)
    {
        if (!forward)
        {
            // Going back in time: rewind everything, then replay silently to the new position.
            RewindContents();
            _loop = 0;
            callbacks = false;
        }

        while (_loop < loop)
        {
            if (!SweepTo(IsBackward(_loop) ? 0 : _duration, callbacks))
            {
                return;
            }

            _loop++;
            BeginLoop();
        }

        SweepTo(IsBackward(loop) ? _duration - local : local, callbacks);
    }

    private bool IsBackward(int loop) => _loopType == LoopType.Yoyo && (loop & 1) == 1;

    private void BeginLoop()
    {
        switch (_loopType)
        {
            case LoopType.Restart:
                RewindContents();
                break;
            case LoopType.Incremental:
                IncrementContents();
                break;
            default:
                // Yoyo turns round where it is; a forward pass starts before its first instant again.
                if (!IsBackward(_loop))
                {
                    _at = -1;
                }

                break;
        }
    }

    /// <summary>Every tween inside moves on by one change and plays its timeline again.</summary>
    internal override void IncrementValues()
    {
        IncrementContents();
        _loop = 0;
    }

    private void IncrementContents()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } t)
            {
                t.IncrementValues();
                t.ResetPosition();
            }
        }

        _at = -1;
    }

    private void RewindContents()
    {
        // Reverse order, so where two tweens share a property the earliest one's start value wins.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.Rewind(includeDelay: true);
        }

        _at = -1;
    }

    /// <summary>Moves the contents to timeline position <paramref name="to"/>; false when a callback interrupted it.</summary>
    private bool SweepTo(double to, bool callbacks)
    {
        var from = _at;
        _at = to;
        var stamp = ++_sweepStamp;
        if (to >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is { } t)
                {
                    if (to >= item.Start)
                    {
                        t.Visit(Math.Min(to - item.Start, t.FullDuration), callbacks);
                    }
                }
                else if (callbacks && from < item.Start && item.Start <= to)
                {
                    item.Callback!();
                }

                if (IsKilled || stamp != _sweepStamp)
                {
                    return false;
                }
            }

            return true;
        }

        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is { } t && from >= item.Start)
            {
                t.Visit(Math.Clamp(to - item.Start, -1, t.FullDuration), false);
            }
        }

        return true;
    }

    private Sequence Place(double at, Tween tween)
    {
        if (!CanPlace(tween))
        {
            return this;
        }

        tween._parent = this;
        _items.Add(new Item(at, tween, null));
        _lastStart = at;
        _duration = Math.Max(_duration, at + tween.FullDuration);
        return this;
    }

    private Sequence InsertCallbackAt(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanEdit())
        {
            _items.Add(new Item(at, null, callback));
            _lastStart = at;
            _duration = Math.Max(_duration, at);
        }

        return this;
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i] = _items[i] with { Start = _items[i].Start + by };
        }

        _duration += by;
        _lastStart += by;
    }

    private bool CanEdit()
    {
        if (IsKilled)
        {
            return false;
        }

        if (IsStarted)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started playing");
        }

        return true;
    }

    private bool CanPlace(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit())
        {
            return false;
        }

        if (tween == this || tween._parent is not null || tween.IsStarted || tween.IsKilled)
        {
            throw new ArgumentException("only a fresh tween that is in no sequence can be placed in a sequence", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("a tween that loops forever cannot be placed in a sequence", nameof(tween));
        }

        if (tween._speedBased)
        {
            throw new ArgumentException("a speed-based tween cannot be placed in a sequence: its length is unknown until it plays", nameof(tween));
        }

        return true;
    }

    private readonly record struct Item(double Start, Tween? Tween, Action? Callback);
}
