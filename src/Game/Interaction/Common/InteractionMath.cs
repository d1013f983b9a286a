using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Plane = Zoo.Engine.Plane;

namespace Interaction;

/// <summary>Geometry and hierarchy helpers of the interaction core.</summary>
internal static class InteractionMath
{
    /// <summary>Squared distance from <paramref name="point"/> to the infinite line through <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static float GetClosestSqrDistanceToInfiniteLine(Vector3 origin, Vector3 direction, Vector3 point) =>
        Utilities.GetClosestSqrDistanceToInfiniteLine(point, origin, direction);

    /// <summary>The point of the segment <paramref name="from"/>-<paramref name="to"/> closest to <paramref name="point"/>.</summary>
    public static Vector3 GetClosestPointOnFiniteLine(Vector3 point, Vector3 from, Vector3 to) =>
        Utilities.GetClosestPointOnFiniteLine(point, from, to);

    public static float GetClosestSqrDistanceToFiniteLine(Vector3 point, Vector3 from, Vector3 to) =>
        Utilities.GetClosestSqrDistanceToFiniteLine(point, from, to);

    /// <summary>
    /// The world pose of <paramref name="target"/> that brings the pose of <paramref name="anchor"/> (a pose on the
    /// target's object, such as a grab point) onto <paramref name="destination"/>.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) AlignTransformByAnchor(Transform target, Transform anchor, Transform destination)
    {
        Utilities.AlignTransformByAnchor(target, anchor, destination, out var position, out var rotation);
        return (position, rotation);
    }

    /// <summary>The <typeparamref name="T"/> at the top of <paramref name="start"/>'s hierarchy (see <see cref="Utilities.FindRootParent{T}"/>).</summary>
    public static T? FindRootParent<T>(Transform? start) where T : class => start == null ? null : Utilities.FindRootParent<T>(start);

    /// <summary>Whether a box lies at least partly inside the camera's view; true without a camera.</summary>
    public static bool IsVisible(Camera? camera, Vector3 center, Vector3 size)
    {
        if (camera == null)
        {
            return true;
        }

        Span<Plane> planes = stackalloc Plane[6];
        camera.CalculateFrustumPlanes(planes);
        var extents = size * 0.5f;
        foreach (var plane in planes)
        {
            // The box is outside when its most positive corner along the plane normal is behind the plane.
            var n = plane.Normal;
            var radius = (extents.X * MathF.Abs(n.X)) + (extents.Y * MathF.Abs(n.Y)) + (extents.Z * MathF.Abs(n.Z));
            if (plane.GetDistanceToPoint(center) + radius < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes every pair of the two collider sets ignore each other (or collide again).</summary>
    public static void IgnoreCollision(Collider? a, IReadOnlyList<Collider>? others, bool ignore)
    {
        if (a == null || a.IsDestroyed || others == null)
        {
            return;
        }

        var world = a.PhysicsWorld;
        foreach (var other in others)
        {
            if (other != null && !other.IsDestroyed && !ReferenceEquals(other, a))
            {
                world.IgnoreCollision(a, other, ignore);
            }
        }
    }
}
