/*
 * Handles the body at the foot of a wall, where it can either back off or start climbing.
 * UpdateState picks ground or wall movement from the stick, then leaves for walking, falling or
 * climbing by what the checkers touch. Gravity stays on, and sprinting has no effect on the speed
 * here.
 */
using System.Numerics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>Between walking and climbing: the stick forward climbs up, the stick back walks away on the ground.</summary>
public sealed class NonVrWalkOrClimbState : NonVrClimbStateBase
{
    public override void Enter()
    {
        Locomotion.Rigidbody.UseGravity = true;
        CopyWalkTuning(withSprint: false);
    }

    public override void UpdateState(Vector2 input, bool isRunning)
    {
        var l = Locomotion;
        var body = l.Rigidbody;
        var sx = input.X * _walkSpeed;
        var sy = input.Y * _walkSpeed;
        PlaceClimbTarget(l.ForwardCollideChecker);
        // At speed 2 on the ground, stick (0, -0.5) gives (0, current Y, -1), a walk backwards
        // that keeps the vertical speed. Stick (0, 0.5) gives (0, 1, 0), which lifts the body
        // along the wall.
        if (sy < 0f && l.IsGrounded)
        {
            var local = new Vector3(sx, body.Velocity.Y, sy);
            body.Velocity = Vector3.Transform(local, l.CurrentRotation);
            Animator?.UpdateAnimationMovementSpeed(local);
        }
        else
        {
            var local = new Vector3(sx, sy, 0f);
            body.Velocity = Vector3.Transform(local, body.Rotation);
            Animator?.UpdateAnimationMovementSpeed(local);
        }

        var wallAhead = l.IsForwardColliding;
        var climbWalk = l.ClimbWalkChecker?.IsColliding == true;
        // On the ground either contact keeps this state. Off the ground a wall ahead starts the
        // climb, while ClimbWalkChecker alone still stays here.
        if (l.IsGrounded)
        {
            if (!climbWalk && !wallAhead)
            {
                l.ChangeState<NonVrWalkState>();
            }
        }
        else if (!wallAhead && !climbWalk)
        {
            l.ChangeState<NonVrFallState>();
        }
        else if (wallAhead)
        {
            l.ChangeState<NonVrClimbState>();
        }
    }

    public override void Jump(Vector2 input, bool isRunning)
    {
        Locomotion.UpdateUngroundedRotationBeforeJump(Transform.Rotation);
        ClimbJump(input, Transform.Forward, awayFromFacing: true);
        if (Locomotion.IsForwardColliding)
        {
            Locomotion.ChangeState<NonVrClimbState>();
        }
    }
}
