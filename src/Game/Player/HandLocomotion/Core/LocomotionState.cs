using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Base of every movement state of the hand-driven body controller.</summary>
public abstract class LocomotionState : Component
{
    /// <summary>The owning controller.</summary>
    public Locomotion Locomotion { get; private set; } = null!;

    /// <summary>The state ran this step.</summary>
    public bool IsCanEnterOrActive;

    public virtual void Initialize(Locomotion locomotion) => Locomotion = locomotion;

    public abstract bool CanEnterState(List<MoveData> samples);

    public abstract void OnUpdate(List<MoveData> samples);

    public virtual void OnExit()
    {
    }

    public virtual void OnReset() => IsCanEnterOrActive = false;

    public bool UpdateLocomotionState(List<MoveData> samples)
    {
        IsCanEnterOrActive = CanEnterState(samples);
        if (!IsCanEnterOrActive)
        {
            return false;
        }

        OnUpdate(samples);
        return IsCanEnterOrActive;
    }
}
