namespace Zoo.Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself with its own type.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween => SetEase(tween, ease, Easing.DefaultOvershoot);

    /// <summary>An ease with an explicit overshoot (Back) or amplitude and period (Elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f)
        where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        tween.EaseOvershoot = float.IsFinite(overshootOrAmplitude) ? overshootOrAmplitude : Easing.DefaultOvershoot;
        tween.EasePeriod = float.IsFinite(period) ? period : 0f;
        return tween;
    }

    /// <summary>Eases by an authored curve evaluated over 0..1.</summary>
    public static T SetEase<T>(this T tween, Curve curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        return tween.SetEase(curve.Evaluate);
    }

    /// <summary>A custom ease: progress 0..1 in, eased progress out (an authored curve may end off 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.CustomEase = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the first loop starts; start values are read when it ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Number of loops (-1 forever; 0 counts as 1) and how each next loop begins.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Advance by real time, so the tween plays while the time scale is 0.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>The object the tween works on: it is killed with it and found by <see cref="TweenRunner.KillTweensOf"/>.</summary>
    public static T SetTarget<T>(this T tween, SceneObject? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Kills the tween (without callbacks) when <paramref name="target"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject? target)
        where T : Tween => SetTarget(tween, target);

    /// <summary>Kills the tween (without callbacks) when <paramref name="owner"/> or its object is destroyed.</summary>
    public static T SetLink<T>(this T tween, Component? owner)
        where T : Tween
    {
        tween.Owner = owner;
        tween.Target ??= owner?.SceneObject;
        return tween;
    }

    /// <summary>Treat the end value as an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Once, when the delay is over and the start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Every step, after the value has been written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Once, when the last loop ends (or on <see cref="Tween.Complete"/>).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween is killed or completes; not when its object is destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
