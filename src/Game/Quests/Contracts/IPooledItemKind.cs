using GeneralTools;

namespace Quests;

/// <summary>The pool entry of a pooled item, on the item's root object: its kind.</summary>
public interface IPooledItemKind
{
    PickupTypes? ItemType { get; }
}
