using System.Numerics;
using GeneralTools;
using Veltrane.Zoo;
using Zoo.Content.Interaction;
using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Zoo.Content.Props;

/// <summary>
/// The cage's creatures and what they leave: dung kept lying by the back wall with six flies over it, a beehive
/// hanging on the climbing log, and twelve bugs (beetles and moths) kept about the cage, spawned along its walls
/// behind the player. Call after the interaction services (the pickup pool) exist.
/// </summary>
public static class ZooCreatures
{
    /// <summary>The dung lies by the back wall of the cage, right of its middle, behind the player's start.</summary>
    public static readonly Vector3 DungCorner = new(1.5f, 0.25f, ZooLayout.Depth - 0.6f);

    /// <summary>The hive hangs on the climbing log's side toward the cage, at head height.</summary>
    public static readonly Vector3 HivePosition = new(-3f, 1.75f, 5.83f);

    public const int FlyCount = 6;

    public const int BugCount = 12;

    /// <summary>The bugs come out along the cage's walls and bars, a hand's breadth off the floor.</summary>
    public static readonly Vector3[] BugSpawnPoints =
    [
        new(-4.6f, 0.05f, 0.6f), new(-4.6f, 0.05f, 4f), new(-4.6f, 0.05f, 7.5f), new(0f, 0.05f, 7.6f),
        new(4.6f, 0.05f, 5.5f), new(4.6f, 0.05f, 1.5f), new(2f, 0.05f, 0.4f), new(-2f, 0.05f, 0.4f),
    ];

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(ShitSpawner Dung, LooseItemsPlacer Placed, BugsLifecycle Bugs, DistanceCheckArea BugArea);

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

        // The bugs' area is the cage: a bug outside it leaves as soon as the player looks away.
        var areaObject = scene.CreateObject("Bug Area");
        areaObject.Transform.Position = ZooLayout.CageBox.Center;
        areaObject.Transform.LocalScale = ZooLayout.CageBox.Size;
        var area = areaObject.AddComponent<DistanceCheckArea>();
        area.AreaFormType = AreaFormType.Box;
        area.AreaZoneType = AreaZoneKind.PlayerCage;

        var bugs = scene.CreateObject("Bugs").AddComponent<BugsLifecycle>();
        bugs._includedBugTypes = BitFlags.Of(PickupKind.Bug, PickupKind.FlyingBug);
        bugs._maxCount = BugCount;
        bugs._bugBounds = [new BugBound { BugTypes = BitFlags.Of(PickupKind.FlyingBug), Zones = [ZoneName.PlayerCage] }];
        bugs._spawnPoints = BugSpawnPoints.Select((p, i) =>
        {
            var point = scene.CreateObject("Bug Spawn " + i, bugs.Transform);
            point.Transform.Position = p;
            point.Transform.Rotation = Quat.Euler(0f, i * 45f, 0f);
            return point.Transform;
        }).ToArray();

        return new Parts(spawner, placer, bugs, area);
    }
}
