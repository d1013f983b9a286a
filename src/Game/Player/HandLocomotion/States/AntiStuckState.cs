namespace Veltrane.VR.Locomotion;

/// <summary>Always active; frees nothing yet (its limits are all that is set).</summary>
public sealed class AntiStuckState : LocomotionState
{
    public float stuckedMaxSpeed = 0.025f;

    public float stuckedMaxDistance = 0.9f;

    public override bool CanEnterState(List<MoveData> samples) => true;

    public override void OnUpdate(List<MoveData> samples)
    {
    }
}
