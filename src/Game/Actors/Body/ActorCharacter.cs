namespace Veltrane.Actors;

/// <summary>A character's temperament.</summary>
public enum ActorCharacter
{
    Coward = 0,
    Neutral = 1,
    Brave = 2,
}
