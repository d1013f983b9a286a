using System.Numerics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>Climbing a wall at the right flank: stick right climbs up, forward moves along the wall.</summary>
public sealed class NonVrRightClimbState : NonVrWallClimbState
{
    protected override GroundChecker? SurfaceChecker => Locomotion.RightClimbChecker;

    internal override bool StickClimbs(Vector2 input) => input.X > 0f;

    protected override Vector3 LocalVelocity(Vector2 input, float speed) => new(0f, input.X * speed, input.Y * speed);
}
