using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// Rotation helpers for the left-handed, y-up, z-forward world. Angles are in degrees. A positive angle about an
/// axis turns clockwise when looking along the axis (a positive yaw turns +z toward +x, a positive pitch turns
/// +z toward -y). Euler angles apply z, then x, then y: <c>Euler(x, y, z) == qy * qx * qz</c>.
/// </summary>
public static class Quat
{
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>Rotation from Euler angles in degrees: roll z first, then pitch x, then yaw y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        // CreateFromYawPitchRoll composes exactly qy * qx * qz.
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <c>Euler(ToEuler(q))</c> is the same rotation as q.
    /// At straight up or down pitch the roll is folded into the yaw and returned as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Forward is (cos p sin y, -sin p, cos p cos y); right.y = sin r cos p; up.y = cos r cos p.
        var fx = 2f * (x * z + w * y);
        var fy = 2f * (y * z - w * x);
        var fz = 1f - 2f * (x * x + y * y);
        var horizontal = MathF.Sqrt(fx * fx + fz * fz);
        var pitch = MathF.Atan2(-fy, horizontal);

        float yaw, roll;
        if (horizontal > 1e-4f)
        {
            yaw = MathF.Atan2(fx, fz);
            var rightY = 2f * (x * y + w * z);
            var upY = 1f - 2f * (x * x + z * z);
            roll = MathF.Atan2(rightY, upY);
        }
        else
        {
            // Looking straight up or down: only yaw and roll together are defined, so roll is taken as 0
            // and the yaw is read from the right vector (cos y, 0, -sin y).
            var rightX = 1f - 2f * (y * y + z * z);
            var rightZ = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-rightZ, rightX);
            roll = 0f;
        }

        return new Vector3(
            Mathx.NormalizeAngle(pitch * Mathx.Rad2Deg),
            Mathx.NormalizeAngle(yaw * Mathx.Rad2Deg),
            Mathx.NormalizeAngle(roll * Mathx.Rad2Deg));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; a zero axis gives Identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var lengthSquared = axis.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * Mathx.Deg2Rad);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation that turns +z onto forward and +y as close to up as possible. A zero forward gives Identity;
    /// a forward parallel to up still gives a valid rotation (the one that pitches +z onto forward).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vec3.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var right = Vector3.Cross(up, f);
        var rightLengthSquared = right.LengthSquared();
        if (!(rightLengthSquared > 1e-10f) || !float.IsFinite(rightLengthSquared))
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= MathF.Sqrt(rightLengthSquared);
        var u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>Shortest rotation turning direction from onto direction to; opposite vectors turn half way round about a perpendicular axis (preferring +y).</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vec3.SafeNormalize(from);
        var b = Vec3.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            var axis = Vec3.SafeNormalize(Vec3.ProjectOnPlane(Vector3.UnitY, a));
            if (axis == Vector3.Zero)
            {
                axis = Vec3.SafeNormalize(Vec3.ProjectOnPlane(Vector3.UnitX, a));
            }

            return new Quaternion(axis, 0f);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var relative = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        var vectorLength = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(relative.W)) * Mathx.Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta without passing it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle <= 0f)
        {
            return Normalize(to);
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 keeps turning past the ends.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = Quaternion.Negate(b);
            cos = -cos;
        }

        if (cos > 0.9999f)
        {
            return Normalize(a + (b - a) * t);
        }

        var theta = MathF.Acos(cos);
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(a * wa + b * wb);
    }

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = Quaternion.Negate(b);
        }

        return Normalize(a + (b - a) * t);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f ? Quaternion.Inverse(q) : Quaternion.Identity;
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>Unit-length copy of q; a zero or non-finite quaternion gives Identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return q * (1f / MathF.Sqrt(lengthSquared));
    }

    /// <summary>Angle in degrees (0..360) and unit axis of q; Identity gives 0 about +x.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Normalize(q);
        var vector = new Vector3(q.X, q.Y, q.Z);
        var length = vector.Length();
        degrees = 2f * MathF.Atan2(length, q.W) * Mathx.Rad2Deg;
        axis = length > 1e-7f ? vector / length : Vector3.UnitX;
    }

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Rotation whose images of +x, +y and +z are the given orthonormal vectors.</summary>
    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Column j of the rotation matrix is the image of basis vector j: m_ij = column j, row i.
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;

        Quaternion q;
        var trace = m00 + m11 + m22;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }
}
