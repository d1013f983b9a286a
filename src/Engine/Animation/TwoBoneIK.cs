using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// Analytic two-bone IK (upper limb, lower limb, end): the middle joint bends so the end lies at the goal's distance,
/// then the upper bone turns the limb onto the goal. A goal out of reach stretches the limb straight toward it; a
/// hint turns the bend plane so the middle joint points toward it (a straight limb without a hint bends about the
/// fallback axis).
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Moves the limb's end toward <paramref name="goal"/> by <paramref name="weight"/>. Returns false and changes
    /// nothing for a degenerate case: a non-finite goal, a bone of no length, or a goal at the upper bone's own position.
    /// </summary>
    public static bool Solve(
        Transform upper,
        Transform mid,
        Transform end,
        Vector3 goal,
        float weight = 1f,
        Vector3? hint = null,
        float hintWeight = 1f,
        Vector3? bendAxisFallback = null)
    {
        if (!Vec3.IsFinite(goal) || !float.IsFinite(weight))
        {
            return false;
        }

        weight = Mathx.Clamp01(weight);
        if (weight <= 0f)
        {
            return true;
        }

        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, weight);
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var targetDistance = toTarget.Length();
        if (upperLength < Epsilon || lowerLength < Epsilon || targetDistance < Epsilon)
        {
            return false;
        }

        var reach = Math.Clamp(targetDistance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - Epsilon);
        var ba = a - b;
        var bc = c - b;
        var angleNow = MathF.Acos(Math.Clamp(Vector3.Dot(ba, bc) / (upperLength * lowerLength), -1f, 1f));
        var cosWanted = (upperLength * upperLength + lowerLength * lowerLength - reach * reach) / (2f * upperLength * lowerLength);
        var angleWanted = MathF.Acos(Math.Clamp(cosWanted, -1f, 1f));

        var axis = Vector3.Cross(ba, bc);
        if (axis.LengthSquared() < 1e-10f * upperLength * upperLength * lowerLength * lowerLength)
        {
            // A straight (or folded) limb has no bend plane: take it from the hint, else from the fallback axis.
            axis = Vector3.Zero;
            if (hint is { } h && Vec3.IsFinite(h))
            {
                axis = Vector3.Cross(h - b, ba);
            }

            if (axis.LengthSquared() < 1e-12f && bendAxisFallback is { } fallback)
            {
                axis = fallback;
            }

            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(ba, MathF.Abs(ba.Y) < 0.9f * upperLength ? Vector3.UnitY : Vector3.UnitX);
            }
        }

        axis = Vector3.Normalize(axis);
        var bend = Quaternion.CreateFromAxisAngle(axis, angleWanted - angleNow);
        mid.Rotation = bend * mid.Rotation;
        var bentEnd = b + Vector3.Transform(bc, bend);

        var aim = Quat.FromToRotation(bentEnd - a, toTarget);
        upper.Rotation = aim * upper.Rotation;

        if (hint is { } pole && Vec3.IsFinite(pole) && hintWeight > 0f)
        {
            var along = toTarget / targetDistance;
            var u = Vec3.ProjectOnPlane(mid.Position - a, along);
            var v = Vec3.ProjectOnPlane(pole - a, along);
            if (u.LengthSquared() > 1e-10f && v.LengthSquared() > 1e-10f)
            {
                var twist = MathF.Atan2(Vector3.Dot(along, Vector3.Cross(u, v)), Vector3.Dot(u, v)) * Mathx.Clamp01(hintWeight);
                upper.Rotation = Quaternion.CreateFromAxisAngle(along, twist) * upper.Rotation;
            }
        }

        return true;
    }
}
