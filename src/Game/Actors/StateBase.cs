using System.Collections;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>One step-wise behaviour of a character, entered and left by its <see cref="StateMachineModule"/>.</summary>
public abstract class StateBase : Component
{
    public abstract ActorStates StateID { get; }

    public StateMachineModule? Machine { get; internal set; }

    /// <summary>Whether the machine may enter this state now.</summary>
    public virtual bool CanEnter() => true;

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    /// <summary>The state's step-wise routine, started when the state is entered and stopped when it is left.</summary>
    public virtual IEnumerator? StateRoutine() => null;
}
