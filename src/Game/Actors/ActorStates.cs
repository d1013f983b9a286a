namespace Veltrane.Actors;

/// <summary>State ids of a character's state machine (the zoo's own states use 10 to 29).</summary>
public enum ActorStates
{
    None = 0,
    Idle = 1,
    Knockout = 2,
    Standup = 3,
    Walk = 4,
}
