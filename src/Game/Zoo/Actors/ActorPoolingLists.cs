using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo.Actors;

/// <summary>Walks the pool's busy lists, kind by kind, without allocating an enumerator per call.</summary>
internal static class ActorPoolingLists
{
    private static readonly Dictionary<ActorTypes, PoolItemList<ActorTypes, ActorPoolingItem>> Empty = new();

    public static Dictionary<ActorTypes, PoolItemList<ActorTypes, ActorPoolingItem>>.ValueCollection BusyLists(this ActorPooling pooling) =>
        (pooling.GetBusyItems() as Dictionary<ActorTypes, PoolItemList<ActorTypes, ActorPoolingItem>> ?? Empty).Values;
}
