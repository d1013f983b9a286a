using GeneralTools;
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// The component on every pooled object. It names the object's kind, optionally the kind's own count settings,
/// and returns the object to its pool whenever the object is deactivated, whoever deactivates it.
/// </summary>
public abstract class PoolingItemBase<TKind, TItem> : Component
    where TKind : ScriptableEnum, new()
    where TItem : PoolingItemBase<TKind, TItem>
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public TKind _itemType = new();
    public bool _overrideItemCount;
    public PoolingItemCount _poolingItemCount = new();
    public bool _useDeactivateTimeout;
    public float _deactivateTimeout = 5f;

    protected Transform? _transform;
    private bool _isComponentBufferInitialized;

    /// <summary>Invoked once at the instance's next release, then cleared.</summary>
    public Action? OnRelease;

    // The pool's filing of this instance, kept on the instance so claims and releases need no lookups: the pool
    // that filed it, under which kind, the kind's free and busy lists, and which of the two holds it.
    internal object? FiledBy;
    internal TKind FiledKind = null!;
    internal PoolItemList<TKind, TItem> FiledFreeList = null!;
    internal PoolItemList<TKind, TItem> FiledBusyList = null!;
    internal bool FiledFree;
    internal bool FiledBusy;

    // The instance's place in the one free or busy list it stands in: its neighbours in the list's order and its
    // slot in the list's dense array (see PoolItemList).
    internal object? ListedIn;
    internal TItem? ListPrev;
    internal TItem? ListNext;
    internal int DenseIndex = -1;

    // Every instance starts unlocked: a lock is only ever taken through LockItem.
    private int _influencer = -1;
    private float _activateTime;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    private UpdateHandle? _updateHandle;

    /// <summary>The pool that made this instance (set by the pool when it makes it).</summary>
    internal PoolingBase<TKind, TItem>? OwnerPool { get; set; }

    public TKind ItemType => _itemType;

    public bool OverrideItemCount => _overrideItemCount;

    public PoolingItemCount PoolingItemCount => _poolingItemCount;

    public new Transform Transform => _transform ?? base.Transform;

    /// <summary>The influencer id that holds the lock on this instance, or -1.</summary>
    public int Influencer => _influencer;

    /// <summary>The pool this instance belongs to.</summary>
    public abstract PoolingBase<TKind, TItem>? Pooling { get; }

    /// <summary>This instance as its item type.</summary>
    public abstract TItem ThisItem { get; }

    /// <summary>Whether a pool with no free instance may take this busy one back.</summary>
    public virtual bool CanForceReuse => _influencer == -1;

    public void LockItem(int influencer)
    {
        _influencer = influencer;
        Pooling?.LockItem(influencer, ThisItem);
    }

    public void UnlockItem()
    {
        if (_influencer != -1)
        {
            Pooling?.UnlockItem(_influencer, ThisItem);
        }

        _influencer = -1;
    }

    public void ForceSearchComponents()
    {
        _isComponentBufferInitialized = true;
        _transform = base.Transform;
        SearchComponents();
    }

    /// <summary>Fills the instance's component references from its own object where they are empty.</summary>
    protected virtual void SearchComponents()
    {
    }

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnDeactivate() => Pooling?.Release(ItemType, ThisItem);

    /// <summary>Per-frame work while active (dispatcher, low priority); the base handles the deactivate timeout.</summary>
    protected virtual void Tick(float delta)
    {
        if (_useDeactivateTimeout && Time.Time - _activateTime > _deactivateTimeout)
        {
            SceneObject.SetActive(false);
        }
    }

    protected void TryBufferComponent<T>(ref T? field, bool inChildren) where T : class
    {
        if (field != null)
        {
            return;
        }

        field = inChildren ? SceneObject.GetComponentInChildren<T>(includeInactive: true) : SceneObject.GetComponent<T>();
    }

    protected void TryBufferComponents<T>(ref T[]? field, bool inChildren) where T : class
    {
        if (field is { Length: > 0 })
        {
            return;
        }

        field = inChildren ? SceneObject.GetComponentsInChildren<T>(includeInactive: true).ToArray() : SceneObject.GetComponents<T>().ToArray();
    }

    protected override void OnCreate()
    {
        if (!_isComponentBufferInitialized)
        {
            ForceSearchComponents();
        }

        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
    }

    protected override void OnEnable()
    {
        _activateTime = Time.Time;
        if (_updateHandle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle, false);
        }

        OwnerPool?.OnItemActivated(ThisItem);
        OnActivate();
    }

    protected override void OnDisable()
    {
        if (_updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

        OnDeactivate();
    }

    protected override void OnDestroy()
    {
        if (_updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

        // A pooled object destroyed by anyone (its new parent, the scene) must not stay listed as free or busy.
        Pooling?.Forget(ThisItem);
    }
}
