using GeneralTools;
using Zoo.Content.Interaction;
using Zoo.Content.Scenes;
using System.Numerics;
using Publisher;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Props;

/// <summary>
/// The sockets' part of the zoo: the reward unlocks, the wearables in the pickup pool, a shelf with slots inside the
/// player's cage (a hat and glasses, free from the start) and a test dummy that wears what is put on it. Call after the
/// interaction services (the pickup pool) exist; sockets see the hand through the grabber's socket attractor, which the
/// player's hands bring.
/// </summary>
public static class ZooSocketProps
{
    /// <summary>The shelf stands near the bars, left of the player's start (the player faces the bars, world -z).</summary>
    public static readonly Vector3 ShelfPosition = new(2.6f, 0f, 1.2f);

    /// <summary>The dummy stands right of the player's start, turned towards it.</summary>
    public static readonly Vector3 DummyPosition = new(-1.6f, 0f, 2.4f);

    public static readonly Shelf.Slot[] ShelfSlots =
    {
        new(PickupKind.Hat, RequireUnlock: false),
        new(PickupKind.Glasses, RequireUnlock: false),
    };

    /// <summary>The item rack stands along the cage's -x wall, to the player's right at the start, facing into the cage.</summary>
    public static readonly Vector3 RackPosition = new(-ZooLayout.HalfWidth + 0.45f, 0f, 3.3f);

    /// <summary>The kinds on the rack, in order from the bars back.</summary>
    public static readonly PickupKind[] RackKinds =
    {
        PickupKind.Pistol, PickupKind.NailGun, PickupKind.HealPistol, PickupKind.HairGrower, PickupKind.Pigeon, PickupKind.Darts, PickupKind.Grenade, PickupKind.Jetpack, PickupKind.Polaroid, PickupKind.Firegun, PickupKind.Cream, PickupKind.Harpoon,
    };

    /// <summary>The second rack, the small items', stands inside the first one, parallel to it.</summary>
    public static readonly Vector3 SmallItemsRackPosition = new(-ZooLayout.HalfWidth + 1.65f, 0f, 3.3f);

    /// <summary>The kinds on the second rack, from the bars back.</summary>
    public static readonly PickupKind[] SmallItemsRackKinds = { PickupKind.Zippo, PickupKind.CigaPack, PickupKind.MagicBall, PickupKind.BoxingGloves };

    /// <summary>
    /// The tool rack stands free in the cage before the climbing log, along the cage's depth and facing its middle:
    /// clear of the line from the middle to the back wall and beside the camera at the start (across the cage at
    /// z = 5.3 it stood between the camera and the animal, and its tools hid the start banana).
    /// </summary>
    public static readonly Vector3 ToolsRackPosition = new(-1.9f, 0f, 6.4f);

    /// <summary>The kinds on the tool rack, left to right as the player faces it.</summary>
    public static readonly PickupKind[] ToolsRackKinds =
    {
        PickupKind.Knife, PickupKind.Nunchaku, PickupKind.Saw, PickupKind.Handcuffs, PickupKind.Shocker, PickupKind.HairClipper,
    };

    /// <summary>A bar of its own standing just inside the front bars, with a cuff socket a metre up.</summary>
    public static readonly Vector3 CuffBarPosition = new(1.4f, 0f, 0.45f);

    /// <summary>A table behind the small items' rack, in line with it, with the egg tray, two bottles, a beer can and an opening banana.</summary>
    public static readonly Vector3 TablePosition = new(-ZooLayout.HalfWidth + 1.65f, 0f, 6.7f);

    /// <summary>The dart board hangs on the back wall behind the table, its face toward the cage (world -z).</summary>
    public static readonly Vector3 DartBoardPosition = new(-2f, 1.6f, ZooLayout.Depth - 0.03f);

    public static readonly PickupKind[] TableKinds = { PickupKind.Bottle, PickupKind.EggTray, PickupKind.Bottle, PickupKind.Beer, PickupKind.BananaOpenable };

    /// <summary>The coconut palm stands at the back of the cage, right of the middle.</summary>
    public static readonly Vector3 PalmPosition = new(0.9f, 0f, 6.7f);

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(PickupUnlockService Unlocks, IReadOnlyList<ItemSocket> ShelfSlots, TestDummy.Parts Dummy, IReadOnlyList<Veltrane.Zoo.PickupSpawner> Rack, IReadOnlyList<Veltrane.Zoo.PickupSpawner> ToolsRack);

    public static Parts Build(Scene scene, ZooSceneInstaller zoo, ZooInteractionServices interaction)
    {
        var unlocks = zoo.Bind(scene.CreateObject("Pickup Unlock Service").AddComponent<PickupUnlockService>());

        // The cream can on the rack sprays the scene's foam, so the foam comes with the props, characters or not.
        zoo.Bind(SprayItems.FoamManager(scene.CreateObject("Foam Manager")));
        foreach (var template in Wearables.All())
        {
            interaction.Pickups.AddTemplate(template);
        }

        var slots = Shelf.Build(scene, ShelfPosition, Quat.Euler(0f, 180f, 0f), ShelfSlots);
        var dummy = TestDummy.Build(scene, DummyPosition, Quat.Euler(0f, 20f, 0f));
        foreach (var template in UsableItems.All().Concat(FoodItems.All()).Concat(Breakables.All()).Concat(Projectiles.All()).Concat(Explosives.All()).Concat(PhotoItems.All()).Concat(SprayItems.All()).Concat(FruitItems.All()))
        {
            interaction.Pickups.AddTemplate(template);
        }

        var rack = ItemRack.Build(scene, RackPosition, Quat.Euler(0f, 90f, 0f), RackKinds);
        ItemRack.Build(scene, TablePosition, Quat.Euler(0f, 90f, 0f), TableKinds);
        ItemRack.Build(scene, SmallItemsRackPosition, Quat.Euler(0f, 90f, 0f), SmallItemsRackKinds);
        var tools = ItemRack.Build(scene, ToolsRackPosition, Quat.Euler(0f, 90f, 0f), ToolsRackKinds);
        CuffBar.Build(scene, CuffBarPosition);
        Projectiles.DartBoard(scene, DartBoardPosition, Quaternion.Identity);
        FruitItems.Palm(scene, PalmPosition);
        return new Parts(unlocks, slots, dummy, rack, tools);
    }
}
