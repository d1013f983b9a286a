namespace Zoo.Engine.Tweening;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> from whatever the getter reads when the tween starts
/// (after its delay) to <see cref="EndValue"/>, writing it through the setter every step.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenValueOps<T> _ops;
    private readonly T _end;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, TweenValueOps<T> ops)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
        EndValue = end;
        _ops = ops;
    }

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value reached at the end of the first loop (with <see cref="Tween.IsRelative"/>, once started, the absolute one).</summary>
    public T EndValue { get; private set; }

    private protected override void Startup()
    {
        StartValue = _getter();
        EndValue = IsRelative ? _ops.Offset(StartValue, _end) : _end;
    }

    private protected override void ApplyEased(int loop, float eased)
    {
        var from = StartValue;
        var to = EndValue;
        if (LoopType == LoopType.Incremental && loop > 0 && _ops.CanIncrement)
        {
            from = _ops.Increment(StartValue, StartValue, EndValue, loop);
            to = _ops.Increment(EndValue, StartValue, EndValue, loop);
        }

        _setter(_ops.Lerp(from, to, eased));
    }
}
