using GeneralTools;
using Veltrane.VR;

/// <summary>
/// A socket that takes one pickup kind instead of a set of categories: only the item of that kind held in the
/// player's right hand near the slot counts as hovering it. The base of the shelf and random-item slots.
/// </summary>
public abstract class ItemSocketBase : SocketBase
{
    /// <summary>The only kind the slot takes.</summary>
    public PickupTypes pickupType = new();

    public PickupTypes PickupType => pickupType;

    protected override Socketable? SelectCandidate(Pickup pickup)
    {
        var socketable = pickup.SceneObject.GetComponentInParent<Socketable>();
        if (socketable == null)
        {
            WarnNoSocketable(pickup);
            return null;
        }

        var itemPickup = socketable.Pickup;
        return socketable.IsActiveAndEnabled && itemPickup != null && itemPickup.PickupType == pickupType ? socketable : null;
    }
}
