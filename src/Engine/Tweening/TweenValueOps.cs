using System.Numerics;

namespace Zoo.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal abstract class TweenValueOps<T>
    where T : struct
{
    /// <summary>False when loops cannot add up (rotations): incremental loops then restart.</summary>
    public virtual bool CanIncrement => true;

    /// <summary>Unclamped interpolation, so overshooting eases overshoot.</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary>Applies <paramref name="offset"/> to <paramref name="value"/> (relative end values).</summary>
    public abstract T Offset(T value, T offset);

    /// <summary><paramref name="value"/> plus <paramref name="times"/> times the change from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public abstract T Increment(T value, T start, T end, int times);
}

internal sealed class FloatOps : TweenValueOps<float>
{
    public static readonly FloatOps Instance = new();

    public override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public override float Offset(float value, float offset) => value + offset;

    public override float Increment(float value, float start, float end, int times) => value + ((end - start) * times);
}

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public override Vector2 Offset(Vector2 value, Vector2 offset) => value + offset;

    public override Vector2 Increment(Vector2 value, Vector2 start, Vector2 end, int times) => value + ((end - start) * times);
}

internal sealed class Vector3Ops : TweenValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public override Vector3 Offset(Vector3 value, Vector3 offset) => value + offset;

    public override Vector3 Increment(Vector3 value, Vector3 start, Vector3 end, int times) => value + ((end - start) * times);
}

internal sealed class Vector4Ops : TweenValueOps<Vector4>
{
    public static readonly Vector4Ops Instance = new();

    public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);

    public override Vector4 Offset(Vector4 value, Vector4 offset) => value + offset;

    public override Vector4 Increment(Vector4 value, Vector4 start, Vector4 end, int times) => value + ((end - start) * times);
}

internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    public static readonly QuaternionOps Instance = new();

    public override bool CanIncrement => false;

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t)
    {
        if (t == 1f)
        {
            return to;
        }

        // Shortest arc; beyond 0..1 the slerp carries on along the same arc (overshooting eases).
        if (Quaternion.Dot(from, to) < 0f)
        {
            to = -to;
        }

        var dot = Math.Clamp(Quaternion.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle < 1e-4f)
        {
            return Quaternion.Normalize(from + ((to - from) * t));
        }

        var sin = MathF.Sin(angle);
        var a = MathF.Sin((1f - t) * angle) / sin;
        var b = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize((from * a) + (to * b));
    }

    /// <summary>A relative rotation turns the start rotation further, in its own frame.</summary>
    public override Quaternion Offset(Quaternion value, Quaternion offset) => Quaternion.Normalize(value * offset);

    public override Quaternion Increment(Quaternion value, Quaternion start, Quaternion end, int times) => value;
}
