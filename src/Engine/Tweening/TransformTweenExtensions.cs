using System.Numerics;

namespace Zoo.Engine.Tweening;

/// <summary>Tweens of a transform; each is linked to the transform's object and killed with it.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(transform.SceneObject.Host, () => transform.Position, v => transform.Position = v, end, duration)
            .SetTarget(transform.SceneObject);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(transform.SceneObject.Host, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetTarget(transform.SceneObject);

    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(transform.SceneObject.Host, () => transform.Rotation, q => transform.Rotation = q, end, duration)
            .SetTarget(transform.SceneObject);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(transform.SceneObject.Host, () => transform.LocalRotation, q => transform.LocalRotation = q, end, duration)
            .SetTarget(transform.SceneObject);

    /// <summary>Tweens the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(transform.SceneObject.Host, () => transform.LocalScale, v => transform.LocalScale = v, end, duration)
            .SetTarget(transform.SceneObject);

    /// <summary>Tweens the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(transform.SceneObject.Host, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity)
            .SetTarget(transform.SceneObject);

    /// <summary>Punches the local position by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(transform.SceneObject.Host, () => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity)
            .SetTarget(transform.SceneObject);

    /// <summary>
    /// Shakes the local position with random offsets of up to <paramref name="strength"/> around the position it had
    /// when the shake started, and puts it back there at the end.
    /// </summary>
    public static Tween ShakePosition(
        this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (0 keeps that axis still).</summary>
    public static Tween ShakePosition(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(transform.SceneObject.Host, () => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut)
            .SetTarget(transform.SceneObject);

    /// <summary>Kills the tweens targeting the transform's object; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenRunner.For(transform.SceneObject.Host).KillTweensOf(transform.SceneObject, complete);
}
