using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The zoo's character event bus: knock-outs, blows, arrests and baiting. Handlers run in the order they were added.</summary>
public sealed class EventCollector : Component
{
    public delegate void OnActorEventDelegate(ActorBase actor, ActorEventType eventType);

    public OnActorEventDelegate? OnActorEvent;

    /// <summary>Raises the event when anything listens.</summary>
    public void Raise(ActorBase actor, ActorEventType eventType) => OnActorEvent?.Invoke(actor, eventType);
}
