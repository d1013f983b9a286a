/*
 * Lets a hand take hold anywhere on one collider: the collider's closest point to the attach point
 * is the grab position, and the same kind of query gives the distance on which grips compete. Left
 * and right overrides forward to the same private helpers, so both hands get identical answers.
 * The helpers read the collider through ColliderToGrab, which finds it on demand, so no setup call
 * has to come first.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>A grip anywhere on one collider.</summary>
public class GripCollider : GripBase
{
    public Collider? _colliderToGrab;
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

    public override float GetDistanceSquaredLeft(Transform from) => DistanceSquared(from);

    public override float GetDistanceSquaredRight(Transform from) => DistanceSquared(from);

    public override bool GetClosestPointOnCollider(Vector3 pointIn, out Vector3 pointOut)
    {
        var collider = ColliderToGrab;
        if (collider == null)
        {
            pointOut = pointIn;
            return false;
        }

        pointOut = collider.ClosestPoint(pointIn);
        return true;
    }

    /// <summary>
    /// Searches the grip's own object again whenever the stored collider is missing or destroyed,
    /// and keeps what it finds. The result can still be null, so callers test it.
    /// </summary>
    private Collider? ColliderToGrab
    {
        get
        {
            if (_colliderToGrab == null || _colliderToGrab.IsDestroyed)
            {
                _colliderToGrab = GetComponent<Collider>();
            }

            return _colliderToGrab;
        }
    }

    private float DistanceSquared(Transform from)
    {
        var collider = ColliderToGrab;
        // Dividing by Weight makes a heavier grip seem nearer: 0.2 m away with Weight 4 gives 0.04
        // / 4 = 0.01, the same as 0.1 m with Weight 1.
        return collider == null ? float.MaxValue : Vector3.DistanceSquared(from.Position, collider.ClosestPoint(from.Position)) / Weight;
    }

    private void GetGrabPoint(Transform attachPoint, out Vector3 position, out Quaternion rotation)
    {
        var collider = ColliderToGrab;
        if (collider == null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }

        position = collider.ClosestPoint(attachPoint.Position);
        rotation = GripColliderRules.Rotation(collider, attachPoint, position, _rotateHandByNormal);
    }
}
