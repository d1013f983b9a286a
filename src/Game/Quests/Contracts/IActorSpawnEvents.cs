using Veltrane.Actors;

namespace Quests;

/// <summary>The spawner's notification that a character has been spawned and set up.</summary>
public interface IActorSpawnEvents
{
    event Action<ActorBase>? OnActorSpawn;
}
