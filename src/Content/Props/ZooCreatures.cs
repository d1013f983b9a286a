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
/// The cage's creatures and what they leave: dung kept lying in the back corner. Call after the interaction services
/// (the pickup pool) exist.
/// </summary>
public static class ZooCreatures
{
    /// <summary>The dung lies in the back corner of the cage, beside the elephant's wall.</summary>
    public static readonly Vector3 DungCorner = new(ZooLayout.HalfWidth - 0.6f, 0.1f, ZooLayout.Depth - 0.7f);

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(ShitSpawner Dung);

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
        return new Parts(spawner);
    }
}
