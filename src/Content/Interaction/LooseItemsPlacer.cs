using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Interaction;

/// <summary>Claims loose items from the pickup pool on the first frame and lays them where the layout wants them.</summary>
public sealed class LooseItemsPlacer : Component
{
    public PickupPooling? pool;
    public readonly List<(PickupKind Kind, Vector3 Position)> items = new();

    /// <summary>The items placed, in list order (a refused claim leaves a gap out).</summary>
    public List<Pickup> Placed { get; } = new();

    protected override void OnStart()
    {
        if (pool == null)
        {
            Log.Warning("[LooseItemsPlacer] No pickup pool; no loose items are placed.");
            return;
        }

        foreach (var (kind, position) in items)
        {
            if (!pool.TryGet(kind, out var item, false) || item?.Pickup is not { } pickup)
            {
                continue;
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

            item.SceneObject.SetActive(true);
            Placed.Add(pickup);
        }
    }
}
