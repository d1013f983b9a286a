using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The kinds of the zoo's character events.</summary>
public enum ActorEventType
{
    None = 0,
    Knockout = 1,
    Attack = 2,
    PoliceArrested = 3,
    Baited = 4,
}

/// <summary>The zoo's character event bus: knock-outs, blows, arrests and baiting. Handlers run in the order they were added.</summary>
public sealed class EventCollector : Component
{
    public delegate void OnActorEventDelegate(ActorBase actor, ActorEventType eventType);

    public OnActorEventDelegate? OnActorEvent;

    /// <summary>Raises the event when anything listens.</summary>
    public void Raise(ActorBase actor, ActorEventType eventType) => OnActorEvent?.Invoke(actor, eventType);
}
