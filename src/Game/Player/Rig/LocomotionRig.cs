using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>References to the pieces of the player's rig; its head is the player's head for every reader.</summary>
public sealed class LocomotionRig : Component
{
    /// <summary>The raw tracked transforms.</summary>
    public ControllerInput controllerInput = new();

    /// <summary>The stabilised head.</summary>
    public Transform? headTransform;

    public LocomotionHeadStabilizer? headStabilizer;

    public HeightChanger? heightChanger;

    public Transform? trackingSpaceTransform;

    public LocomotionHand? leftHand;

    public LocomotionHand? rightHand;

    public Transform? groundPoint;

    /// <summary>The stabilised head; falls back to the rig's own transform when none is set.</summary>
    public Transform Head => headTransform ?? Transform;

    /// <summary>The stabilised head; falls back to the rig's own transform when none is set.</summary>
    public Transform HeadTransform => headTransform ?? Transform;

    public Transform? TrackingSpace => trackingSpaceTransform;

    public LocomotionHand? LeftHand => leftHand;

    public LocomotionHand? RightHand => rightHand;

    public ControllerInput RawInput => controllerInput;

    public Transform? GroundPoint => groundPoint;
}
