using GeneralTools;
using Veltrane.VR;

namespace Veltrane.Actors;

/// <summary>The character pool.</summary>
public class ActorPooling : PoolingBase<ActorTypes, ActorPoolingItem>
{
    private readonly List<ActorPoolingItem> _snapshot = new();

    /// <summary>Calls <paramref name="onActor"/> with every busy character, kind by kind in table order.</summary>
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
            _snapshot.AddRange(list);
        }

        foreach (var actor in _snapshot)
        {
            onActor(actor);
        }

        _snapshot.Clear();
    }
}
