using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// A plane of points p with <c>Dot(Normal, p) + Distance == 0</c>; Normal is unit length and points to the
/// positive side.
/// </summary>
public struct Plane : IEquatable<Plane>
{
    /// <summary>The plane through point facing along normal.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vec3.SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane facing along normal with the given offset term.</summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = Vec3.SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane through three points, normal along Cross(b - a, c - a); a zero normal when they are in line.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vec3.SafeNormalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    /// <summary>Signed distance from the plane, positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when point is on the positive side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>
    /// True when the ray meets the plane ahead of its origin. enter is the distance along the ray to the plane
    /// (negative when the plane lies behind, 0 when the ray runs parallel to it).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        enter = -GetDistanceToPoint(ray.Origin) / along;
        return enter > 0f;
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    public readonly Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    public readonly bool Equals(Plane other) => Normal == other.Normal && Distance == other.Distance;

    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);

    public static bool operator ==(Plane a, Plane b) => a.Equals(b);

    public static bool operator !=(Plane a, Plane b) => !a.Equals(b);

    public override readonly string ToString() => $"Plane(normal {Normal}, distance {Distance})";
}
