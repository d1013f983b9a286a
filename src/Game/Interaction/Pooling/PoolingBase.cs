using System.Numerics;
using GeneralTools;
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// A pool of scene objects keyed by an extensible-enumeration kind. Instances of every template are made when the
/// pool is created; callers claim one with <see cref="TryGet"/> or <see cref="TryGetRandom"/>, and an instance goes
/// back as soon as its object is deactivated. Kinds that allow it grow up to their maximum and are trimmed back
/// every few seconds; a busy instance may be taken back by force when nothing is free, unless it is locked.
/// </summary>
public abstract class PoolingBase<TKind, TItem> : Component
    where TKind : ScriptableEnum, new()
    where TItem : PoolingItemBase<TKind, TItem>
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public PoolingItemCount _poolingItemCount = new();
    public float _destroyExtraItemsCooldown = 3f;

    /// <summary>The templates, one per kind, in the order used by random claims and the counting operations.</summary>
    public List<Template> _prefabs = new();

    private readonly List<PoolTemplate> _templates = new();
    private readonly Dictionary<TKind, PoolTemplate> _prefabsDictionary = new();
    private readonly Dictionary<int, TKind> _prefabsIndexDictionary = new();
    private readonly Dictionary<TKind, List<TItem>> _allItems = new();
    private readonly Dictionary<TKind, PoolItemList<TKind, TItem>> _freeItems = new();
    private readonly Dictionary<TKind, PoolItemList<TKind, TItem>> _busyItems = new();
    private readonly List<TKind> _kindOrder = new();
    private readonly Dictionary<int, Dictionary<TKind, TItem>> _locks = new();
    private readonly HashSet<int> _reportedUnknownKinds = new();
    private readonly HashSet<int> _reportedExhaustedKinds = new();

    private Transform _transform = null!;
    private float _destroyTimer;
    private bool _initialized;

    [Inject]
    private DiContainer? _diContainer = null;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    private UpdateHandle? _updateHandle;

    public new Transform Transform => _transform ?? base.Transform;

    /// <summary>Adds a template after the pool has started: its starting instances are made at once.</summary>
    public void AddTemplate(Template template)
    {
        _prefabs.Add(template);
        if (_initialized)
        {
            RegisterTemplate(template);
        }
    }

    // ---- Claiming ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Claims an instance of <paramref name="itemType"/>: a random free one; else a new one when the kind may grow;
    /// else the first busy one that may be reused by force. With <paramref name="forceActivate"/> its object is
    /// activated. False (and no instance) when none can be had.
    /// </summary>
    public bool TryGet(TKind itemType, out TItem? item, bool forceActivate)
    {
        item = null;
        if (itemType is null)
        {
            Log.Warning($"[Pooling] {Name}: TryGet called without a kind; ignored.");
            return false;
        }

        if (!_prefabsDictionary.TryGetValue(itemType, out var template))
        {
            if (_reportedUnknownKinds.Add(itemType.Value))
            {
                Log.Warning($"[Pooling] {Name}: no template for kind {Describe(itemType)}; nothing can be claimed.");
            }

            return false;
        }

        var free = template.Free;
        var counts = template.Counts;

        if (free.Count > 0)
        {
            item = free.AtRandomIndex(Random.Range(0, free.Count));
            item.FiledFree = false;
            Unfile(free, item);
        }
        else if (counts.InstantiateExtraItems && template.All.Count < counts.MaxCountOfEachItem)
        {
            item = InstantiateItem(template);
        }
        else
        {
            // The busy list runs from the instance claimed longest ago: the first one that may be taken goes.
            foreach (var busy in template.Busy)
            {
                if (busy.CanForceReuse)
                {
                    item = busy;
                    break;
                }
            }

            if (item != null)
            {
                Release(itemType, item);
            }
        }

        if (item == null || item.IsDestroyed)
        {
            item = null;
            if (_reportedExhaustedKinds.Add(itemType.Value))
            {
                Log.Warning($"[Pooling] {Name}: every instance of kind {Describe(itemType)} is busy and none can be made or reused; the claim is refused.");
            }

            return false;
        }

        if (_reportedExhaustedKinds.Count > 0)
        {
            _reportedExhaustedKinds.Remove(itemType.Value);
        }

        Take(item);
        if (forceActivate && !item.SceneObject.ActiveSelf)
        {
            item.SceneObject.SetActive(true);
        }

        return true;
    }

    /// <summary>
    /// Claims an instance of some kind of <paramref name="include"/> (bit n stands for the kind of value n), starting
    /// at a random kind and preferring one with a free instance.
    /// </summary>
    public virtual bool TryGetRandom(out TItem? item, BitFlags include, bool activateImmediately)
    {
        item = null;
        if (include.CompareWithInt(0) || _templates.Count == 0)
        {
            return false;
        }

        TKind? chosen = null;
        if (include.CompareWithInt(-1))
        {
            var n = _templates.Count;
            var start = Random.Range(0, n);
            for (var i = 0; i < n; i++)
            {
                var kind = _templates[(start + i) % n].Kind;
                if (HasFree(kind))
                {
                    chosen = kind;
                    break;
                }
            }

            chosen ??= _templates[start].Kind;
        }
        else
        {
            var chunks = include.Chunks;
            var count = 0;
            for (var w = 0; w < BitFlags.ChunkCount; w++)
            {
                count += BitOperations.PopCount(chunks[w]);
            }

            var start = Random.Range(0, count);
            TKind? fallback = null;
            for (var i = 0; i < count; i++)
            {
                var index = NthSetBit(chunks, (start + i) % count);
                if (!_prefabsIndexDictionary.TryGetValue(index, out var kind))
                {
                    continue;
                }

                fallback ??= kind;
                if (HasFree(kind))
                {
                    chosen = kind;
                    break;
                }
            }

            chosen ??= fallback;
        }

        return chosen != null && TryGet(chosen, out item, activateImmediately);
    }

    /// <summary>Returns an instance to the pool: deactivates it, files it as free and drops its lock.</summary>
    public void Release(TKind itemType, TItem item)
    {
        if (item is null)
        {
            return;
        }

        if (!TryFiledKind(item, out var kind))
        {
            Log.Warning($"[Pooling] {Name}: {item.SceneObject?.Name ?? "an object"} does not belong to this pool; release ignored.");
            return;
        }

        if (item.FiledFree && !item.FiledBusy)
        {
            // Already back in the pool: a second release would file it twice and hand it to two claimers.
            GeneralTools.PoolMisuse.Refuse($"[Pooling] {Name}: {item.SceneObject?.Name ?? "an object"} is already free; the second release is refused.");
            return;
        }

        if (itemType is not null && itemType.Value != kind.Value)
        {
            Log.Warning($"[Pooling] {Name}: {item.SceneObject.Name} released as kind {Describe(itemType)} but belongs to kind {Describe(kind)}; released under its own kind.");
        }

        if (!item.IsDestroyed && item.SceneObject.ActiveSelf)
        {
            // The disable step releases once more from inside this call; the steps below are idempotent.
            item.SceneObject.SetActive(false);
        }

        MarkFree(item);
        item.UnlockItem();
        var onRelease = item.OnRelease;
        item.OnRelease = null;
        onRelease?.Invoke();
    }

    // ---- Counting ---------------------------------------------------------------------------------------------

    public int GetBusyCountByType(TKind itemType) =>
        itemType is not null && _busyItems.TryGetValue(itemType, out var busy) ? busy.Count : 0;

    public int GetBusyCount()
    {
        var sum = 0;
        foreach (var template in _templates)
        {
            sum += _busyItems.TryGetValue(template.Kind, out var list) ? list.Count : 0;
        }

        return sum;
    }

    public int GetAllCount()
    {
        var sum = 0;
        foreach (var template in _templates)
        {
            sum += _allItems.TryGetValue(template.Kind, out var list) ? list.Count : 0;
        }

        return sum;
    }

    public int GetFreeCountByType(TKind itemType) =>
        itemType is not null && _freeItems.TryGetValue(itemType, out var free) ? free.Count : 0;

    public int GetAllCountByType(TKind itemType) =>
        itemType is not null && _allItems.TryGetValue(itemType, out var all) ? all.Count : 0;

    public int GetBusyCountByTypes(BitFlags include)
    {
        var sum = 0;
        foreach (var (kind, list) in _busyItems)
        {
            if (IsIncluded(include, kind))
            {
                sum += list.Count;
            }
        }

        return sum;
    }

    public bool HasBusyItems(BitFlags include)
    {
        foreach (var (kind, list) in _busyItems)
        {
            if (list.Count > 0 && IsIncluded(include, kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True as soon as the busy instances of the included kinds reach <paramref name="maxItemCount"/>.</summary>
    public bool HasBusyItemsMoreThan(int maxItemCount, BitFlags include)
    {
        var sum = 0;
        foreach (var (kind, list) in _busyItems)
        {
            if (!IsIncluded(include, kind))
            {
                continue;
            }

            sum += list.Count;
            if (sum >= maxItemCount)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The busy lists by kind, each in claim order (the instance claimed longest ago first).</summary>
    public IReadOnlyDictionary<TKind, PoolItemList<TKind, TItem>> GetBusyItems() => _busyItems;

    public IReadOnlyDictionary<TKind, List<TItem>> GetAllItems() => _allItems;

    /// <summary>Whether <paramref name="item"/> is filed as free (false for instances of other pools).</summary>
    public bool IsFree(TItem item) => item is not null && ReferenceEquals(item.FiledBy, this) && item.FiledFree;

    /// <summary>Whether <paramref name="item"/> is filed as busy.</summary>
    public bool IsBusy(TItem item) => item is not null && ReferenceEquals(item.FiledBy, this) && item.FiledBusy;

    // ---- Locks ------------------------------------------------------------------------------------------------

    public void LockItem(int influencer, TItem item)
    {
        if (item is null || !TryFiledKind(item, out var kind))
        {
            return;
        }

        if (!_locks.TryGetValue(influencer, out var table))
        {
            table = new Dictionary<TKind, TItem>();
            _locks[influencer] = table;
        }

        table.TryAdd(kind, item);
    }

    public bool TryGetLocked(int influencer, TKind itemType, out TItem? item)
    {
        item = null;
        return itemType is not null && _locks.TryGetValue(influencer, out var table) && table.TryGetValue(itemType, out item);
    }

    public bool HasLocked(int influencer, TKind itemType) =>
        itemType is not null && _locks.TryGetValue(influencer, out var table) && table.ContainsKey(itemType);

    public void UnlockItem(int influencer, TItem item)
    {
        if (item is null || !_locks.TryGetValue(influencer, out var table))
        {
            return;
        }

        var kind = TryFiledKind(item, out var filed) ? filed : item.ItemType;
        table.Remove(kind);
        if (table.Count == 0)
        {
            _locks.Remove(influencer);
        }
    }

    // ---- Life -------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _transform = base.Transform;
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _initialized = true;
        foreach (var template in _prefabs.ToArray())
        {
            RegisterTemplate(template);
        }
    }

    protected override void OnEnable()
    {
        if (_updateHandle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle, false);
        }

    }

    protected override void OnDisable()
    {
        if (_updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

    }

    /// <summary>The trimming tick: every cooldown, destroys at most one surplus free instance.</summary>
    private void Tick(float delta)
    {
        if (_destroyTimer < _destroyExtraItemsCooldown)
        {
            _destroyTimer += delta;
            return;
        }

        _destroyTimer = 0f;
        foreach (var kind in _kindOrder)
        {
            var free = GetOrderedList(_freeItems, kind);
            if (free.First is not { } longestFree)
            {
                continue;
            }

            var counts = CountsOf(kind);
            var all = GetItemsList(_allItems, kind);
            if (counts.InstantiateExtraItems && counts.DestroyExtraItems && all.Count > counts.CountOfEachItem)
            {
                // The instance free longest goes: the ones freed lately are the likeliest to be wanted again.
                var victim = longestFree;
                Forget(victim);
                victim.SceneObject.Destroy();
                return;
            }
        }
    }

    /// <summary>
    /// An instance filed as free was switched on by someone who never claimed it (a re-activated parent, a scene
    /// script): it is filed as busy at once, so it can never be handed to a second user while in use.
    /// </summary>
    internal void OnItemActivated(TItem item)
    {
        if (IsFree(item))
        {
            Take(item);
        }
    }

    /// <summary>Drops every trace of an instance (it was destroyed, or is about to be).</summary>
    internal void Forget(TItem item)
    {
        if (item is null || !TryFiledKind(item, out var kind))
        {
            return;
        }

        if (item.FiledFree)
        {
            Unfile(item.FiledFreeList, item);
        }
        else if (item.FiledBusy)
        {
            Unfile(item.FiledBusyList, item);
        }

        item.FiledBy = null;
        item.FiledFree = false;
        item.FiledBusy = false;
        GetItemsList(_allItems, kind).Remove(item);
        if (item.Influencer != -1 && _locks.TryGetValue(item.Influencer, out var table) && table.TryGetValue(kind, out var locked) && ReferenceEquals(locked, item))
        {
            UnlockItem(item.Influencer, item);
        }
    }

    private void RegisterTemplate(Template template)
    {
        if (template is null)
        {
            Log.Warning($"[Pooling] {Name}: an empty template entry is skipped.");
            return;
        }

        var first = MakeInstance(template, out var sampleKind, out var counts);
        if (first == null)
        {
            return;
        }

        var entry = NewTemplate(template, sampleKind, counts);
        if (_prefabsDictionary.TryGetValue(sampleKind, out var earlier))
        {
            Log.Error($"You tried to add prefab {template.Name} with type {sampleKind.Value}.\nBut such type already exists with prefab {earlier.Template.Name}");
            entry = NewTemplate(template, earlier.Kind, earlier.Counts);
        }
        else
        {
            _prefabsDictionary.Add(sampleKind, entry);
            _prefabsIndexDictionary.TryAdd(sampleKind.Value, sampleKind);
        }

        _templates.Add(entry);
        File(first, entry.Kind);
        var own = first.OverrideItemCount ? first.PoolingItemCount : _poolingItemCount;
        for (var i = 1; i < own.CountOfEachItem; i++)
        {
            InstantiateItem(entry);
        }
    }

    /// <summary>Makes one instance of a registered template and files it as free.</summary>
    private TItem? InstantiateItem(PoolTemplate template)
    {
        var item = MakeInstance(template.Template, out _, out _);
        if (item != null)
        {
            File(item, template.Kind);
        }

        return item;
    }

    private TItem? MakeInstance(Template template, out TKind kind, out PoolingItemCount counts)
    {
        kind = null!;
        counts = _poolingItemCount;
        var scene = SceneObject.Scene;
        var copy = _diContainer != null
            ? _diContainer.InstantiateTemplate(template, scene, _transform)
            : template.Instantiate(scene, _transform);
        var item = copy.GetComponent<TItem>();
        if (item == null)
        {
            Log.Error($"[Pooling] {Name}: template '{template.Name}' has no {typeof(TItem).Name} component; it is left out of the pool.");
            copy.DestroyImmediate();
            return null;
        }

        kind = item.ItemType ?? new TKind();
        counts = item.OverrideItemCount ? item.PoolingItemCount : _poolingItemCount;
        item.OwnerPool = this;
        return item;
    }

    private void File(TItem item, TKind kind)
    {
        var all = GetItemsList(_allItems, kind);
        if (!ReferenceEquals(item.FiledBy, this))
        {
            item.FiledBy = this;
            item.FiledKind = kind;
            item.FiledFreeList = GetOrderedList(_freeItems, kind);
            item.FiledBusyList = GetOrderedList(_busyItems, kind);
            item.FiledFree = false;
            item.FiledBusy = false;
            all.Add(item);
        }

        if (item.SceneObject.ActiveSelf)
        {
            item.SceneObject.SetActive(false);
        }

        MarkFree(item);
    }

    private void Take(TItem item)
    {
        if (item.FiledFree)
        {
            item.FiledFree = false;
            Unfile(item.FiledFreeList, item);
        }

        // An instance is in exactly one of the free and busy lists, so one that just left the free list is not busy.
        if (!item.FiledBusy)
        {
            item.FiledBusy = true;
            item.FiledBusyList.Append(item);
        }
    }

    /// <summary>Files a filed instance as free: appended to its kind's free list unless there, out of the busy list.</summary>
    private static void MarkFree(TItem item)
    {
        if (item.FiledBusy)
        {
            item.FiledBusy = false;
            Unfile(item.FiledBusyList, item);
        }

        if (!item.FiledFree)
        {
            item.FiledFree = true;
            item.FiledFreeList.Append(item);
        }
    }

    /// <summary>Takes an instance out of its free or busy list in constant time, the order of the rest kept.</summary>
    private static void Unfile(PoolItemList<TKind, TItem> list, TItem item) => list.Remove(item);

    private bool TryFiledKind(TItem item, out TKind kind)
    {
        kind = item.FiledKind;
        return ReferenceEquals(item.FiledBy, this);
    }

    private PoolingItemCount CountsOf(TKind kind) =>
        _prefabsDictionary.TryGetValue(kind, out var template) ? template.Counts : _poolingItemCount;

    private bool HasFree(TKind kind) => _freeItems.TryGetValue(kind, out var free) && free.Count > 0;

    private PoolItemList<TKind, TItem> GetOrderedList(Dictionary<TKind, PoolItemList<TKind, TItem>> table, TKind kind)
    {
        GetItemsList(_allItems, kind);
        if (!table.TryGetValue(kind, out var list))
        {
            list = new PoolItemList<TKind, TItem>();
            table[kind] = list;
        }

        return list;
    }

    private List<TItem> GetItemsList(Dictionary<TKind, List<TItem>> table, TKind kind)
    {
        if (!table.TryGetValue(kind, out var list))
        {
            if (table == _allItems && !_kindOrder.Contains(kind))
            {
                _kindOrder.Add(kind);
            }

            list = new List<TItem>();
            table[kind] = list;
        }

        return list;
    }

    private static bool IsIncluded(BitFlags include, TKind kind) =>
        (uint)kind.Value < BitFlags.TotalBits && include.HasFlagByIndex(kind.Value);

    private static int NthSetBit(ulong[] chunks, int n)
    {
        for (var w = 0; w < BitFlags.ChunkCount; w++)
        {
            var word = chunks[w];
            var bits = BitOperations.PopCount(word);
            if (n >= bits)
            {
                n -= bits;
                continue;
            }

            while (n-- > 0)
            {
                word &= word - 1;
            }

            return w * BitFlags.BitsPerChunk + BitOperations.TrailingZeroCount(word);
        }

        return -1;
    }

    private static string Describe(ScriptableEnum kind) => kind.GetEntryName() is { } name ? $"{kind.Value} ({name})" : kind.Value.ToString();

    private PoolTemplate NewTemplate(Template template, TKind kind, PoolingItemCount counts) =>
        new(template, kind, counts, GetItemsList(_allItems, kind), GetOrderedList(_freeItems, kind), GetOrderedList(_busyItems, kind));

    /// <summary>A registered template with its kind's instance lists, so a claim needs one lookup.</summary>
    private sealed record PoolTemplate(Template Template, TKind Kind, PoolingItemCount Counts, List<TItem> All, PoolItemList<TKind, TItem> Free, PoolItemList<TKind, TItem> Busy);
}
