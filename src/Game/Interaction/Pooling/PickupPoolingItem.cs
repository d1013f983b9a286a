using GeneralTools;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// A pooled grabbable item. It is never taken back by force while held or sitting in a slot. Quests read its kind
/// from it (what hit a character, what was given or stolen).
/// </summary>
public class PickupPoolingItem : PoolingItemBase<PickupTypes, PickupPoolingItem>, Quests.IPooledItemKind
{
    public Socketable? _socketable;
    public Pickup? _pickup;
    public bool _canForceReuse = true;

    [Inject]
    private PickupPooling? _pooling = null;

    public Socketable? Socketable => _socketable;

    public Pickup? Pickup => _pickup;

    PickupTypes? Quests.IPooledItemKind.ItemType => ItemType;

    public override PoolingBase<PickupTypes, PickupPoolingItem>? Pooling => OwnerPool ?? _pooling;

    public override PickupPoolingItem ThisItem => this;

    public override bool CanForceReuse =>
        _canForceReuse &&
        (_pickup == null || !_pickup.CheckIsGrabbed()) &&
        (_socketable == null || !_socketable.IsAttached) &&
        base.CanForceReuse;

    protected override void SearchComponents()
    {
        TryBufferComponent(ref _socketable, inChildren: false);
        TryBufferComponent(ref _pickup, inChildren: false);
    }
}
