/*
 * Fits the shared wall climb to a wall at the back. The base's UpdateState moves the body by
 * LocalVelocity, then calls ChooseNext, which here prefers any other wall to the back one.
 */
using System.Numerics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>Climbing a wall behind the body: stick back climbs up.</summary>
public sealed class NonVrBackClimbState : NonVrWallClimbState
{
    protected override GroundChecker? SurfaceChecker => Locomotion.BackCollideChecker;

    /// <summary>
    /// The minus turns stick back into upward speed: input.Y of -0.5 at speed 2 gives +1 on the
    /// body's Y.
    /// </summary>
    protected override Vector3 LocalVelocity(Vector2 input, float speed) => new(input.X * speed, -input.Y * speed, 0f);

    internal override bool StickClimbs(Vector2 input) => input.Y < 0f;

    /// <summary>
    /// Unlike the base order, a touched flank takes over the climb in a corner; the empty branch
    /// stays on the back wall.
    /// </summary>
    protected override void ChooseNext(Vector2 input)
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
        else if (l.RightClimbChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrRightClimbState>();
        }
        else if (l.LeftClimbChecker?.IsColliding == true)
        {
            l.ChangeState<NonVrLeftClimbState>();
        }
        else if (l.BackCollideChecker?.IsColliding == true)
        {
        }
        else
        {
            l.ChangeState<NonVrFallState>();
        }
    }
}
