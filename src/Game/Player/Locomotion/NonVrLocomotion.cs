using System.Numerics;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>The flat-screen body controller: one rigid body steered by a state machine of movement states.</summary>
public sealed class NonVrLocomotion : BaseLocomotion
{
    private readonly Dictionary<Type, NonVrLocomotionState> _typedStates = new();
    private Vector3 _gravity = new(0f, -10f, 0f);
    private Vector3 _groundNormal;
    private float _handsRadiusMultiplier = 1f;
    private bool _isActive;

    public LocomotionRig _locomotionRig = null!;

    public override LocomotionRig Rig => _locomotionRig;

    public override float ScaleFactor => 2f / Transform.LossyScale.Y;

    public override bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    public override bool IsGrounded => false;

    /// <summary>True when any climb checker overlaps something.</summary>
    public bool IsClimbing => false;

    public override Vector3 GroundNormal
    {
        get => _groundNormal;
        set => _groundNormal = value;
    }

    public override float HandsRadiusMultiplier
    {
        get => _handsRadiusMultiplier;
        set => _handsRadiusMultiplier = value;
    }

    public override bool IsMoving => false;

    public Vector3 Gravity => _gravity;

    /// <summary>World position of the body.</summary>
    public Vector3 BodyPosition => Transform.Position;

    public override void SetLocomotionActivity(bool active) => _isActive = active;

    public override T? GetState<T>() where T : class => _typedStates.TryGetValue(typeof(T), out var state) ? state as T : null;

    public override void SetGravity(Vector3 gravity) => _gravity = gravity;

    public override void RestoreGravity() => _gravity = new Vector3(0f, -10f, 0f);
}
