using System.Collections;
using Interaction;
using Publisher;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.UI;

/// <summary>
/// A shelf slot: fills itself with an item of its kind from the pickup pool when it starts, and after the player has
/// taken the item shows a countdown and puts a fresh item in when it runs out (30 s by default). A slot whose kind is
/// a locked reward offers nothing until the kind is unlocked. The slot never holds two items and never shares one
/// pooled item with another place: a refill is skipped while the slot is full, one countdown runs at a time, and an
/// item that the pool handed to someone else while the slot was switched off is let go.
/// </summary>
public class ItemSocket : ItemSocketBase
{
    public float secondsTillNextItem = 30f;
    public Canvas? timer;
    public UIImage? timerFill;

    /// <summary>
    /// Slots of quest reward kinds wait for the kind's unlock flag; a slot for an item that is free from the start
    /// clears this.
    /// </summary>
    public bool requireUnlock = true;

    [Inject]
    private PickupPooling? _pooling = null;

    [Inject]
    private PickupUnlockService? _pickupUnlockService = null;

    private Socketable? _socketable;
    private RoutineHandle? _countdown;
    private readonly HashSet<Socketable> _parked = new();
    private readonly List<Socketable> _scratch = new();
    private bool _activatingOwnItems;
    private bool _waitingForUnlock;
    private bool _warnedNoPool;

    /// <summary>The item last taken from the pool.</summary>
    public Socketable? SpawnedSocketable => _socketable;

    /// <summary>Whether a refill countdown is running.</summary>
    public bool IsCountingDown => _countdown is { IsRunning: true };

    /// <summary>Whether the slot's kind may be offered now.</summary>
    public bool IsKindUnlocked => !requireUnlock || _pickupUnlockService == null || _pickupUnlockService.IsUnlocked(pickupType);

