using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Keeps one pooled pickup of a kind in a socket: it claims one, makes the spawner its spawn point and snaps it in;
/// whenever the pickup respawns it is snapped back. When the pickup goes back to its pool (the level reset after the
/// player's death sends loose items home, a banana leaves after its knock-out) a new one is claimed the next frame, so
/// the slot is never left empty for good.
/// </summary>
public sealed class PickupSpawner : Component
{
    public PickupTypes? _pickupType;
    public SocketBase? socket;
    public bool spawnOnStart = true;

    [Inject]
    private PickupPooling _pooling = null!;

    private Socketable? _socketable;
    private Pickup? _pickup;
    private PickupPoolingItem? _item;
    private bool _spawnPending;
    private bool _reportedMissing;

    public Pickup? Pickup => _pickup;

    public PickupPooling Pooling => _pooling;

    public void SpawnPickup()
    {
        _spawnPending = false;
        if (_pickupType == null || socket == null)
        {
            Report("no kind or no socket set");
            return;
        }

        if (!_pooling.TryGet(_pickupType, out var item, false) || item == null || item.Socketable is not { } socketable || item.Pickup is not { } pickup)
        {
            Report($"the pool gave no item of kind {_pickupType} with a socketable");
            return;
        }

        Forget();
        item._canForceReuse = false;
        _item = item;
        _socketable = socketable;
        _pickup = pickup;
        pickup._spawnPoint = Transform;
        pickup.OnRespawned += OnRespawn;
        item.OnRelease += OnReleased;
        item.Transform.SetParent(null, true);
        item.Transform.Position = socket.AttachPoint.Position;
        item.Transform.Rotation = socket.AttachPoint.Rotation;
        item.SceneObject.SetActive(true);
        socket.ForceAttach(socketable);
    }

    protected override void OnStart()
    {
        if (spawnOnStart)
        {
            SpawnPickup();
        }
    }

    protected override void OnUpdate()
    {
        if (_spawnPending)
        {
            SpawnPickup();
        }
    }

    protected override void OnDestroy() => Forget();

    private void OnRespawn()
    {
        if (socket != null && _socketable != null && !_socketable.IsAttached)
        {
            socket.ForceAttach(_socketable);
        }
    }

    private void OnReleased()
    {
        Forget();
        _spawnPending = true;
    }

    private void Forget()
    {
        if (_pickup != null)
        {
            _pickup.OnRespawned -= OnRespawn;
        }

        if (_item != null)
        {
            _item._canForceReuse = true;
            _item.OnRelease -= OnReleased;
        }

        _item = null;
        _pickup = null;
        _socketable = null;
    }

    private void Report(string what)
    {
        if (!_reportedMissing)
        {
            _reportedMissing = true;
            Log.Warning($"[PickupSpawner] {SceneObject.Name}: {what}; the slot stays empty.");
        }
    }
}
