/*
 * Drives the body up, down and along a wall in front of it while gravity is off. Enter copies the
 * walk state's speeds, so UpdateState depends on Enter having run. Each step sets the velocity,
 * moves the animator's climb target and hands to the surfaces found, and only then picks the next
 * state from the checkers. A jump pushes the body back from the wall through the shared ClimbJump.
 */
using System.Numerics;
using Zoo.Engine;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>Climbing a wall ahead: stick forward climbs up, sideways moves along the wall; the hands reach for holds.</summary>
public sealed class NonVrClimbState : NonVrClimbStateBase
{
    public override void Enter()
    {
        // With gravity off, a centred stick holds the body still on the wall instead of letting it
        // slide.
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
            // Clears the last climbing speed, which the animator would otherwise keep after the
            // climb.
            Animator.UpdateAnimationMovementSpeed(Vector3.Zero);
        }
    }

    public override void UpdateState(Vector2 input, bool isRunning)
    {
        var m = isRunning ? _sprintMultiplier : 1f;
        var s = _walkSpeed;
        // Z stays 0, so the stick never drives the body into or off the wall. With walk speed 2
        // and sprint factor 1.5, a full forward stick while running gives (0, 3, 0).
        var local = new Vector3(input.X * s * m, input.Y * s * m, 0f);
        var body = Locomotion.Rigidbody;
        body.Velocity = Vector3.Transform(local, body.Rotation);
        Animator?.UpdateAnimationMovementSpeed(local);
        PlaceClimbTarget(Locomotion.ForwardCollideChecker);
        PlaceHands();

        var l = Locomotion;
        // Ground is tested before the wall ahead, so touching down hands over to the walk-or-climb
        // state even with the wall still in front. The two empty branches keep climbing: on the
        // wall ahead, or when ClimbWalkChecker alone still touches.
        if (l.IsGrounded)
        {
            l.ChangeState<NonVrWalkOrClimbState>();
        }
        else if (l.IsForwardColliding)
        {
        }
        else if (l.BackCollideChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrBackClimbState>();
        }
        else if (l.RightClimbChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrRightClimbState>();
        }
        else if (l.LeftClimbChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrLeftClimbState>();
        }
        else if (l.ClimbWalkChecker?.IsColliding == true)
        {
        }
        else
        {
            l.ChangeState<NonVrFallState>();
        }
    }

    public override void Jump(Vector2 input, bool isRunning)
    {
        Locomotion.UpdateUngroundedRotationBeforeJump(Transform.Rotation);
        ClimbJump(input, Transform.Forward, awayFromFacing: true);
    }

    /// <summary>Each hand moves toward the nearest hold at its rest height among the frontal colliders.</summary>
    private void PlaceHands()
    {
        var l = Locomotion;
        var wide = l.FrontalWideCollideChecker;
        var animator = Animator;
        // Both the narrow and the wide frontal checks must touch; otherwise the hands keep their
        // last position.
        if (animator == null || wide == null || !l.IsForwardColliding || !wide.IsColliding)
        {
            return;
        }

        // The clamp to 1 keeps a long step or a high reach speed from carrying the hand past its
        // hold.
        var fraction = Math.Clamp(Time.FixedDeltaTime * Settings.HandReachSpeed, 0f, 1f);
        MoveHand(animator.LeftHandClimbTarget, l.LeftPalmDefaultTarget, wide, fraction);
        MoveHand(animator.RightHandClimbTarget, l.RightPalmDefaultTarget, wide, fraction);
    }

    private static void MoveHand(Transform? hand, Transform? rest, GroundChecker wide, float fraction)
    {
        if (hand == null || rest == null)
        {
            return;
        }

        var p = rest.Position;
        var best = Vector3.Zero;
        var bestDistance = float.PositiveInfinity;
        // Indexed: a foreach over the read-only list boxes its enumerator on each step the hands reach.
        var colliders = wide.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var o = colliders[i].Transform.Position;
            // Taking the rest height makes the comparison horizontal only. For a rest at (0, 1.5,
            // 0), a collider at (1, 9, 0) scores 1 and beats one at (2, 1.5, 0), which scores 4;
            // the hand aims at (1, 1.5, 0).
            var candidate = new Vector3(o.X, p.Y, o.Z);
            var d = Vector3.DistanceSquared(candidate, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }

        // The distance is still infinite when the list was empty; moving then would pull the hand
        // toward the world origin.
        if (!float.IsPositiveInfinity(bestDistance))
        {
            hand.Position = Vector3.Lerp(hand.Position, best, fraction);
        }
    }
}
