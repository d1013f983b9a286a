using GeneralTools;
using OrvantaSpace;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Publisher;

/// <summary>
/// A slot that the random-item spawner fills with one drawn kind from the pickup pool. It starts unlocked: its item
/// can be taken at once and its claim button is hidden. Nothing refills it once the item is taken; an item of its kind
/// put back is attached again. A slot switched off keeps its item attached but hidden and takes its ticks off the
/// update dispatcher until it is switched on again.
/// </summary>
public class RandomItemSocket : ItemSocketBase
{
    public bool _freezeOnAttach = true;
    public bool _inLateUpdate;
    public SceneObject? worldButton;
    public ParticleSystem? particleSystem;

    [Inject]
    private PickupPooling _pooling = null!;

    // Kept for the claim path's unlock flag; the slot's own logic does not read it.
    [Inject]
    private PickupUnlockService? _pickupUnlockService = null;

    private Socketable? _socketable;

    /// <summary>The item this slot took from the pool, if any.</summary>
    public Socketable? SpawnedSocketable => _socketable;

    public PickupUnlockService? UnlockService => _pickupUnlockService;

    protected override bool RegistersLateTick => _inLateUpdate;

    public void SetPickup(PickupTypes randomPickupType)
    {
        pickupType = randomPickupType;
        SpawnPickup();
    }

    public void SpawnPickup()
    {
        if (!_pooling.TryGet(pickupType, out var item, false) || item == null)
        {
            return;
        }

        var socketable = item.Socketable ?? item.GetComponent<Socketable>();
        if (socketable == null)
        {
            Log.Warning($"[RandomItemSocket] {Name}: the pooled '{item.Name}' has no Socketable; the slot stays empty.");
            _pooling.Release(pickupType, item);
            return;
        }

        _socketable = socketable;
        ForceAttach(socketable);
        if (socketable.Pickup is { } pickup)
        {
            pickup.IsGrabbable = _canUnattach;
            pickup.IsAttractable = _canUnattach;
        }

        socketable.SceneObject.SetActive(true);
    }

    public void OnAdWatched(bool watched)
    {
        if (!watched)
        {
            return;
        }

        worldButton?.SetActive(false);
        _canUnattach = true;
        foreach (var item in _socketables)
        {
            if (item.Pickup is { } pickup)
            {
                pickup.IsGrabbable = true;
                pickup.IsAttractable = true;
            }
        }
    }

    /// <summary>The claim button's filled event: the claim goes through a rewarded ad.</summary>
    public void OnFilled() => Orvanta.ShowRewarded(OrvantaConfig.AD_RANDOM_ITEM_CLAIM, OnAdWatched);

    protected override void OnStart()
    {
        OnAdWatched(true);
        particleSystem?.Play();
    }

    protected override void OnEnable()
    {
        RegisterTicks();
        foreach (var item in _socketables)
        {
            if (!item.IsDestroyed && !item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Switched off: the items stay attached but hidden, and the slot's ticks leave the dispatcher.</summary>
    protected override void OnDisable()
    {
        UnregisterTicks();
        foreach (var item in _socketables)
        {
            if (!item.IsDestroyed && item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(false);
            }
        }
    }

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

    protected override void Unattach(Socketable socketable, bool force)
    {
        if (!_socketables.Contains(socketable))
        {
            return;
        }

        particleSystem?.Stop(withChildren: true);
        UnattachFrozen(socketable, makeKinematic: !force);
    }

    private void UpdateTransforms()
    {
        if (_freezeOnAttach)
        {
            SnapAttachedItems();
        }
    }
}
