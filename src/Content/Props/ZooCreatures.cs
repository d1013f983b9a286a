using System.Numerics;
using GeneralTools;
using Veltrane.Zoo;
using Zoo.Content.Interaction;
using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Props;

/// <summary>
/// The cage's creatures and what they leave: dung kept lying in the back corner with six flies over it, and a beehive
/// hanging on the climbing log. Call after the interaction services (the pickup pool) exist.
/// </summary>
public static class ZooCreatures
{
    /// <summary>The dung lies in the back corner of the cage, beside the elephant's wall.</summary>
    public static readonly Vector3 DungCorner = new(ZooLayout.HalfWidth - 0.6f, 0.1f, ZooLayout.Depth - 0.7f);

    /// <summary>The hive hangs on the climbing log's side toward the cage, at head height.</summary>
    public static readonly Vector3 HivePosition = new(-3f, 1.75f, 5.83f);

    public const int FlyCount = 6;

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(ShitSpawner Dung, LooseItemsPlacer Placed);

    public static Parts Build(Scene scene, ZooSceneInstaller zoo, ZooInteractionServices interaction)
    {
        foreach (var template in CreatureItems.All())
        {
            interaction.Pickups.AddTemplate(template);
        }

        var corner = scene.CreateObject("Dung Corner");
        corner.Transform.Position = DungCorner;
        var spawner = corner.AddComponent<ShitSpawner>();
        spawner._shitPickupTypes = BitFlags.Of(PickupKind.Dung);
        spawner._spawnPoint = corner.Transform;

        var placer = scene.CreateObject("Creatures").AddComponent<LooseItemsPlacer>();
        placer.pool = interaction.Pickups;
        placer.items.Add((PickupKind.Beehive, HivePosition));
        for (var i = 0; i < FlyCount; i++)
        {
            var angle = i * MathF.Tau / FlyCount;
            placer.items.Add((PickupKind.Flies, DungCorner + new Vector3(0.35f * MathF.Cos(angle), 0.3f + (0.08f * i), 0.35f * MathF.Sin(angle))));
        }

        return new Parts(spawner, placer);
    }
}
