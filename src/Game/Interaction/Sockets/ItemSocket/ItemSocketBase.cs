using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

/// <summary>
/// A socket that takes one pickup kind instead of a set of categories: only the item of that kind held in the
/// player's right hand near the slot counts as hovering it. The base of the shelf and random-item slots.
/// </summary>
public abstract class ItemSocketBase : SocketBase
{
    /// <summary>The only kind the slot takes.</summary>
    public PickupTypes pickupType = new();

    public PickupTypes PickupType => pickupType;

    /// <summary>Keeps an attached item kinematic at the slot's pose, re-snapped every frame.</summary>
    public bool _freezeOnAttach = true;

    /// <summary>Re-snaps the attached item after the frame's updates rather than in them.</summary>
    public bool _inLateUpdate;

    protected override bool RegistersLateTick => _inLateUpdate;

    protected override void Tick(float delta)
    {
        base.Tick(delta);
        if (!_inLateUpdate)
        {
            UpdateTransforms();
        }
    }

    protected override void LateTick(float delta)
    {
        if (_inLateUpdate)
        {
            UpdateTransforms();
        }
    }

    protected override void Hover(Socketable socketable)
    {
        socketable.IsHovered = true;
        RaiseHovered(socketable);
    }

    protected override void Unhover(Socketable socketable)
    {
        socketable.IsHovered = false;
        RaiseUnhovered(socketable);
        if (ReferenceEquals(socketable.LastSocket, this))
        {
            socketable.UnmakeCollidersTrigger();
        }
    }

    protected override void Attach(Socketable socketable, bool force, Transform? customSocketableAttachPoint) =>
        AttachFrozen(socketable, force, _freezeOnAttach);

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

    private void UpdateTransforms()
    {
        if (_freezeOnAttach)
        {
            SnapAttachedItems();
        }
    }
}
