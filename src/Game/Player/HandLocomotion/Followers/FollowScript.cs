/*
 * Copies or eases a target's pose onto its own transform. The three engine callbacks all go to one
 * gate, which lets through only the pass named in UpdateType, and only while following is on;
 * position and rotation are then applied separately, each under its own flag. Calling either
 * follow method directly skips that gate and those flags.
 */
using Zoo.Engine;

/// <summary>Follows a target's position and rotation in one chosen pass, snapping at a factor of 1 and easing below.</summary>
public sealed class FollowScript : Component
{
    public bool IsFollowing = true;
    public Transform? FollowTarget;
    public FollowingUpdateType UpdateType;
    public bool IsFollowPosition;
    public bool IsFollowRotation;
    public float PositionLerpFactor = 1f;
    public float RotationLerpFactor = 1f;
    public bool _isOnlyYRotation;

    private float _rotationLerpFactor;
    private float _positionLerpFactor;

    protected override void OnCreate()
    {
        IsFollowing = true;
        _rotationLerpFactor = RotationLerpFactor;
        _positionLerpFactor = PositionLerpFactor;
    }

    protected override void OnLateUpdate() => Follow(FollowingUpdateType.AfterFrame);

    protected override void OnUpdate() => Follow(FollowingUpdateType.EveryFrame);

    protected override void OnFixedUpdate() => Follow(FollowingUpdateType.PhysicsStep);

    public void EnableRotationLerp() => RotationLerpFactor = _rotationLerpFactor;

    public void DisableRotationLerp()
    {
        // Stores the current factor before it is overwritten with 1, so that EnableRotationLerp
        // can bring the easing back.
        _rotationLerpFactor = RotationLerpFactor;
        RotationLerpFactor = 1f;
    }

    public void FollowPosition()
    {
        if (FollowTarget == null)
        {
            return;
        }

        // The factor is a share of the remaining gap per pass, not per second: at 0.2 a 1 m gap
        // shrinks to 0.8 m, then 0.64 m.
        Transform.Position = PositionLerpFactor == 1f
            ? FollowTarget.Position
            : System.Numerics.Vector3.Lerp(Transform.Position, FollowTarget.Position, Mathx.Clamp01(PositionLerpFactor));
    }

    public void FollowRotation()
    {
        if (FollowTarget == null)
        {
            return;
        }

        var wanted = FollowTarget.Rotation;
        if (_isOnlyYRotation)
        {
            // Keeps this object's own X and Z angles and takes only the target's Y angle.
            var own = Quat.ToEuler(Transform.Rotation);
            wanted = Quat.Euler(own.X, Quat.ToEuler(FollowTarget.Rotation).Y, own.Z);
        }

        Transform.Rotation = RotationLerpFactor == 1f ? wanted : Quat.Slerp(Transform.Rotation, wanted, RotationLerpFactor);
    }

    private void Follow(FollowingUpdateType pass)
    {
        if (UpdateType != pass || !IsFollowing)
        {
            return;
        }

        if (IsFollowPosition)
        {
            FollowPosition();
        }

        if (IsFollowRotation)
        {
            FollowRotation();
        }
    }
}
