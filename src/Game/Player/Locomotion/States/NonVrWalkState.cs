/*
 * Moves the avatar over the ground and decides when it starts to climb, fall or jump. UpdateState
 * writes the velocity first and then tests the checkers in a fixed order, where the first match
 * wins. Jump only resets the airborne turn and starts DelayedJump, which pushes the body later and
 * changes gravity for a while. The fall and climb states fetch this state to read its speeds.
 */
using System.Collections;
using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Records;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>The avatar on its feet: the stick drives the body, jumps start here, and the state hands over to climbing and falling.</summary>
public sealed class NonVrWalkState : NonVrLocomotionState
{
    private static readonly Vector3 DefaultGravity = new(0f, -10f, 0f);

    [Inject]
    private PlayerAnimator _playerAnimator = null!;

    [Inject]
    private PlayerLocomotionSettings _playerLocomotionSettings = null!;

    /// <summary>
    /// Speed factor while sprinting. The facades always report sprinting, so 1 keeps the walking speed at
    /// <see cref="PlayerLocomotionSettings.MovementSpeed"/>; 0 would leave the avatar unable to walk.
    /// </summary>
    public float _sprintMultiplier = 1f;

    /// <summary>Extra gravity during the 0.5 s after a jump push.</summary>
    public Vector3 _gravityMultiplyOnJump = new(0f, -1f, 0f);

    /// <summary>
    /// Read from the settings on each call, so a changed speed acts here on the next step, while
    /// the climb states keep the copy taken on entry.
    /// </summary>
    public float WalkSpeed => _playerLocomotionSettings.MovementSpeed;

    public float SprintMultiplier => _sprintMultiplier;

    /// <summary>
    /// Needed after a climb, which turns gravity off.
    /// </summary>
    public override void Enter() => Locomotion.Rigidbody.UseGravity = true;

    public override void UpdateState(Vector2 input, bool isRunning)
    {
        var m = isRunning ? _sprintMultiplier : 1f;
        var s = WalkSpeed;
        var body = Locomotion.Rigidbody;
        // The vertical speed is carried over, since writing 0 each step would wipe out both
        // gravity and the jump push.
        var vy = body.Velocity.Y;
        var local = new Vector3(input.X * s * m, vy, input.Y * s * m);
        body.Velocity = Vector3.Transform(local, Locomotion.CurrentRotation);
        _playerAnimator.UpdateAnimationMovementSpeed(local);

        var l = Locomotion;
        // A wall ahead is taken whatever the stick does, but flank and back walls need a stick
        // that climbs them. Flanks come before the ground test, so a body leaving the ground
        // beside one can climb instead of falling.
        if (l.IsForwardColliding)
        {
            l.ChangeState<NonVrClimbState>();
        }
        else if (l.RightClimbChecker?.IsColliding == true && l.StickClimbs<NonVrRightClimbState>(input))
        {
            l.ChangeState<NonVrRightClimbState>();
        }
        else if (l.LeftClimbChecker?.IsColliding == true && l.StickClimbs<NonVrLeftClimbState>(input))
        {
            l.ChangeState<NonVrLeftClimbState>();
        }
        else if (!l.IsGrounded)
        {
            l.ChangeState<NonVrFallState>();
        }
        else if (l.ClimbWalkChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrWalkOrClimbState>();
        }
        else if (l.BackCollideChecker?.IsColliding == true && l.StickClimbs<NonVrBackClimbState>(input))
        {
            l.ChangeState<NonVrBackClimbState>();
        }
    }

    public override void Exit() => _playerAnimator.UpdateAnimationMovementSpeed(Vector3.Zero);

    public override void Jump(Vector2 input, bool isRunning)
    {
        // Off the ground, a jump is dropped if no fall state exists or the last fall began within
        // the undetect time. With 0.2 s and a fall begun at 5.0, a press at 5.1 is dropped and one
        // at 5.3 passes. Before any fall the start is negative infinity, so the press passes.
        if (!Locomotion.IsGrounded)
        {
            var fall = Locomotion.GetState<NonVrFallState>();
            if (fall == null || Time.Time - fall.FallStartTime <= fall.FallGroundUndetectTime)
            {
                return;
            }
        }

        Locomotion.UpdateUngroundedRotationFollowStep(0f);
        StartRoutine(DelayedJump());
    }

    private IEnumerator DelayedJump()
    {
        yield return Wait.Seconds(0.1f);
        // Taken after the wait, so a turn made during that 0.1 s still counts.
        Locomotion.UpdateUngroundedRotationBeforeJump(Transform.Rotation);
        Locomotion.Rigidbody.AddForce(new Vector3(0f, _playerLocomotionSettings.JumpForce, 0f), Zoo.Engine.Physics.ForceMode.VelocityChange);
        Locomotion.SetGravity(_gravityMultiplyOnJump);
        yield return Wait.Seconds(0.5f);
        // Ends the jump's gravity; without this call the value set at the push would stay in force
        // after landing.
        Locomotion.SetGravity(DefaultGravity);
    }
}
