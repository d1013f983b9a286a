using Veltrane.Actors;

namespace Quests;

/// <summary>The spawned characters of the character pool, kind by kind in list order.</summary>
public interface IActorRoster
{
    void ForEachBusyActor(Action<ActorBase> onActor);
}
