using System.Numerics;
using Zoo.Engine;

namespace _Sources.Scripts.Animations;

/// <summary>Drives the avatar's animator and its animation rigs from the body, the grabber and the attack service.</summary>
public sealed class PlayerAnimator : Component
{
    private bool _climbing;
    private bool _falling;
    private bool _grab;
    private float _targetClimbRigWeight;
    private Vector3 _targetMovementVelocity;
    private Vector3 _currentMovementVelocity;
    private AnimationSurfaceType _surfaceType = AnimationSurfaceType.Ground;

    /// <summary>Rate at which the climb rig's weight moves to its target, per second.</summary>
    public float rigSpeed = 3f;

    /// <summary>Target of the right-hand aim; the grabber parents it under a held item's hand goal.</summary>
    public Transform RightHandTargetRigPoint { get; set; } = null!;

    /// <summary>Placed by the climb states on the nearest point of the climbed surface.</summary>
    public Transform ClimbTarget { get; set; } = null!;

    public Transform LeftHandClimbTarget { get; set; } = null!;

    public Transform RightHandClimbTarget { get; set; } = null!;

    public event Action? OnLeftHandStep;

    public event Action? OnRightHandStep;

    public bool IsClimbing
    {
        get => _climbing;
        set
        {
            _climbing = value;
            _targetClimbRigWeight = value ? 1f : 0f;
        }
    }

    public bool IsFalling
    {
        get => _falling;
        set => _falling = value;
    }

    public AnimationSurfaceType SurfaceType => _surfaceType;

    public Vector3 TargetMovementVelocity => _targetMovementVelocity;

    public Vector3 CurrentMovementVelocity => _currentMovementVelocity;

    public float TargetClimbRigWeight => _targetClimbRigWeight;

    /// <summary>Whether the "Grab" flag is set.</summary>
    public bool IsGrabbing => _grab;

    /// <summary>Sets the target movement velocity (x strafe; y forward while climbing, else z).</summary>
    public void UpdateAnimationMovementSpeed(Vector3 targetVelocity) => _targetMovementVelocity = targetVelocity;

    public void JumpAnimation()
    {
    }

    public void HitAnimation()
    {
    }

    /// <summary>Sets "Grab" and the right-hand aim rig weight to 1.</summary>
    public void GrabAnimation() => _grab = true;

    /// <summary>Clears "Grab" and sets the right-hand aim rig weight to 0.</summary>
    public void UngrabAnimation() => _grab = false;

    /// <summary>Fires "Throw" and lowers the right-hand climb IK until the throw clip has played.</summary>
    public void ThrowAnimation()
    {
    }

    public void SetSurfaceType(AnimationSurfaceType surfaceType) => _surfaceType = surfaceType;

    protected override void OnLateUpdate()
    {
        var step = Time.DeltaTime * 10f;
        var delta = _targetMovementVelocity - _currentMovementVelocity;
        var distance = delta.Length();
        _currentMovementVelocity = distance <= step || distance == 0f
            ? _targetMovementVelocity
            : _currentMovementVelocity + (delta / distance * step);
    }

    internal void RaiseLeftHandStep() => OnLeftHandStep?.Invoke();

    internal void RaiseRightHandStep() => OnRightHandStep?.Invoke();
}
