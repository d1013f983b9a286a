using GeneralTools;
using Quests;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>The kind of a pooled item: the pool entry on that very object (parents are not searched).</summary>
internal static class PooledKind
{
    public static PickupTypes? Of(SceneObject? obj) =>
        obj == null || obj.IsDestroyed ? null : obj.GetComponent<IPooledItemKind>()?.ItemType;
}
