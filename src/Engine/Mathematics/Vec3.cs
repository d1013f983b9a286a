using System.Numerics;

namespace Zoo.Engine;

/// <summary>Vector3 helpers for the left-handed, y-up, z-forward world. Angles in degrees unless named radians.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 One = new(1f, 1f, 1f);
    public static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>Moves current toward target by at most maxDistanceDelta without passing it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + delta / MathF.Sqrt(distanceSquared) * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees between two vectors, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-30f || to.LengthSquared() < 1e-30f)
        {
            return 0f;
        }

        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from one vector to another, positive when the turn is clockwise looking along axis
    /// (from +z to +x about +y is +90). A turn with no clear side counts as positive.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathx.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>v with its component along the plane normal removed; a zero normal leaves v unchanged.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared < 1e-30f)
        {
            return vector;
        }

        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / lengthSquared);
    }

    /// <summary>The component of vector along onNormal; zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-30f)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>v shortened to at most maxLength (a negative maximum counts as zero).</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        maxLength = MathF.Max(0f, maxLength);
        var lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return vector;
        }

        return vector / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>
    /// Critically damped spring toward target, reaching it in roughly smoothTime seconds at no more than maxSpeed,
    /// never overshooting. A deltaTime of zero or less changes nothing.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }

        return output;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Turns a toward b on the sphere while interpolating the length linearly, t clamped to 0..1.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < 1e-15f || lengthB < 1e-15f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var directionA = a / lengthA;
        var directionB = b / lengthB;
        var angle = MathF.Atan2(Vector3.Cross(directionA, directionB).Length(), Vector3.Dot(directionA, directionB));
        var direction = TurnDirection(directionA, directionB, angle * t);
        return direction * (lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>
    /// Turns current toward target by at most maxRadiansDelta and changes its length toward target's by at most
    /// maxMagnitudeDelta. When either vector is zero it moves in a straight line instead.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-15f || targetLength < 1e-15f)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var from = current / currentLength;
        var to = target / targetLength;
        var angle = MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to));
        var turn = MathF.Min(angle, maxRadiansDelta);
        var direction = turn >= angle ? to : TurnDirection(from, to, turn);
        return direction * Mathx.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Unit-length copy of v; a zero, tiny or non-finite vector gives zero.</summary>
    public static Vector3 SafeNormalize(Vector3 vector)
    {
        var lengthSquared = vector.LengthSquared();
        if (!(lengthSquared > 1e-20f) || !float.IsFinite(lengthSquared))
        {
            return Vector3.Zero;
        }

        return vector / MathF.Sqrt(lengthSquared);
    }

    public static bool IsFinite(Vector3 vector) =>
        float.IsFinite(vector.X) && float.IsFinite(vector.Y) && float.IsFinite(vector.Z);

    /// <summary>v with y set to 0.</summary>
    public static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>Turns unit vector from toward unit vector to by radians (may be negative or pass to).</summary>
    private static Vector3 TurnDirection(Vector3 from, Vector3 to, float radians)
    {
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (Vector3.Dot(from, to) > 0f)
            {
                return to;
            }

            // Opposite directions: any perpendicular axis will do; prefer turning about +y.
            axis = ProjectOnPlane(Vector3.UnitY, from);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = ProjectOnPlane(Vector3.UnitX, from);
            }
        }

        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians)));
    }
}
