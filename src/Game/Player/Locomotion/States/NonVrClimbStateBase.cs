using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Records;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;

/// <summary>What the five climb states share: their tuning, the animator, the climb target and the climb jump.</summary>
public abstract class NonVrClimbStateBase : NonVrLocomotionState
{
    [Inject]
    private PlayerAnimator? _playerAnimator = null;

    private ClimbSettings? _fallbackSettings;

    /// <summary>Tuning of the climb.</summary>
    public ClimbSettings? climbSetting;

    protected float _sprintMultiplier = 1f;

    protected float _walkSpeed = 1f;

    internal ClimbSettings Settings => climbSetting ?? (_fallbackSettings ??= new ClimbSettings());

    internal PlayerAnimator? Animator => _playerAnimator ?? Locomotion?.Animator;

    /// <summary>Copies the walk state's speed and sprint factor.</summary>
    protected void CopyWalkTuning(bool withSprint)
    {
        var walk = Locomotion.GetState<NonVrWalkState>();
        _walkSpeed = walk?.WalkSpeed ?? 1f;
        _sprintMultiplier = withSprint ? walk?.SprintMultiplier ?? 1f : 1f;
    }

    /// <summary>Moves the animator's climb target onto the first found collider's point nearest to this state.</summary>
    protected void PlaceClimbTarget(GroundChecker? surface)
    {
        var target = Animator?.ClimbTarget;
        if (surface == null || surface.Colliders.Count == 0 || target == null)
        {
            return;
        }

        target.Position = surface.Colliders[0].ClosestPoint(Transform.Position);
    }

    /// <summary>
    /// The climb jump: resets the airborne turn, stores the climb-to-free duration and pushes the body with a
    /// velocity change. <paramref name="awayFromFacing"/> pushes against the facing (a wall ahead), else along it.
    /// </summary>
    protected void ClimbJump(Vector2 input, Vector3 facing, bool awayFromFacing)
    {
        var settings = Settings;
        Locomotion.UpdateUngroundedRotationFollowStep(0f);
        Locomotion.UpdateClimbToFreeDuration(settings.ClimbToFreeDuration);
        var sign = awayFromFacing ? -1f : 1f;
        Vector3 push;
        if (input.Y == 0f)
        {
            push = facing * (sign * settings.ClimbIdleBackForce);
        }
        else
        {
            push = ((Vector3.UnitY * input.Y) + (facing * (sign * settings.ClimbMoveBackForce))) * settings.ForwardStuckJumpForce;
        }

        Locomotion.Rigidbody.AddForce(push, ForceMode.VelocityChange);
    }

    protected Vector3 BodyForward => Vector3.Transform(Vector3.UnitZ, Locomotion.Rigidbody.Rotation);
}
