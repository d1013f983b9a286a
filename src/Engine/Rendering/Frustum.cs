using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>View-frustum planes and the tests against them. Planes face inwards: inside means a non-negative distance.</summary>
public static class Frustum
{
    public const int PlaneCount = 6;

    /// <summary>
    /// The six planes (left, right, bottom, top, near, far) of a view-projection matrix in the row-vector
    /// convention with clip depth -1..1.
    /// </summary>
    public static void CalculatePlanes(in Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < PlaneCount)
        {
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        }

        planes[0] = Make(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = Make(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = Make(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = Make(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[4] = Make(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        planes[5] = Make(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>False when the box lies wholly behind one of the planes.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            var far = c + new Vector3(n.X >= 0 ? e.X : -e.X, n.Y >= 0 ? e.Y : -e.Y, n.Z >= 0 ? e.Z : -e.Z);
            if (Vector3.Dot(n, far) + p.Distance < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False when the sphere lies wholly behind one of the planes.</summary>
    public static bool TestSphere(ReadOnlySpan<Plane> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            if (p.GetDistanceToPoint(centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Make(float a, float b, float c, float d)
    {
        var len = MathF.Sqrt(a * a + b * b + c * c);
        if (len < 1e-12f)
        {
            return new Plane { Normal = Vector3.Zero, Distance = 0 };
        }

        return new Plane { Normal = new Vector3(a, b, c) / len, Distance = d / len };
    }
}
