using Zoo.Engine;

namespace Veltrane.VR.Locomotion.States;

/// <summary>Flags of the hand-driven movement states for a movement logic to show; nothing sets them yet.</summary>
public sealed class LocomotionStateProcessor : Component
{
    public bool IsJumpStateActive;
    public bool IsFallStateActive;
    public bool IsPostClimbStateActive;
    public bool IsScrambleStateActive;
    public bool IsClimbStateActive;
    public bool IsStairstepStateActive;
    public bool IsMovementStateActive;
}
