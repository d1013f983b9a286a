using System.Numerics;
using _Sources.Scripts.Animations;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using Zoo.Engine.Injection;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>The avatar in the air: a little air control, then landing into walking or catching a wall into climbing.</summary>
public sealed class NonVrFallState : NonVrLocomotionState
{
    [Inject]
    private PlayerAnimator? _playerAnimator = null;

    private float _walkSpeed;
    private float _fallStartTime = float.NegativeInfinity;

    /// <summary>Share of the walking speed the stick adds per physics step while falling.</summary>
    public float _fallStateInputInfluence = 0.3f;

    /// <summary>See the walk state's jump.</summary>
    public float _fallGroundUndetectTime = 0.2f;

    public float FallStartTime => _fallStartTime;

    public float FallGroundUndetectTime => _fallGroundUndetectTime;

    internal PlayerAnimator? Animator => _playerAnimator ?? Locomotion?.Animator;

    public override void Enter()
    {
        Locomotion.Rigidbody.UseGravity = true;
        if (Animator != null)
        {
            Animator.IsFalling = true;
        }

        _walkSpeed = Locomotion.GetState<NonVrWalkState>()?.WalkSpeed ?? 1f;
        _fallStartTime = Time.Time;
    }

    public override void UpdateState(Vector2 input, bool isRunning)
    {
        var body = Locomotion.Rigidbody;
        var influence = _walkSpeed * _fallStateInputInfluence;
        var push = Vector3.Transform(new Vector3(input.X * influence, 0f, input.Y * influence), body.Rotation);
        body.Velocity = LimitAirSpeed(body.Velocity, push, WalkingSpeedLimit(isRunning));

        var l = Locomotion;
        if (l.IsGrounded && !l.IsForwardColliding)
        {
            l.ChangeState<NonVrWalkState>();
        }
        else if (l.IsForwardColliding)
        {
            l.ChangeState<NonVrClimbState>();
        }
        else if (l.BackCollideChecker?.IsColliding == true && l.StickClimbs<NonVrBackClimbState>(input))
        {
            l.ChangeState<NonVrBackClimbState>();
        }
        else if (l.RightClimbChecker?.IsColliding == true && l.StickClimbs<NonVrRightClimbState>(input))
        {
            l.ChangeState<NonVrRightClimbState>();
        }
        else if (l.LeftClimbChecker?.IsColliding == true && l.StickClimbs<NonVrLeftClimbState>(input))
        {
            l.ChangeState<NonVrLeftClimbState>();
        }
    }

    public override void Exit()
    {
        if (Animator != null)
        {
            Animator.IsFalling = false;
        }
    }

    /// <summary>
    /// Adds the air-control push to the velocity without letting the stick raise the horizontal speed past
    /// <paramref name="limit"/>. A body already faster (thrown off a wall, say) keeps its speed but the stick
    /// cannot add to it; steering sideways still turns it.
    /// </summary>
    internal static Vector3 LimitAirSpeed(Vector3 velocity, Vector3 push, float limit)
    {
        var before = new Vector2(velocity.X, velocity.Z);
        var after = before + new Vector2(push.X, push.Z);
        var cap = MathF.Max(limit, before.Length());
        var length = after.Length();
        if (length > cap && length > 0f)
        {
            after *= cap / length;
        }

        return new Vector3(after.X, velocity.Y, after.Y);
    }

    /// <summary>The horizontal speed that walking gives at full stick.</summary>
    private float WalkingSpeedLimit(bool isRunning)
    {
        var walk = Locomotion.GetState<NonVrWalkState>();
        return walk == null ? _walkSpeed : walk.WalkSpeed * (isRunning ? walk.SprintMultiplier : 1f);
    }
}
