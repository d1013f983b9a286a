/*
 * Welds two bodies with a BallSocket that stops relative movement at the anchor and a FixedAngle
 * that stops relative rotation; Build creates both, Measure reads their impulses, and OnUnbuilt
 * drops the references so that the other methods see an unbuilt joint.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>Holds the body rigidly to the connected body (or the world) in the pose they had when it was built.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    private protected override void Build(World world, JBody b1, JBody b2)
    {
        var a2 = AnchorWorld();
        _socket = Add<BallSocket>(world, b1, b2);
        _socket.Initialize(a2);
        // Initialize puts both anchors at a2, so the connected side is set again; a gap between
        // the two then counts as error to close.
        _socket.Anchor1 = ConnectedAnchorWorld();
        _socket.Anchor2 = a2;
        var angle = Add<FixedAngle>(world, b1, b2);
        InRestPose(b1, b2, () => angle.Initialize());
        _angle = angle;
    }

    private protected override void Measure(out Vector3 linear, out Vector3 angular)
    {
        linear = _socket?.Impulse ?? default;
        angular = _angle?.Impulse ?? default;
    }

    private protected override bool MoveConnectedAnchor()
    {
        if (_socket == null)
        {
            return false;
        }

        _socket.Anchor1 = ConnectedAnchorWorld();
        return true;
    }

    private protected override void OnUnbuilt()
    {
        _socket = null;
        _angle = null;
    }
}
