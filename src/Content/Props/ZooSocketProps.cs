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

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(PickupUnlockService Unlocks, IReadOnlyList<ItemSocket> ShelfSlots, TestDummy.Parts Dummy);

    public static Parts Build(Scene scene, ZooSceneInstaller zoo, ZooInteractionServices interaction)
    {
        var unlocks = zoo.Bind(scene.CreateObject("Pickup Unlock Service").AddComponent<PickupUnlockService>());
        foreach (var template in Wearables.All())
        {
            interaction.Pickups.AddTemplate(template);
        }

        var slots = Shelf.Build(scene, ShelfPosition, Quat.Euler(0f, 180f, 0f), ShelfSlots);
        var dummy = TestDummy.Build(scene, DummyPosition, Quat.Euler(0f, 20f, 0f));
        return new Parts(unlocks, slots, dummy);
    }
}
