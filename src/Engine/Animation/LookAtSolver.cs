using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// Look-at helpers: clamping a wanted gaze to a cone around the animated forward, and turning a bone so a direction
/// fixed in it turns toward a wanted direction.
/// </summary>
public static class LookAtSolver
{
    /// <summary>
    /// The direction toward the target, limited to the cone around <paramref name="forward"/> that the clamp weight
    /// leaves: 0 leaves every direction (up to 180°), 0.5 up to 90°, 1 none (the forward itself).
    /// </summary>
    public static Vector3 ClampDirection(Vector3 forward, Vector3 toTarget, float clampWeight)
    {
        var f = Vec3.SafeNormalize(forward);
        var d = Vec3.SafeNormalize(toTarget);
        if (f == Vector3.Zero)
        {
            return d;
        }

        if (d == Vector3.Zero || !float.IsFinite(clampWeight))
        {
            return f;
        }

        var maxAngle = (1f - Mathx.Clamp01(clampWeight)) * 180f;
        var angle = Vec3.Angle(f, d);
        if (angle <= maxAngle)
        {
            return d;
        }

        return Vector3.Transform(f, Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(f, d), maxAngle / angle));
    }

    /// <summary>Turns a bone by the fraction of the rotation that carries <paramref name="lookDirection"/> (world) onto <paramref name="wanted"/>.</summary>
    public static void TurnToward(Transform bone, Vector3 lookDirection, Vector3 wanted, float fraction)
    {
        fraction = Mathx.Clamp01(fraction);
        if (fraction <= 0f || !Vec3.IsFinite(wanted) || !Vec3.IsFinite(lookDirection))
        {
            return;
        }

        var turn = Quat.FromToRotation(lookDirection, wanted);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, fraction) * bone.Rotation;
    }
}
