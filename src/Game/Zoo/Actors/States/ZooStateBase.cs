using Veltrane.Actors;

namespace Veltrane.Zoo.Actors;

/// <summary>A zoo state whose hooks do nothing unless it says otherwise.</summary>
public abstract class ZooStateBase : StateBase
{
    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    public override void OnStartState()
    {
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState()
    {
    }
}
