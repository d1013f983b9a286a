namespace Zoo.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, itself a tween (delay, loops, yoyo, ease over its time all apply).
/// Tweens placed in a sequence are driven only by it; a child's delay and loops count as part of its span,
/// and a child with endless loops plays one loop. Callbacks fire in time order as the play head crosses them,
/// also when a yoyo loop plays the timeline backwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _intervalEnd;
    private double _lastStart;
    private double _cursor = -1;
    private double _length;
    private int _loop;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f) =>
        Ease = Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween))
        {
            var at = Length();
            _items.Add(new Item(at, tween, null));
            _lastStart = at;
            Relayout();
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween appended, inserted or joined last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween))
        {
            _items.Add(new Item(_lastStart, tween, null));
            Relayout();
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Adopt(tween))
        {
            var at = SanitiseTime(atTime);
            _items.Add(new Item(at, tween, null));
            _lastStart = at;
            Relayout();
        }

        return this;
    }

    /// <summary>Moves everything later by the span of <paramref name="tween"/> and puts it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (Adopt(tween))
        {
            Shift(tween.Span);
            _items.Insert(0, new Item(0, tween, null));
            _lastStart = 0;
            Relayout();
        }

        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _intervalEnd = Length() + SanitiseTime(seconds);
        Relayout();
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        var s = SanitiseTime(seconds);
        Shift(s);
        _intervalEnd += s;
        Relayout();
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new Item(Length(), null, callback));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var at = SanitiseTime(atTime);
        _items.Add(new Item(at, null, callback));
        _intervalEnd = Math.Max(_intervalEnd, at);
        Relayout();
        return this;
    }

    internal override void Rewind()
    {
        RewindChildren();
        _loop = 0;
        ResetTimeline();
    }

    private protected override void Startup() => Relayout();

    private protected override void ApplyEased(int loop, float eased)
    {
        if (loop != _loop)
        {
            if (LoopType != LoopType.Yoyo)
            {
                RewindChildren();
            }

            _loop = loop;
        }

        MoveTimeline(Math.Clamp(eased, 0f, 1f) * _length);
    }

    private protected override void OnKilled(bool silent)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t == null)
            {
                continue;
            }

            if (silent)
            {
                t.KillSilently();
            }
            else
            {
                t.Kill();
            }
        }
    }

    private void MoveTimeline(double target)
    {
        while (_cursor < target && IsActive)
        {
            var from = _cursor;
            var next = target;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                next = EarlierBoundary(item.Start, from, next);
                if (item.Tween != null)
                {
                    next = EarlierBoundary(item.Start + item.Tween.Span, from, next);
                }
            }

            _cursor = next;

            // At one instant, tweens that end there finish before callbacks fire and other tweens begin.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < _items.Count && IsActive; i++)
                {
                    var item = _items[i];
                    if (item.Callback != null)
                    {
                        if (pass == 1 && from < item.Start && item.Start <= next)
                        {
                            Invoke(item.Callback);
                        }

                        continue;
                    }

                    var end = item.Start + item.Tween!.Span;
                    if ((end <= next) == (pass == 0) && next >= item.Start && from < end && Usable(item.Tween))
                    {
                        item.Tween.MoveTo(next - item.Start, false, update: next >= target);
                    }
                }
            }
        }

        while (_cursor > target && IsActive)
        {
            var from = _cursor;
            var next = target;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                next = LaterBoundary(item.Start, from, next);
                if (item.Tween != null)
                {
                    next = LaterBoundary(item.Start + item.Tween.Span, from, next);
                }
            }

            _cursor = next;
            for (var i = _items.Count - 1; i >= 0 && IsActive; i--)
            {
                var item = _items[i];
                if (item.Callback != null)
                {
                    if (next <= item.Start && item.Start < from)
                    {
                        Invoke(item.Callback);
                    }
                }
                else if (Usable(item.Tween!) && from > item.Start && next < item.Start + item.Tween!.Span)
                {
                    item.Tween.MoveTo(Math.Max(0.0, next - item.Start), false, update: next <= target || next <= item.Start);
                }
            }
        }
    }

    private static double EarlierBoundary(double boundary, double from, double next) =>
        boundary > from && boundary < next ? boundary : next;

    private static double LaterBoundary(double boundary, double from, double next) =>
        boundary < from && boundary > next ? boundary : next;

    private static bool Usable(Tween tween)
    {
        if (!tween.IsActive)
        {
            return false;
        }

        if (tween.IsLinkDead)
        {
            tween.KillSilently();
            return false;
        }

        return true;
    }

    private void RewindChildren()
    {
        // Latest first, so where children share a target the earliest start value is what stays.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tween;
            if (t != null && t.IsActive)
            {
                t.Rewind();
            }
        }

        _cursor = -1;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        for (Tween? t = this; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
            {
                Log.Warning("A sequence cannot contain itself; tween not added.");
                return false;
            }
        }

        if (tween.Parent != null)
        {
            Log.Warning("Tween is already in a sequence; not added again.");
            return false;
        }

        if (!tween.IsActive)
        {
            Log.Warning("Tween was killed before it was added to a sequence; not added.");
            return false;
        }

        if (!ReferenceEquals(tween.Runner, Runner))
        {
            Log.Warning("Tween belongs to another host; not added to the sequence.");
            return false;
        }

        if (tween.Loops < 0)
        {
            Log.Warning("Tween with endless loops in a sequence plays one loop.");
        }

        tween.Parent = this;
        return true;
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            _items[i] = item with { Start = item.Start + seconds };
        }

        _lastStart += seconds;
    }

    private double Length()
    {
        var end = _intervalEnd;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            end = Math.Max(end, item.Tween != null ? item.Start + item.Tween.Span : item.Start);
        }

        return end;
    }

    private void Relayout()
    {
        _length = Length();
        Duration = (float)_length;
    }

    private static double SanitiseTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0.0;

    private readonly record struct Item(double Start, Tween? Tween, Action? Callback);
}
