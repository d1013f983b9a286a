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
