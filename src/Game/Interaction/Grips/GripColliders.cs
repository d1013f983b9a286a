/*
 * Treats several colliders as one grabbable surface. Position, rotation and distance queries for
 * either hand go through Closest, which scans the array and reports the winning collider with its
 * point. The array is filled once at creation if none was authored, while usability is tested on
 * every query, so switching a member collider on or off takes effect at the next query without a
 * rebuild.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>A grip anywhere on a set of colliders: the nearest point over them counts.</summary>
public class GripColliders : GripBase
{
    public Collider[] _collidersToGrab = Array.Empty<Collider>();
    public bool _rotateHandByNormal;

    public override void GetGrabPointLeft(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(attachPoint, out position, out rotation);

    public override void GetGrabPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(attachPoint, out position, out rotation);

    public override void GetGrabLocalPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    public override float GetDistanceSquaredLeft(Transform from) => Closest(from.Position, out _, out var d, out _) ? d / Weight : float.MaxValue / Weight;

    public override float GetDistanceSquaredRight(Transform from) => GetDistanceSquaredLeft(from);

    public override bool GetClosestPointOnCollider(Vector3 pointIn, out Vector3 pointOut)
    {
        pointOut = Closest(pointIn, out var point, out _, out _) ? point : Vector3.Zero;
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_collidersToGrab.Length == 0)
        {
            // Inactive children are collected too, because Closest skips them only while they are
            // inactive. Colliders added under the object later do not join the set, and an
            // authored array is left as it is.
            _collidersToGrab = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        }
    }

    private bool Closest(Vector3 query, out Vector3 point, out float distanceSquared, out Collider? collider)
    {
        point = Vector3.Zero;
        distanceSquared = float.MaxValue;
        collider = null;
        foreach (var candidate in _collidersToGrab)
        {
            if (candidate == null || candidate.IsDestroyed || !candidate.SceneObject.ActiveInHierarchy || !candidate.Enabled)
            {
                continue;
            }

            var p = candidate.ClosestPoint(query);
            var d = Vector3.DistanceSquared(p, query);
            // The null test accepts the first usable candidate whatever its distance, so a true
            // result always comes with a collider. The strict comparison keeps the earlier one on
            // a tie: squared distances 0.04, 0.01, 0.01 select the second.
            if (collider == null || d < distanceSquared)
            {
                point = p;
                distanceSquared = d;
                collider = candidate;
            }
        }

        return collider != null;
    }

    private void GetGrabPoint(Transform attachPoint, out Vector3 position, out Quaternion rotation)
    {
        if (!Closest(attachPoint.Position, out position, out _, out var collider) || collider == null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }

        // Only the winning collider is passed on, so the ray for the surface normal cannot be
        // stopped by another collider of the set.
        rotation = GripColliderRules.Rotation(collider, attachPoint, position, _rotateHandByNormal);
    }
}
