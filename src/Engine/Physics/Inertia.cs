/*
 * Holds a symmetric inertia tensor as six floats, converts it to and from Jitter's matrix type,
 * and does the arithmetic for combining mass parts. Tensors about a common origin can be scaled
 * and summed, and ShiftToCentre then moves the sum to the centre of mass. ToPrincipal splits a
 * tensor into three principal moments and a rotation; FromPrincipal joins such a pair again, so
 * the two undo each other up to rounding.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>A symmetric 3x3 matrix (inertia tensors) with the few operations the physics layer needs.</summary>
internal struct Inertia
{
    /// <summary>
    /// Upper triangle, row by row; the lower half follows from symmetry. The constructor and both
    /// conversions keep this order.
    /// </summary>
    public float XX, XY, XZ, YY, YZ, ZZ;

    public Inertia(float xx, float xy, float xz, float yy, float yz, float zz)
    {
        XX = xx;
        XY = xy;
        XZ = xz;
        YY = yy;
        YZ = yz;
        ZZ = zz;
    }

    public static Inertia Diagonal(Vector3 d) => new(d.X, 0, 0, d.Y, 0, d.Z);

    public static Inertia FromJitter(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public readonly JSymmetricMatrix ToJitter() => new(XX, XY, XZ, YY, YZ, ZZ);

    public readonly Vector3 Multiply(Vector3 v) => new(
        XX * v.X + XY * v.Y + XZ * v.Z,
        XY * v.X + YY * v.Y + YZ * v.Z,
        XZ * v.X + YZ * v.Y + ZZ * v.Z);

    /// <summary>
    /// Meaningful only when both tensors are taken about the same point and along the same axes.
    /// </summary>
    public static Inertia operator +(Inertia a, Inertia b) =>
        new(a.XX + b.XX, a.XY + b.XY, a.XZ + b.XZ, a.YY + b.YY, a.YZ + b.YZ, a.ZZ + b.ZZ);

    public static Inertia operator *(Inertia a, float s) =>
        new(a.XX * s, a.XY * s, a.XZ * s, a.YY * s, a.YZ * s, a.ZZ * s);

    /// <summary>
    /// ToPrincipal needs finite entries, because MathF.Sign throws on NaN.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(XX) && float.IsFinite(XY) && float.IsFinite(XZ) && float.IsFinite(YY) && float.IsFinite(YZ) && float.IsFinite(ZZ);

    /// <summary>Moves an inertia about the origin to the same body's inertia about its centre of mass.</summary>
    public readonly Inertia ShiftToCentre(float mass, Vector3 com)
    {
        // Parallel axis theorem, subtracted. With mass 2 and com (0, 3, 0), XX and ZZ each drop by
        // 18 while YY stays.
        var d2 = com.LengthSquared();
        return new Inertia(
            XX - mass * (d2 - com.X * com.X),
            XY + mass * com.X * com.Y,
            XZ + mass * com.X * com.Z,
            YY - mass * (d2 - com.Y * com.Y),
            YZ + mass * com.Y * com.Z,
            ZZ - mass * (d2 - com.Z * com.Z));
    }

    /// <summary>R · diag(d) · Rᵀ.</summary>
    public static Inertia FromPrincipal(Vector3 diagonal, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Column-vector rotation matrix entries (System.Numerics stores the transpose).
        float r00 = m.M11, r01 = m.M21, r02 = m.M31;
        float r10 = m.M12, r11 = m.M22, r12 = m.M32;
        float r20 = m.M13, r21 = m.M23, r22 = m.M33;
        float a = diagonal.X, b = diagonal.Y, c = diagonal.Z;
        return new Inertia(
            r00 * r00 * a + r01 * r01 * b + r02 * r02 * c,
            r00 * r10 * a + r01 * r11 * b + r02 * r12 * c,
            r00 * r20 * a + r01 * r21 * b + r02 * r22 * c,
            r10 * r10 * a + r11 * r11 * b + r12 * r12 * c,
            r10 * r20 * a + r11 * r21 * b + r12 * r22 * c,
            r20 * r20 * a + r21 * r21 * b + r22 * r22 * c);
    }

    /// <summary>Eigen-decomposition by Jacobi rotations: this = R · diag(values) · Rᵀ.</summary>
    public readonly void ToPrincipal(out Vector3 values, out Quaternion rotation)
    {
        // Full row-major working copy, a[row * 3 + column], which the rotations below drive
        // towards a diagonal.
        Span<float> a = stackalloc float[9];
        a[0] = XX;
        a[1] = XY;
        a[2] = XZ;
        a[3] = XY;
        a[4] = YY;
        a[5] = YZ;
        a[6] = XZ;
        a[7] = YZ;
        a[8] = ZZ;
        // Starts as the identity and collects the product of the rotations.
        Span<float> v = stackalloc float[9];
        v[0] = 1;
        v[4] = 1;
        v[8] = 1;
        for (var sweep = 0; sweep < 32; sweep++)
        {
            // A tensor that is already diagonal stops here at once, leaving the rotation at
            // identity.
            var off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            if (off < 1e-18f)
            {
                break;
            }

            for (var p = 0; p < 2; p++)
            {
                for (var q = p + 1; q < 3; q++)
                {
                    var apq = a[p * 3 + q];
                    // Skips an entry that is practically zero, which would otherwise be the
                    // divisor of theta.
                    if (MathF.Abs(apq) < 1e-20f)
                    {
                        continue;
                    }

                    var theta = (a[q * 3 + q] - a[p * 3 + p]) / (2f * apq);
                    // Tangent of the angle that zeroes a[p, q]; taking the smaller root keeps the
                    // turn within 45 degrees.
                    var t = MathF.Sign(theta) / (MathF.Abs(theta) + MathF.Sqrt(theta * theta + 1f));
                    // Equal diagonal entries give Sign(0) = 0, so no turn at all. For XX = YY = 2
                    // and XY = 1, t = 1 turns by 45 degrees and yields moments 1 and 3.
                    if (theta == 0f)
                    {
                        t = 1f;
                    }

                    var c = 1f / MathF.Sqrt(t * t + 1f);
                    var s = t * c;
                    // Columns first, then rows: both passes are needed to keep the matrix
                    // symmetric with its eigenvalues unchanged.
                    for (var k = 0; k < 3; k++)
                    {
                        var akp = a[k * 3 + p];
                        var akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - s * akq;
                        a[k * 3 + q] = s * akp + c * akq;
                    }

                    for (var k = 0; k < 3; k++)
                    {
                        var apk = a[p * 3 + k];
                        var aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - s * aqk;
                        a[q * 3 + k] = s * apk + c * aqk;
                    }

                    for (var k = 0; k < 3; k++)
                    {
                        var vkp = v[k * 3 + p];
                        var vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - s * vkq;
                        v[k * 3 + q] = s * vkp + c * vkq;
                    }
                }
            }
        }

        // Not sorted by size; each moment belongs to the column of v with the same index.
        values = new Vector3(a[0], a[4], a[8]);
        // Columns of v are the principal axes; make it a proper rotation.
        var x = new Vector3(v[0], v[3], v[6]);
        var y = new Vector3(v[1], v[4], v[7]);
        // The cross product guarantees a right-handed basis; the sign of an axis does not affect
        // the tensor.
        var z = Vector3.Cross(x, y);
        // Axes go into rows, matching the transposed layout that FromPrincipal reads.
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
