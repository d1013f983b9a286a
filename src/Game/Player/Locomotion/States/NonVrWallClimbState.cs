using System.Numerics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>Shared rules of the climb states on a wall behind or at a flank.</summary>
public abstract class NonVrWallClimbState : NonVrClimbStateBase
{
    public override void Enter()
    {
        Locomotion.Rigidbody.UseGravity = false;
        CopyWalkTuning(withSprint: true);
        if (Animator != null)
        {
            Animator.IsClimbing = true;
        }
    }

    public override void Exit()
    {
        if (Animator != null)
        {
            Animator.IsClimbing = false;
        }
    }

    public override void UpdateState(Vector2 input, bool isRunning)
    {
        var m = isRunning ? _sprintMultiplier : 1f;
        var local = LocalVelocity(input, _walkSpeed * m);
        var body = Locomotion.Rigidbody;
        body.Velocity = Vector3.Transform(local, body.Rotation);
        Animator?.UpdateAnimationMovementSpeed(local);
        PlaceClimbTarget(SurfaceChecker);
        ChooseNext(input);
    }

    /// <summary>A wall behind or at a flank pushes along the body's facing, not away from the wall.</summary>
    public override void Jump(Vector2 input, bool isRunning) => ClimbJump(input, BodyForward, awayFromFacing: false);

    protected abstract GroundChecker? SurfaceChecker { get; }

    /// <summary>The body-frame velocity for the stick, at speed <paramref name="speed"/> per unit of stick.</summary>
    protected abstract Vector3 LocalVelocity(Vector2 input, float speed);

    /// <summary>
    /// The stick climbs this wall. A wall behind or at a flank is taken from the ground or from a fall only when
    /// the stick climbs it, and the ground ends the climb only when it does not: otherwise standing or landing
    /// beside a wall would enter and leave the climb on alternate steps.
    /// </summary>
    internal abstract bool StickClimbs(Vector2 input);

    /// <summary>The ground ends the climb unless the stick is climbing off it.</summary>
    protected bool LeavesForTheGround(Vector2 input) => Locomotion.IsGrounded && !StickClimbs(input);

    protected virtual void ChooseNext(Vector2 input)
    {
        var l = Locomotion;
        if (LeavesForTheGround(input))
        {
            l.ChangeState<NonVrWalkOrClimbState>();
        }
        else if (l.IsForwardColliding || l.ClimbWalkChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrClimbState>();
        }
        else if (l.ClimbWalkChecker?.IsColliding == true || l.BackCollideChecker?.IsColliding == true
                 || l.LeftClimbChecker?.IsColliding == true || l.RightClimbChecker?.IsColliding == true)
        {
        }
        else
        {
            l.ChangeState<NonVrFallState>();
        }
    }
}
