using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Keeps a few droppings lying at a spot: at most <see cref="_maxCount"/> of its own at a time, a new one from the
/// pickup pool at most every <see cref="_period"/> seconds, placed at the spawn point.
/// </summary>
public sealed class ShitSpawner : Component
{
    public BitFlags _shitPickupTypes;
    public float _period = 0.5f;
    public Transform? _spawnPoint;
    public int _maxCount = 4;

    private float _timer;
    private readonly List<PickupPoolingItem> _items = new();

    [Inject]
    private PickupPooling _pooling = null!;

    /// <summary>The droppings this spawner placed that still lie about (as of its last check).</summary>
    public IReadOnlyList<PickupPoolingItem> Items => _items;

    protected override void OnUpdate()
    {
        if (_timer < _period)
        {
            _timer += Time.DeltaTime;
            return;
        }

        _items.RemoveAll(item => item == null || item.IsDestroyed || !item.SceneObject.ActiveInHierarchy);
        if (_items.Count >= _maxCount)
        {
            return;
        }

        _timer = 0f;
        if (!_pooling.TryGetRandom(out var item, _shitPickupTypes, false) || item == null)
        {
            return;
        }

        var at = _spawnPoint ?? Transform;
        item.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        item.SceneObject.SetActive(true);
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }
}
