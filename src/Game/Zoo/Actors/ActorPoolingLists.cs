using GeneralTools;
using Veltrane.Actors;

namespace Veltrane.Zoo.Actors;

/// <summary>Walks the pool's busy lists, kind by kind, without allocating an enumerator per call.</summary>
internal static class ActorPoolingLists
{
    private static readonly Dictionary<ActorTypes, List<ActorPoolingItem>> Empty = new();

    public static Dictionary<ActorTypes, List<ActorPoolingItem>>.ValueCollection BusyLists(this ActorPooling pooling) =>
        (pooling.GetBusyItems() as Dictionary<ActorTypes, List<ActorPoolingItem>> ?? Empty).Values;
}
