/*
 * Sets the paw's rotation in the late update, first blending toward FollowTarget and then, if
 * asked, taking over only its Y angle.
 */
using Zoo.Engine;

/// <summary>Turns the visual paw between its flying and its follow target after all frame updates.</summary>
public sealed class VisualPawFollower : Component
{
    public Transform? FollowTarget;
    public Transform? FlyingTarget;
    public float PositionLerpFactor = 1f;
    public float RotationLerpFactor = 1f;
    public bool IsFollowPosition;
    public bool IsFollowRotation;
    public bool _isOnlyYRotation;
    public bool IsLeftPaw;

    protected override void OnLateUpdate()
    {
        if (IsFollowRotation && FollowTarget != null)
        {
            var from = FlyingTarget?.Rotation ?? Transform.Rotation;
            // The factor is not clamped: 0 gives the flying rotation, 1 the follow target's, and
            // 1.5 goes half a turn's length beyond it.
            Transform.Rotation = Quat.SlerpUnclamped(from, FollowTarget.Rotation, RotationLerpFactor);
        }

        if (_isOnlyYRotation && FollowTarget != null)
        {
            var own = Quat.ToEuler(Transform.Rotation);
            Transform.Rotation = Quat.Euler(own.X, Quat.ToEuler(FollowTarget.Rotation).Y, own.Z);
        }
    }
}
