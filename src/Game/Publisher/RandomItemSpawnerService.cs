using GeneralTools;
using Zoo.Engine;

namespace Publisher;

/// <summary>
/// At the zoo's start, hands out randomly drawn item kinds to random slots: min(kinds, slots) slots get distinct
/// draws, surplus slots are switched off, surplus kinds are not handed out. A kind the pool has no template for is
/// logged once and its slot stays empty.
/// </summary>
public class RandomItemSpawnerService : Component
{
    public readonly List<PickupTypes> pickupTypes = new();
    public readonly List<RandomItemSocket> randomItemSockets = new();

    private readonly List<PickupTypes> _randomizedPickups = new();

    protected override void OnStart() => RandomizeSockets();

    public void RandomizeSockets()
    {
        _randomizedPickups.Clear();
        _randomizedPickups.AddRange(pickupTypes.Where(k => k is not null));
        var free = new List<RandomItemSocket>(randomItemSockets.Where(s => s != null && !s.IsDestroyed));
        for (var round = 0; _randomizedPickups.Count > 0 && round < randomItemSockets.Count && free.Count > 0; round++)
        {
            var kind = _randomizedPickups[Random.Range(0, _randomizedPickups.Count)];
            var slot = free[Random.Range(0, free.Count)];
            _randomizedPickups.Remove(kind);
            slot.SetPickup(kind);
            free.Remove(slot);
        }

        foreach (var slot in free)
        {
            slot.SceneObject.SetActive(false);
        }
    }
}
