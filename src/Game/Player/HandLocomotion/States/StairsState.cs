/*
 * Changes how the body moves while a downward ray from the head meets a surface marked as stairs.
 * CanEnterState makes the ray test and, on first detection, saves the walk power, the hand radius
 * multiplier, the belly radius and the surface. OnUpdate then overwrites those three values and
 * adds two forces built from the saved surface's tilt, and OnExit puts the saved values back. The
 * save therefore has to come before the first OnUpdate.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// Stairs: over a surface marked as stairs the body is pressed onto it along its tilt, walks with more power and
/// wider hands, and its belly capsule is put away.
/// </summary>
public sealed class StairsState : LocomotionState
{
    public int stairsLayerMask = ~0;

    public float stairsDrag = 1.1f;

    public float walkPowerOnStairs = 1.05f;

    public float handsColliderMultiplier = 1.5f;

    public float gravityPower = 2f;

    private WalkState? _walkState;
    private float _powerBefore;
    private float _handRadiusMultiplierBefore;
    private float _colliderRadius;
    private JumpState? _jumpState;
    private Transform? _detectedSurface;

    public Transform? DetectedSurface => _detectedSurface;

    /// <summary>The sum of the two stairs forces of the latest step.</summary>
    public Vector3 LastForce { get; private set; }

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        _walkState = locomotion.GetState<WalkState>();
        _jumpState = locomotion.GetState<JumpState>();
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        var length = Locomotion.ScaledColliderHeight * Locomotion.ScaleFactor;
        if (!Physics.Of(this).Raycast(Locomotion.Rig.HeadTransform.Position, Vec3.Down, out var hit, length, stairsLayerMask, QueryTriggerInteraction.Ignore)
            || (hit.Collider.SceneObject.GetComponentInParent<StairsMarker>() == null))
        {
            return false;
        }

        // Once the state can be entered or is active, the current values may already be its own;
        // saving them again would make OnExit restore stairs values.
        if (IsCanEnterOrActive)
        {
            return true;
        }

        _powerBefore = _walkState?.powerMultiplier ?? 1f;
        _handRadiusMultiplierBefore = Locomotion.HandsRadiusMultiplier;
        _colliderRadius = Locomotion.BellyRadius;
        _detectedSurface = hit.Collider.Transform;
        return true;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        if (_walkState != null)
        {
            _walkState.powerMultiplier = walkPowerOnStairs;
        }

        Locomotion.HandsRadiusMultiplier = handsColliderMultiplier;
        Locomotion.SetDrag(stairsDrag);
        Locomotion.BellyColliderLocked = true;
        // Positive when the default gravity points down. With -9.81 and a power of 2, g is 19.62:
        // on a level surface the two forces cancel, while an up of (0.5, 0.866, 0) gives a sum of
        // about (-9.81, 2.63, 0), which pushes up the slope and into it.
        var g = gravityPower * -Locomotion.DefaultGravity.Y;
        var up = _detectedSurface?.Up ?? Vector3.UnitY;
        LastForce = (-g * up) + (g * Vector3.UnitY);
        Locomotion.Rigidbody.AddForce(-g * up);
        Locomotion.Rigidbody.AddForce(g * Vector3.UnitY);
        Locomotion.BellyRadius = 0f;
    }

    public override void OnExit()
    {
        Locomotion.BellyColliderLocked = false;
        if (_walkState != null)
        {
            _walkState.powerMultiplier = _powerBefore;
        }

        Locomotion.HandsRadiusMultiplier = _handRadiusMultiplierBefore;
        Locomotion.BellyRadius = _colliderRadius;

        Locomotion.RestoreDrag();
    }
}
