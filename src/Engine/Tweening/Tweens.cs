using System.Numerics;

namespace Zoo.Engine.Tweening;

/// <summary>Creates tweens on a host. Every tween starts playing at once; see also <see cref="TransformTweenExtensions"/>.</summary>
public static class Tweens
{
    public static Tweener<float> To(GameHost host, Func<float> getter, Action<float> setter, float end, float duration) =>
        new(TweenRunner.For(host), getter, setter, end, duration, FloatOps.Instance);

    public static Tweener<Vector2> To(GameHost host, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(TweenRunner.For(host), getter, setter, end, duration, Vector2Ops.Instance);

    public static Tweener<Vector3> To(GameHost host, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(TweenRunner.For(host), getter, setter, end, duration, Vector3Ops.Instance);

    public static Tweener<Vector4> To(GameHost host, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(TweenRunner.For(host), getter, setter, end, duration, Vector4Ops.Instance);

    /// <summary>Rotation tween along the shortest arc (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(GameHost host, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(TweenRunner.For(host), getter, setter, Quaternion.Normalize(end), duration, QuaternionOps.Instance);

    /// <summary>Colour tween over RGBA components (x = red, y = green, z = blue, w = alpha).</summary>
    public static Tweener<Vector4> ToColor(GameHost host, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(host, getter, setter, end, duration);

    /// <summary>Colour tween over the engine colour type.</summary>
    public static Tweener<Vector4> ToColor(GameHost host, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(host, () => getter().ToVector4(), v => setter(Color.FromVector4(v)), end.ToVector4(), duration);

    /// <summary>Alpha only of an RGBA colour.</summary>
    public static Tweener<float> ToAlpha(GameHost host, Func<Vector4> getter, Action<Vector4> setter, float endAlpha, float duration) =>
        To(host, () => getter().W, a => setter(getter() with { W = a }), endAlpha, duration);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds with <paramref name="unscaledTime"/>).</summary>
    public static Tween DelayedCall(GameHost host, float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new IntervalTween(TweenRunner.For(host), delay, callback).SetUnscaledTime(unscaledTime);
    }

    /// <summary>A tween that only waits <paramref name="duration"/> seconds, for its callbacks.</summary>
    public static Tween Interval(GameHost host, float duration) => new IntervalTween(TweenRunner.For(host), duration, null);

    /// <summary>An empty sequence, playing as soon as it has content.</summary>
    public static Sequence Sequence(GameHost host) => new(TweenRunner.For(host));

    /// <summary>
    /// Moves a vector through random offsets around the value read at the start and back to it at the end.
    /// <paramref name="vibrato"/> is offsets per second, <paramref name="randomness"/> (0..180 degrees) how far each
    /// offset's direction strays from the reverse of the previous one; <paramref name="fadeOut"/> shrinks them over time.
    /// </summary>
    public static Tween Shake(
        GameHost host,
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool fadeOut = true) =>
        VibrationTween.Shake(TweenRunner.For(host), getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Swings a vector to the value read at the start plus <paramref name="punch"/>, then back and forth with shrinking
    /// swings (the backswing scaled by <paramref name="elasticity"/>, 0..1) and back to the start value.
    /// </summary>
    public static Tween Punch(
        GameHost host, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        VibrationTween.Punch(TweenRunner.For(host), getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>Kills every tween of the host.</summary>
    public static int KillAll(GameHost host, bool complete = false) => TweenRunner.For(host).KillAll(complete);
}
