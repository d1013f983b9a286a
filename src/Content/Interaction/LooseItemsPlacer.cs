using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Interaction;

/// <summary>
/// Claims loose items from the pickup pool on the first frame and lays them where the layout wants them. An item that
/// goes back to its pool (the level reset after the player's death, a banana leaving after its knock-out, food eaten
/// up) is laid out again at its spot the frame after, so the cage never runs out of its banana and apple.
/// </summary>
public sealed class LooseItemsPlacer : Component
{
    public PickupPooling? pool;
    public readonly List<(PickupKind Kind, Vector3 Position)> items = new();

    private readonly List<int> _pending = new();
    private readonly List<PickupPoolingItem?> _claimed = new();

    /// <summary>The items placed, in list order (a refused claim leaves a gap out); a re-laid item takes its entry's place.</summary>
    public List<Pickup> Placed { get; } = new();

    protected override void OnStart()
    {
        if (pool == null)
        {
            Log.Warning("[LooseItemsPlacer] No pickup pool; no loose items are placed.");
            return;
        }

        for (var i = 0; i < items.Count; i++)
        {
            _claimed.Add(null);
            if (Place(i) is { } pickup)
            {
                Placed.Add(pickup);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (var n = _pending.Count - 1; n >= 0; n--)
        {
            var index = _pending[n];
            _pending.RemoveAt(n);
            var old = _claimed[index]?.Pickup;
            var fresh = Place(index);
            var at = old == null ? -1 : Placed.IndexOf(old);
            if (fresh != null && at >= 0)
            {
                Placed[at] = fresh;
            }
            else if (fresh != null && !Placed.Contains(fresh))
            {
                Placed.Add(fresh);
            }
        }
    }

    private Pickup? Place(int index)
    {
        var (kind, position) = items[index];
        if (pool == null || !pool.TryGet(kind, out var item, false) || item?.Pickup is not { } pickup)
        {
            return null;
        }

        // The cage's own items stay the player's: a visitor's loadout never takes one back from the pool.
        item._canForceReuse = false;
        item.Transform.SetParent(null, true);
        item.Transform.Position = position;
        item.Transform.Rotation = Quaternion.Identity;
        if (pickup.SpawnPoint != null)
        {
            pickup.SpawnPoint.Position = position;
        }

        Veltrane.Zoo.LooseItem.Reset(item);
        _claimed[index] = item;
        item.OnRelease += () =>
        {
            item._canForceReuse = true;
            if (!_pending.Contains(index))
            {
                _pending.Add(index);
            }
        };
        item.SceneObject.SetActive(true);
        return pickup;
    }
}
