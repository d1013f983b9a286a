using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// Matrix4x4 helpers. Matrices use the row-vector convention of System.Numerics: a point p maps to p * M,
/// translation sits in M41..M43 and TRS is Scale * Rotation * Translation.
/// </summary>
public static class Matrices
{
    /// <summary>Scales, then rotates, then translates.</summary>
    public static Matrix4x4 Trs(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Normalize(rotation)) * Matrix4x4.CreateTranslation(translation);

    /// <summary>Transforms a point, with the perspective divide when the matrix is projective.</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 matrix, Vector3 point)
    {
        var result = Vector3.Transform(point, matrix);
        var w = point.X * matrix.M14 + point.Y * matrix.M24 + point.Z * matrix.M34 + matrix.M44;
        return w == 1f || w == 0f ? result : result / w;
    }

    /// <summary>Transforms a direction: rotation and scale only, no translation.</summary>
    public static Vector3 MultiplyVector(Matrix4x4 matrix, Vector3 vector) => Vector3.TransformNormal(vector, matrix);

    /// <summary>The inverse of matrix, or Identity when it has none.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 matrix)
    {
        TryInverse(matrix, out var inverse);
        return inverse;
    }

    /// <summary>Inverts matrix; returns false and Identity when it is singular or not finite.</summary>
    public static bool TryInverse(Matrix4x4 matrix, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(matrix, out inverse) && IsFinite(inverse))
        {
            return true;
        }

        inverse = Matrix4x4.Identity;
        return false;
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
