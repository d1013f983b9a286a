using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Definitions;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The banana that shoots its fruit, the beer can that knocks crush, and the coconuts and the palm that grows them.
/// </summary>
public static class FruitItems
{
    private static readonly Lazy<Material> Peel = new(() => Material.Toon(new Color(0.98f, 0.85f, 0.2f), "Opening Banana"));
    private static readonly Lazy<Material> Fruit = new(() => Material.Toon(new Color(0.98f, 0.95f, 0.75f), "Banana Fruit"));
    private static readonly Lazy<Material> Can = new(() => Material.Toon(new Color(0.2f, 0.45f, 0.8f), "Beer Can"));
    private static readonly Lazy<Material> Lid = new(() => Material.Toon(new Color(0.78f, 0.8f, 0.82f), "Beer Lid"));
    private static readonly Lazy<Material> Husk = new(() => Material.Toon(new Color(0.45f, 0.3f, 0.15f), "Coconut"));
    private static readonly Lazy<Material> Bark = new(() => Material.Toon(new Color(0.55f, 0.42f, 0.28f), "Palm Trunk"));
    private static readonly Lazy<Material> Leaf = new(() => Material.Toon(new Color(0.25f, 0.6f, 0.25f), "Palm Leaf"));
    private static readonly Lazy<Material> Stalk = new(() => Material.Toon(new Color(0.4f, 0.5f, 0.2f), "Coconut Stalk"));

    /// <summary>The palm's crown hangs its coconuts this high.</summary>
    public const float CrownHeight = 2.6f;

    public static IEnumerable<Template> All() => new[] { BananaOpenable(), Beer(), Coconut() };

