/*
 * Lets a hand hold a bar or handle at any place between two markers. The distance queries and
 * GetGrabPoint use the same markers with the same fallbacks, so the segment that ranks the grip is
 * the one the hand lands on. A missing marker is replaced by the grip's own transform; with both
 * missing, the segment shrinks to that single point.
 */
using System.Numerics;
using Interaction;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>A grip along a segment per hand: the hand takes the point of its segment nearest to it.</summary>
public class GripLinear : GripBase
{
    public Transform? _grabPointLeftFrom;
    public Transform? _grabPointLeftTo;
    public Transform? _grabPointRightFrom;
    public Transform? _grabPointRightTo;
    public bool _fixedRotation = true;
    public bool _allowUpsideDownGrab = true;

    public override void GetGrabPointLeft(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(_grabPointLeftFrom ?? Transform, _grabPointLeftTo ?? Transform, attachPoint, out position, out rotation);

    public override void GetGrabPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(_grabPointRightFrom ?? Transform, _grabPointRightTo ?? Transform, attachPoint, out position, out rotation);

    public override void GetGrabLocalPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint)
    {
        // Takes the end marker's pose relative to its parent, not the nearest point on the
        // segment, so the attach point has no influence.
        var to = _grabPointRightTo ?? Transform;
        position = to.LocalPosition;
        rotation = to.LocalRotation;
    }

    public override float GetDistanceSquaredLeft(Transform from) =>
        InteractionMath.GetClosestSqrDistanceToFiniteLine(from.Position, (_grabPointLeftFrom ?? Transform).Position, (_grabPointLeftTo ?? Transform).Position);

    public override float GetDistanceSquaredRight(Transform from) =>
        InteractionMath.GetClosestSqrDistanceToFiniteLine(from.Position, (_grabPointRightFrom ?? Transform).Position, (_grabPointRightTo ?? Transform).Position);

    private void GetGrabPoint(Transform from, Transform to, Transform attachPoint, out Vector3 position, out Quaternion rotation)
    {
        position = InteractionMath.GetClosestPointOnFiniteLine(attachPoint.Position, from.Position, to.Position);
        if (_fixedRotation)
        {
            // The start marker sets the rotation for the whole length; how the end marker is
            // turned does not matter.
            rotation = from.Rotation;
            return;
        }

        var forward = GripOrientation.FlattenOntoGrip(Transform, attachPoint.Forward);
        // With a marker up of (0, 1, 0) and an attach up of (0, -0.8, 0.6) the dot product is
        // -0.8, so up becomes (0, -1, 0) if upside-down grabs are allowed. At exactly 0 the
        // marker's up is kept.
        var up = GripOrientation.Up(from.Up, attachPoint.Up, _allowUpsideDownGrab);
        rotation = LookRotation(forward, up);
    }
}
