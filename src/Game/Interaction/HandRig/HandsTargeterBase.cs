using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Ties each hand to a goal object: its default goal, or a target it is told to follow.</summary>
public abstract class HandsTargeterBase : Component
{
    /// <summary>The default goals; the base has none of its own.</summary>
    public virtual Transform? HandGoalDefaultLeft => null;

    public virtual Transform? HandGoalDefaultRight => null;

    public Transform? HandGoalCurrentLeft { get; protected set; }

    public Transform? HandGoalCurrentRight { get; protected set; }

    public abstract void TargetHandLeft(Transform target);

    public abstract void TargetHandRight(Transform target);

    public abstract void UntargetHandLeft();

    public abstract void UntargetHandRight();
}
