using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>The raw tracked transforms of the rig.</summary>
public sealed class ControllerInput
{
    public Transform? Head { get; set; }

    public Transform? LeftHand { get; set; }

    public Transform? RightHand { get; set; }
}
