using GeneralTools;
using Quests;
using Veltrane.VR;

namespace Veltrane.Actors;

/// <summary>
/// The character pool. Besides the pool's own operations it walks the busy characters, and tells when a pooled
/// character comes out (its object is switched on by a spawn).
/// </summary>
public class ActorPooling : PoolingBase<ActorTypes, ActorPoolingItem>, IActorRoster, IActorSpawnEvents
{
    private readonly List<ActorPoolingItem> _snapshot = new();

    /// <summary>A pooled character has been switched on by its spawn.</summary>
    public event Action<ActorBase>? OnActorSpawn;

    /// <summary>Calls <paramref name="onActor"/> with every busy character, kind by kind, each kind in its busy-list order.</summary>
    public void ForEachBusyActor(Action<ActorPoolingItem>? onActor)
    {
        if (onActor == null)
        {
            return;
        }

        // A callback may despawn the character it is given, which changes the busy lists: walk a copy.
        _snapshot.Clear();
        foreach (var (_, list) in GetBusyItems())
        {
            foreach (var item in list)
            {
                _snapshot.Add(item);
            }
        }

        try
        {
            foreach (var actor in _snapshot)
            {
                onActor(actor);
            }
        }
        finally
        {
            _snapshot.Clear();
        }
    }

    void IActorRoster.ForEachBusyActor(Action<ActorBase> onActor) => ForEachBusyActor(item =>
    {
        if (item.ActorBase != null)
        {
            onActor(item.ActorBase);
        }
    });

    internal void RaiseSpawned(ActorPoolingItem item)
    {
        if (item.ActorBase != null)
        {
            OnActorSpawn?.Invoke(item.ActorBase);
        }
    }
}