    /// <summary>
    /// Fills the slot from the pool (instant placement at the attach pose); the item's object is switched on when the
    /// slot is active. Nothing happens while the kind is locked or the slot is already full.
    /// </summary>
    public void SpawnPickup()
    {
        if (!IsKindUnlocked || _socketables.Count >= MaxAttachedCount)
        {
            return;
        }

        if (_pooling == null)
        {
            if (!_warnedNoPool)
            {
                _warnedNoPool = true;
                Log.Warning($"[ItemSocket] {Name}: no pickup pool in the scene; the slot stays empty.");
            }

            return;
        }

        if (!_pooling.TryGet(pickupType, out var item, false) || item == null)
        {
            return;
        }

        var socketable = item.Socketable ?? item.GetComponent<Socketable>();
        if (socketable == null)
        {
            Log.Warning($"[ItemSocket] {Name}: the pooled '{item.Name}' has no Socketable; it goes back to the pool and the slot stays empty.");
            _pooling.Release(pickupType, item);
            return;
        }

        _socketable = socketable;
        ForceAttach(socketable);
        if (SceneObject.ActiveInHierarchy && !socketable.SceneObject.ActiveSelf)
        {
            _activatingOwnItems = true;
            try
            {
                socketable.SceneObject.SetActive(true);
            }
            finally
            {
                _activatingOwnItems = false;
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
    }

    protected override void OnStart()
    {
        CanUnattach = true;
        ShowTimer(false);
        if (IsKindUnlocked)
        {
            SpawnPickup();
        }
        else if (_pickupUnlockService != null)
        {
            _waitingForUnlock = true;
            _pickupUnlockService.OnPickupAvailable += OnPickupAvailable;
        }
    }

    protected override void OnEnable()
    {
        RegisterTicks();
        LetGoOfClaimedItems();
        _activatingOwnItems = true;
        try
        {
            _scratch.Clear();
            _scratch.AddRange(_socketables);
            foreach (var item in _scratch)
            {
                if (!item.IsDestroyed && !item.SceneObject.ActiveSelf)
                {
                    item.SceneObject.SetActive(true);
                }
            }
        }
        finally
        {
            _activatingOwnItems = false;
        }

        _parked.Clear();
    }

    /// <summary>
    /// An attached item of this slot was switched on. While the slot is off (or the item was one it switched off and
    /// gave back to the pool) that was someone else claiming it: the slot lets it go.
    /// </summary>
    internal void OnItemEnabled(Socketable socketable)
    {
        if (_activatingOwnItems || !_socketables.Contains(socketable))
        {
            return;
        }

        if (_parked.Remove(socketable) || !SceneObject.ActiveInHierarchy)
        {
            ForceUnattach(socketable, false);
        }
    }

    /// <summary>
    /// Switched off, the slot keeps its items attached but switches their objects off (which hands them back to the
    /// pool as free); its physics-step and frame ticks stay registered.
    /// </summary>
    protected override void OnDisable()
    {
        if (_inLateUpdate && PersistentUpdateService != null && UpdateHandle != null)
        {
            PersistentUpdateService.RemoveUpdate(GeneralTools.PersistentUpdateType.Late, UpdateHandle);
        }

        foreach (var item in _socketables)
        {
            if (!item.IsDestroyed && item.SceneObject.ActiveSelf)
            {
                _parked.Add(item);
                item.SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_waitingForUnlock && _pickupUnlockService != null)
        {
            _pickupUnlockService.OnPickupAvailable -= OnPickupAvailable;
        }

        _countdown?.Stop();
    }

    protected override void Tick(float delta)
    {
        LetGoOfClaimedItems();
        base.Tick(delta);
    }

    protected override void Unattach(Socketable socketable, bool force)
    {
        if (!UnattachFrozen(socketable, makeKinematic: !force))
        {
            return;
        }

        _parked.Remove(socketable);
        StartCountdown();
    }

    /// <summary>
    /// Items this slot switched off went back to the pool as free; one the pool has handed out meanwhile (or that is
    /// gone) is no longer this slot's: it is let go, and the slot counts down to a fresh one.
    /// </summary>
    private void LetGoOfClaimedItems()
    {
        if (_parked.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (var item in _parked)
        {
            if (item.IsDestroyed)
            {
                _socketables.Remove(item);
                _scratch.Add(item);
                StartCountdown();
                continue;
            }

            var pooled = item.GetComponent<PickupPoolingItem>();
            var claimed = item.SceneObject.ActiveSelf || (pooled != null && _pooling != null && _pooling.IsBusy(pooled));
            if (claimed)
            {
                _scratch.Add(item);
            }
        }

        foreach (var item in _scratch)
        {
            _parked.Remove(item);
            if (!item.IsDestroyed && _socketables.Contains(item))
            {
                ForceUnattach(item, false);
            }
        }
    }

    private void OnPickupAvailable(GeneralTools.PickupTypes kind)
    {
        if (kind != pickupType || !IsKindUnlocked)
        {
            return;
        }

        _waitingForUnlock = false;
        if (_pickupUnlockService != null)
        {
            _pickupUnlockService.OnPickupAvailable -= OnPickupAvailable;
        }

        SpawnPickup();
    }

    /// <summary>Starts the refill countdown unless one is running already.</summary>
    private void StartCountdown()
    {
        if (IsCountingDown)
        {
            return;
        }

        Component runner = _pickupUnlockService != null && _pickupUnlockService.IsActiveAndEnabled ? _pickupUnlockService : this;
        if (!runner.IsActiveAndEnabled)
        {
            return;
        }

        _countdown = runner.StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        ShowTimer(true);
        var total = secondsTillNextItem;
        var t = total;
        while (true)
        {
            if (t <= 0f)
            {
                ShowTimer(false);
                _countdown = null;
                SpawnPickup();
                yield break;
            }

            t -= Time.DeltaTime;
            if (timerFill != null)
            {
                timerFill.FillAmount = total > 0f ? 1f - (t / total) : 1f;
            }

            yield return null;
        }
    }

    private void ShowTimer(bool visible)
    {
        if (timer != null && !timer.IsDestroyed)
        {
            timer.SceneObject.SetActive(visible);
        }
    }
}