    /// <summary>
    /// A closed banana, 0.15 kg: the hit button shoots the fruit out of its tip at 10 m/s, and the open peel left in
    /// the hand is a knock-out banana from then on.
    /// </summary>
    public static Template BananaOpenable() => UsableItems.Small(PickupKind.BananaOpenable, 0.15f, new Vector3(0.1f, 0.1f, 0.26f), root =>
    {
        var closed = root.Scene.CreateObject("Closed", root.Transform);
        var closedCollider = closed.AddComponent<CapsuleCollider>();
        closedCollider.Radius = 0.05f;
        closedCollider.Height = 0.26f;
        closedCollider.Direction = CapsuleDirection.Z;
        UsableItems.Part(closed, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.1f, 0.13f, 0.1f), Peel.Value, Quat.Euler(90f, 0f, 0f));
        var open = root.Scene.CreateObject("Open", root.Transform);
        var openCollider = open.AddComponent<BoxCollider>();
        openCollider.Size = new Vector3(0.12f, 0.04f, 0.24f);
        foreach (var side in new[] { -1f, 1f })
        {
            UsableItems.Part(open, PrimitiveType.Cube, new Vector3(side * 0.035f, 0f, 0f), new Vector3(0.04f, 0.015f, 0.22f), Peel.Value, Quat.Euler(0f, side * 8f, side * 20f));
        }

        open.SetActive(false);
        var muzzle = UsableItems.Muzzle(root, new Vector3(0f, 0f, 0.14f));
        var fruit = root.Scene.CreateObject("Fruit", muzzle);
        UsableItems.Part(fruit, PrimitiveType.Capsule, new Vector3(0f, 0f, -0.08f), new Vector3(0.06f, 0.08f, 0.06f), Fruit.Value, Quat.Euler(90f, 0f, 0f));
        var bullet = fruit.AddComponent<TrajectorySimulatedBullet>();
        bullet._origin = muzzle;
        var banana = root.AddComponent<Banana>();
        banana._layers = PhysicsLayers.Mask(PhysicsLayers.Ragdoll);
        banana._sound = ItemSounds.Boing();
        banana.Enabled = false;
        var gun = root.AddComponent<BananaOpenable>();
        gun._bullet = bullet;
        gun._shotOrigin = muzzle;
        gun._closedColliders = closed;
        gun._openColliders = open;
        gun._banana = banana;
        gun._hitLayerMask = UsableItems.PlayerShotMask & ~PhysicsLayers.Mask(PhysicsLayers.Foam);
        gun._shotSound = ItemSounds.Splat();
        gun._shotEffectParticlesType = ParticleKind.Crumbs;
        gun._decalEffectParticlesType = ParticleKind.Paint;
        root.Tag = ZooTags.HitSource;
    }, boxCollider: false);

    /// <summary>A blue beer can, 0.35 kg, 12 cm: a hard knock along it flattens it, one from the side squeezes it.</summary>
    public static Template Beer() => UsableItems.Small(PickupKind.Beer, 0.35f, new Vector3(0.065f, 0.12f, 0.065f), root =>
    {
        var colliders = root.Scene.CreateObject("Colliders", root.Transform);
        colliders.AddComponent<BoxCollider>().Size = new Vector3(0.065f, 0.12f, 0.065f);
        var squeeze = root.Scene.CreateObject("Can", colliders.Transform);
        UsableItems.Part(squeeze, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.065f, 0.06f, 0.065f), Can.Value);
        UsableItems.Part(squeeze, PrimitiveType.Cylinder, new Vector3(0f, 0.061f, 0f), new Vector3(0.055f, 0.002f, 0.055f), Lid.Value);
        var can = root.AddComponent<Beer>();
        can._colliders = colliders.Transform;
        can._squeezeVisual = squeeze.Transform;
        can._shrinkCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        root.Tag = ZooTags.HitSource;
    }, boxCollider: false);

    /// <summary>A coconut, 1 kg, 15 cm: grown on the palm, torn off by a grab or a hard pull, and then it breaks like a bottle.</summary>
    public static Template Coconut() => UsableItems.Small(PickupKind.Coconut, 1f, new Vector3(0.15f, 0.15f, 0.15f), root =>
    {
        root.AddComponent<SphereCollider>().Radius = 0.075f;
        var whole = root.Scene.CreateObject("Whole", root.Transform);
        UsableItems.Part(whole, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.15f, 0.16f, 0.15f), Husk.Value);
        var broken = root.Scene.CreateObject("Broken", root.Transform);
        UsableItems.Part(broken, PrimitiveType.Sphere, new Vector3(0f, -0.03f, 0f), new Vector3(0.15f, 0.08f, 0.15f), Husk.Value);
        broken.SetActive(false);
        var receiver = root.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        var crash = root.AddComponent<BottleCrash>();
        crash._bottleMesh = whole;
        crash._bottleTopMesh = broken;
        crash._hitReciever = receiver;
        crash._breakParticlesType = ParticleKind.Crumbs;
        crash._breakParticleSpawn = root.Transform;
        crash._breakSound = ItemSounds.Crack();
        crash._socketable = root.GetComponent<Socketable>();
        root.Tag = ZooTags.HitSource;
    }, boxCollider: false);

    /// <summary>
    /// A palm standing in the cage: a trunk, a crown of leaves and four stalks; it grows a coconut every half second
    /// while fewer than four of its coconuts are about.
    /// </summary>
    public static CocosSpawner Palm(Scene scene, Vector3 position)
    {
        var palm = scene.CreateObject("Coconut Palm");
        palm.Transform.Position = position;
        var trunk = palm.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.12f;
        trunk.Height = CrownHeight + 0.3f;
        trunk.Center = new Vector3(0f, (CrownHeight + 0.3f) * 0.5f, 0f);
        UsableItems.Part(palm, PrimitiveType.Cylinder, new Vector3(0f, CrownHeight * 0.5f, 0f), new Vector3(0.22f, CrownHeight * 0.5f, 0.22f), Bark.Value);
        for (var i = 0; i < 6; i++)
        {
            var yaw = i * 60f;
            var leaf = Quat.Euler(0f, yaw, 0f);
            UsableItems.Part(palm, PrimitiveType.Cube, new Vector3(0f, CrownHeight + 0.2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 0.5f), leaf),
                new Vector3(0.25f, 0.02f, 1f), Leaf.Value, leaf * Quat.Euler(15f, 0f, 0f));
        }

        var crown = scene.CreateObject("Crown", palm.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, CrownHeight, 0f);
        var body = crown.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var spawnPoint = scene.CreateObject("Coconut Spawn", palm.Transform);
        spawnPoint.Transform.LocalPosition = new Vector3(0.2f, CrownHeight - 0.3f, 0f);
        var holders = new List<CocosHolder>();
        for (var i = 0; i < 4; i++)
        {
            var stalk = scene.CreateObject("Stalk " + i, crown.Transform);
            UsableItems.Part(stalk, PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.02f, 0.06f, 0.02f), Stalk.Value);
            holders.Add(stalk.AddComponent<CocosHolder>());
        }

        var spawner = crown.AddComponent<CocosSpawner>();
        spawner._rigidbody = body;
        spawner._spawnPoint = spawnPoint.Transform;
        spawner._pickupTypes = BitFlags.FromIndices((int)PickupKind.Coconut);
        spawner._cocosHolders = holders.ToArray();
        spawner._connectedAnchor = new Vector3(0f, 0.075f, 0f);
        spawner._distanceRange = new Vector2(0.2f, 0.35f);
        spawner._tearSound = ItemSounds.Crack();
        spawner._tearParticles = ParticleKind.Crumbs;
        return spawner;
    }
}
