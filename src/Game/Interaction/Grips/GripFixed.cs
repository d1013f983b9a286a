/*
 * Places each hand at its own marker transform, wherever the hand is; only the rotation can depend
 * on the attach point. An unset marker falls back to the grip's own transform, both in the
 * GrabPoint properties and in OnStart, so queries made before the start already work. GetGrabPoint
 * builds the rotation from a forward and an up direction chosen separately.
 */
using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>A grip with one authored grab pose per hand.</summary>
public class GripFixed : GripBase
{
    public Transform? _grabPointLeft;
    public Transform? _grabPointRight;
    public bool _fixedRotation = true;
    public bool _allowUpsideDownGrab;

    public Transform GrabPointLeft => _grabPointLeft ?? Transform;

    public Transform GrabPointRight => _grabPointRight ?? Transform;

    public override void GetGrabPointLeft(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(GrabPointLeft, attachPoint, out position, out rotation);

    public override void GetGrabPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint) =>
        GetGrabPoint(GrabPointRight, attachPoint, out position, out rotation);

    public override void GetGrabLocalPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint)
    {
        // This pose is relative to the marker's parent, and the attach point plays no part in it.
        position = GrabPointRight.LocalPosition;
        rotation = GrabPointRight.LocalRotation;
    }

    public override float GetDistanceSquaredLeft(Transform from) => Vector3.DistanceSquared(from.Position, GrabPointLeft.Position) / Weight;

    public override float GetDistanceSquaredRight(Transform from) => Vector3.DistanceSquared(from.Position, GrabPointRight.Position) / Weight;

    /// <summary>Authoring reset: one child serves both hands; with two or more, the first is left and the second right.</summary>
    public override void Reset()
    {
        base.Reset();
        // GripBase.OnCreate also calls Reset when no pickup is set, and then existing children
        // replace markers that were already assigned. Without children the markers stay untouched.
        var children = Transform.Children;
        if (children.Count == 1)
        {
            _grabPointLeft = children[0];
            _grabPointRight = children[0];
        }
        else if (children.Count >= 2)
        {
            _grabPointLeft = children[0];
            _grabPointRight = children[1];
        }
    }

    protected override void OnStart()
    {
        _grabPointLeft ??= Transform;
        _grabPointRight ??= Transform;
    }

    private void GetGrabPoint(Transform grabPoint, Transform attachPoint, out Vector3 position, out Quaternion rotation)
    {
        position = grabPoint.Position;
        // When free, the hand may turn around the grip's up axis but not tilt it: on an unrotated
        // grip, an attach forward of (0, 0.6, 0.8) becomes (0, 0, 0.8).
        var forward = _fixedRotation ? grabPoint.Forward : GripOrientation.FlattenOntoGrip(Transform, attachPoint.Forward);
        var up = GripOrientation.Up(grabPoint.Up, attachPoint.Up, _allowUpsideDownGrab);
        rotation = LookRotation(forward, up);
    }
}
