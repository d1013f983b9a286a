namespace Zoo.Engine.Tweening;

/// <summary>A tween with no value: a delayed call, or a pause with callbacks.</summary>
internal sealed class IntervalTween : Tween
{
    private readonly Action? _callback;

    public IntervalTween(TweenRunner runner, float duration, Action? callback)
        : base(runner, duration)
    {
        _callback = callback;
        Ease = Ease.Linear;
    }

    private protected override void ApplyEased(int loop, float eased)
    {
    }

    private protected override void OnCompleted() => Invoke(_callback);
}
