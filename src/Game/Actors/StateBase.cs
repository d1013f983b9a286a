using System.Collections;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// One state of a character, collected by its <see cref="StateMachineModule"/> under <see cref="StateID"/>. Most of a
/// state's behaviour is its step-wise <see cref="StepByStep"/> routine, started when the state begins and stopped
/// when it ends.
/// </summary>
public abstract class StateBase : Component
{
    /// <summary>Set by the state machine when it collects the state.</summary>
    public StateMachineModule StateMachine { get; internal set; } = null!;

    public abstract ActorStates StateID { get; }

    /// <summary>Asked by <see cref="StateMachineModule.CanChangeTo"/>.</summary>
    public virtual bool CanEnter => true;

    /// <summary>Once, when the state is collected (subscribe here).</summary>
    public abstract void OnInitializeState();

    /// <summary>Once, when the state machine is destroyed (unsubscribe here).</summary>
    public abstract void OnDestroyState();

    public abstract void OnStartState();

    /// <summary>The state's routine; the base waits one frame and ends.</summary>
    public virtual IEnumerator StepByStep()
    {
        yield return null;
    }

    public abstract void OnUpdateState();

    public abstract void OnEndState();
}
