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

    /// <summary>Has <paramref name="onStrike"/> hear the strikes of both rig hands.</summary>
    protected void SubscribeToStrikes(Action<MoveData> onStrike)
    {
        if (Locomotion.Rig.LeftHand != null)
        {
            Locomotion.Rig.LeftHand.OnHandHit += onStrike;
        }

        if (Locomotion.Rig.RightHand != null)
        {
            Locomotion.Rig.RightHand.OnHandHit += onStrike;
        }
    }

    /// <summary>Whether the sample comes from the rig's right hand (anything else counts as the left).</summary>
    protected bool IsRightHand(MoveData sample) => sample.locomotionHand != null && sample.locomotionHand == Locomotion.Rig.RightHand;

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
