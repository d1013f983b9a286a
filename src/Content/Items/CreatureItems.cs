/*
 * Builds the templates of the cage's insects, the beehive and dung, and lists the stains that
 * droppings leave. Fly, bee and moth share Insect, which makes the body, the wings and the
 * hovering InsectFly and then lets a callback add what sets the species apart. Beetle, beehive and
 * dung start from Wearables.BuildPickup and add their own colliders and behaviour. The hive and
 * the bee are tied by the kind Bees alone, so both belong in the pool. Those that are spawned in
 * numbers replace the pool's default counts with their own.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// What lives and lies about in the cage: dung that can be thrown and bursts, and the stain types droppings leave on
/// the characters.
/// </summary>
public static class CreatureItems
{
    private static readonly Lazy<Material> DungMaterial = new(() => Material.Toon(new Color(0.4f, 0.27f, 0.12f), "Dung"));
    /// <summary>
    /// Used beyond the fly: the beetle's head and the bee's band and head take it too.
    /// </summary>
    private static readonly Lazy<Material> FlyMaterial = new(() => Material.Toon(new Color(0.08f, 0.09f, 0.1f), "Fly"));
    private static readonly Lazy<Material> WingMaterial = new(() => Material.Toon(new Color(0.8f, 0.85f, 0.9f), "Wing"));
    private static readonly Lazy<Material> BeeMaterial = new(() => Material.Toon(new Color(0.98f, 0.78f, 0.1f), "Bee"));
    private static readonly Lazy<Material> HiveMaterial = new(() => Material.Toon(new Color(0.78f, 0.58f, 0.25f), "Beehive"));
    private static readonly Lazy<Material> HoleMaterial = new(() => Material.Toon(new Color(0.2f, 0.13f, 0.05f), "Beehive Hole"));

    private static readonly Lazy<Material> BeetleMaterial = new(() => Material.Toon(new Color(0.45f, 0.12f, 0.08f), "Beetle"));
    private static readonly Lazy<Material> MothMaterial = new(() => Material.Toon(new Color(0.72f, 0.66f, 0.55f), "Moth"));

    /// <summary>
    /// Builds new templates at each call. The stain types are no pool items and are fetched
    /// separately through StainTypes.
    /// </summary>
    public static IEnumerable<Template> All() => new[] { Dung(), Fly(), Bee(), Beehive(), Beetle(), Moth() };

    /// <summary>What a bug's rays and a flying bug's look-ahead see: every solid surface but the interface and water.</summary>
    public static int BugSurfaceMask => ~PhysicsLayers.Mask(PhysicsLayers.UI, PhysicsLayers.IgnoreRaycast, PhysicsLayers.Water, PhysicsLayers.PlayerHand);

    /// <summary>
    /// A crawling beetle, 3.5 cm long: it walks over the floor, props and characters at 12 cm/s, dies when hit,
    /// stepped on or slapped from above, and leaves unseen once it has left the cage.
    /// </summary>
    public static Template Beetle() => new(PickupKind.Bug.ToString(), root =>
    {
        var pickup = Wearables.BuildPickup(root, PickupKind.Bug, SocketCategory.Default, 0.01f, out var socketable);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.025f, 0.012f, 0.035f);
        // Raised by half the box's height, so its underside lies at y = 0 and the root's origin is
        // at the beetle's feet.
        box.Center = new Vector3(0f, 0.006f, 0f);
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        pickup._respawnHeight = -1f;
        var outline = root.AddComponent<OutlineRenderer>();
        Wearables.Part(root, "Shell", PrimitiveType.Sphere, new Vector3(0f, 0.007f, -0.002f), new Vector3(0.025f, 0.012f, 0.03f), BeetleMaterial.Value, outline);
        Wearables.Part(root, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.006f, 0.016f), new Vector3(0.012f, 0.009f, 0.01f), FlyMaterial.Value, outline);
        pickup._outlinable = outline;
        // A snapshot of the colliders present now; one added further down would be missing from
        // the pickup's list.
        pickup._colliders = root.GetComponentsInChildren<Collider>().ToArray();
        var item = root.GetComponent<PickupPoolingItem>()!;
        // Without the override the pool-wide count set in ZooInteractionKit (2, 4, true, true)
        // would apply. The pooling item itself comes from BuildPickup.
        item._overrideItemCount = true;
        item._poolingItemCount = new global::Interaction.PoolingItemCount(9, 9, false, false);

        var element = root.AddComponent<CullingGroupElement>();
        element.radius = 0.1f;
        var bug = root.AddComponent<Bug>();
        // The probes sit 3 cm above the feet, 2 cm ahead and 2 cm behind, so the surface is
        // sampled under both ends of the body. A 7 cm ray pointed at the ground ends 4 cm below
        // the feet.
        bug._raycastForward = Probe(root, "Probe Forward", new Vector3(0f, 0.03f, 0.02f));
        bug._raycastBackward = Probe(root, "Probe Backward", new Vector3(0f, 0.03f, -0.02f));
        bug._raycastLength = 0.07f;
        bug._raycastLayers = BugSurfaceMask;
        bug._walkSpeed = 0.12f;
        // The turn is applied at every step toward the drawn heading: a few degrees make a wandering path.
        bug._rotationLerpSpeed = 3f;
        bug._changeDirectionRange = 5f;
        bug._jumpForce = 0.6f;
        // The bug and the culling element live on the same object, but the bug gets it by
        // reference, so the element has to be added first.
        bug.cullingElement = element;

        // Hits kill it; so does anything coming down on it.
        var receiver = root.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        var smash = root.AddComponent<BugSmash>();
        // The receiver takes the hit and BugSmash carries out the death; without this link a hit
        // would have no effect through BugSmash.
        smash._hitReciever = receiver;
        smash._particlesType = ParticleKind.Splash;
        smash._smashSound = CreatureSounds.Squish();
        // No field passes this listener on, so keep it on the same object as the components that
        // react to triggers.
        root.AddComponent<Veltrane.Actors.TriggerEnterListener>();
        var squash = root.AddComponent<BugSmashTriggerVertical>();
        squash._smashSound = CreatureSounds.Squish();
        squash._hitParticlesType = ParticleKind.Splash;
        squash._smashParticlesType = ParticleKind.Poof;
        // The vertical squash has separate effects for a hit and a smash, and reaches the beetle
        // directly, not through the hit receiver.
        squash._bug = bug;
        var squish = root.AddComponent<BugSquish>();
        // The third way to die goes through the pickup, so it concerns a beetle that is being
        // held.
        squish._pickup = pickup;
        squish._squishSound = CreatureSounds.Squish();
        squish._popParticlesType = ParticleKind.Poof;

        var agent = root.AddComponent<DistanceCheckAgent>();
        agent.agentType = CheckAgentKind.Insect;
        var checker = root.AddComponent<BugZoneChecker>();
        // The checker works from this agent's findings, so the agent is made first and handed
        // over. The zone is a flag set, and more kinds can be passed to BitFlags.Of.
        checker._dcsAgent = agent;
        checker._areaZoneType = BitFlags.Of(AreaZoneKind.PlayerCage);
    });

    /// <summary>A moth: it flutters through the cage at 40 cm/s, turning at random, bouncing off walls and turning back into the cage when it strays.</summary>
    public static Template Moth() => Insect(PickupKind.FlyingBug, 0.004f, 0.02f, MothMaterial, new Vector3(0.03f, 0.03f, 0.03f), unfreezeTime: 0f, CreatureSounds.FlyBuzz(), (root, fly) =>
    {
        var item = root.GetComponent<PickupPoolingItem>()!;
        item._overrideItemCount = true;
        item._poolingItemCount = new global::Interaction.PoolingItemCount(3, 3, false, false);
        // FlyingBug steers the moth and gets the mover below, so InsectFly must not make a target
        // of its own. The 3 cm amplitude passed above only adds a flutter to that path, where the
        // fly's 50 cm is its whole range.
        fly.CreateTargetIfNull = false;
        var element = root.AddComponent<CullingGroupElement>();
        element.radius = 0.1f;
        var moth = root.AddComponent<FlyingBug>();
        moth._insectFly = fly;
        moth._speed = 0.4f;
        moth._changeDirectionRange = 1.5f;
        moth._changeHeightRange = 0.3f;
        // At 0.4 m/s, 30 cm of look-ahead is three quarters of a second of flight in which to turn
        // from a wall.
        moth._raycastLength = 0.3f;
        moth._maxDistanceToTarget = 0.3f;
        moth._raycastLayers = BugSurfaceMask;
        moth._outsideRotationLerpSpeed = 3f;
        moth._cullingGroupElement = element;
        var agent = root.AddComponent<DistanceCheckAgent>();
        agent.agentType = CheckAgentKind.Insect;
        var checker = root.AddComponent<BugZoneChecker>();
        checker._dcsAgent = agent;
        checker._areaZoneType = BitFlags.Of(AreaZoneKind.PlayerCage);
        var receiver = root.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        var smash = root.AddComponent<BugSmash>();
        // Dies through the same receiver and smash pair as the beetle, but has no trigger squash
        // or squish, as it doesn't crawl underfoot.
        smash._hitReciever = receiver;
        smash._particlesType = ParticleKind.Poof;
        smash._smashSound = CreatureSounds.Squish();
    });

    private static Transform Probe(SceneObject root, string name, Vector3 position)
    {
        // A bare child without mesh or collider: it marks a point that moves and turns with the
        // root, and its own rotation stays neutral.
        var probe = root.Scene.CreateObject(name, root.Transform);
        probe.Transform.LocalPosition = position;
        return probe.Transform;
    }

    /// <summary>A house fly: it sits still for five seconds, then hovers about where it is, buzzing.</summary>
    public static Template Fly() => Insect(PickupKind.Flies, 0.005f, 0.012f, FlyMaterial, new Vector3(0.5f, 0.25f, 0.5f), unfreezeTime: 5f, CreatureSounds.FlyBuzz(), (root, fly) =>
    {
        var item = root.GetComponent<PickupPoolingItem>()!;
        item._overrideItemCount = true;
        // Own counts in place of the pool-wide ones; Insect supplies the rest of the fly
        // unchanged.
        item._poolingItemCount = new global::Interaction.PoolingItemCount(6, 8, false, false);
    });

    /// <summary>A bee: it hovers round its hive with its back to it and stings, once a second at most, what comes between.</summary>
    public static Template Bee() => Insect(PickupKind.Bees, 0.006f, 0.014f, BeeMaterial, new Vector3(0.45f, 0.3f, 0.45f), unfreezeTime: 0f, CreatureSounds.BeeBuzz(), (root, fly) =>
    {
        UsableItems.Part(root, PrimitiveType.Cube, new Vector3(0f, 0f, -0.002f), new Vector3(0.022f, 0.022f, 0.005f), FlyMaterial.Value);
        var head = root.Scene.CreateObject("Head", root.Transform);
        // The head is an object of its own because Bee needs its transform. The body ends at z =
        // 0.007 and the head starts at 0.0065, so the two just touch.
        head.Transform.LocalPosition = new Vector3(0f, 0f, 0.012f);
        UsableItems.Part(head, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.011f), FlyMaterial.Value);
        var item = root.GetComponent<PickupPoolingItem>()!;
        item._overrideItemCount = true;
        // Higher than the pool-wide 2 and 4, since a single hive can let out ten bees.
        item._poolingItemCount = new global::Interaction.PoolingItemCount(10, 12, false, false);
        var bee = root.AddComponent<Veltrane.VR.Bee>();
        // Bee decides where to hover and whom to sting; the InsectFly made by Insect does the
        // moving.
        bee._insectFly = fly;
        bee._head = head.Transform;
    });

    /// <summary>
    /// A beehive, 1 kg, hanging on the climbing log: shaken hard (held and swung) for three seconds it lets a bee out
    /// of one of its holes, ten bees at most.
    /// </summary>
    public static Template Beehive() => new("Beehive", root =>
    {
        var pickup = Wearables.BuildPickup(root, PickupKind.Beehive, SocketCategory.Default, 1f, out var socketable);
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        var size = new Vector3(0.26f, 0.32f, 0.26f);
        root.AddComponent<CapsuleCollider>().Radius = 0.13f;
        // Radius and height follow the 0.26 by 0.32 m body. The height has to stay at least twice
        // the radius (0.26) for the capsule to keep its shape, so change them together with size.
        root.GetComponent<CapsuleCollider>()!.Height = 0.32f;
        var outline = root.AddComponent<OutlineRenderer>();
        Wearables.Part(root, "Body", PrimitiveType.Sphere, Vector3.Zero, size, HiveMaterial.Value, outline);
        // 1 cm wider than the body, so the dark band stands out by 5 mm all round.
        Wearables.Part(root, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.27f, 0.012f, 0.27f), HoleMaterial.Value, outline);
        pickup._outlinable = outline;
        pickup._respawnHeight = -1f;
        // No joint holds the hive up: it is frozen where it spawns, and _hangsUntilGrabbed below
        // goes with this.
        pickup.IsFreezeOnSpawn = true;
        // Taken before the holes and the preview bee are added, so the list covers what the hive
        // has up to this point.
        pickup._colliders = root.GetComponentsInChildren<Collider>().ToArray();
        var hive = root.AddComponent<Veltrane.VR.Beehive>();
        var holes = new List<Transform>();
        // Each hole's position is paired with a turn that points its +z outward: 60 degrees faces
        // (0.87, 0, 0.5), close to the direction of (0.11, 0.06). A new hole needs a matching
        // turn, or its flat disc will stand out of the shell.
        foreach (var (position, turn) in new[] { (new Vector3(0f, -0.06f, 0.125f), 0f), (new Vector3(0.11f, -0.02f, 0.06f), 60f) })
        {
            var hole = root.Scene.CreateObject("Hole", root.Transform);
            hole.Transform.LocalPosition = position;
            hole.Transform.LocalRotation = Quat.Euler(0f, turn, 0f);
            UsableItems.Part(hole, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.01f), HoleMaterial.Value);
            holes.Add(hole.Transform);
        }

        hive._holes = holes.ToArray();
        var preview = root.Scene.CreateObject("Preview Bee", root.Transform);
        UsableItems.Part(preview, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.02f, 0.016f, 0.026f), BeeMaterial.Value);
        // Mesh only, with no body, pickup or mover: it can be shown at a hole without being a live
        // bee, and shares the real bee's colour.
        hive._previewBeeTransform = preview.Transform;
        var spawn = root.Scene.CreateObject("Bee Spawn", root.Transform);
        // 22 cm ahead of the centre, 9 cm clear of the 13 cm capsule, so a new bee doesn't start
        // inside the hive's collider.
        spawn.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.22f);
        hive._spawnTransform = spawn.Transform;
        // The kind by which the hive asks for its bees; it has to match the one the Bee template
        // is built with.
        hive._beeType = PickupKind.Bees;
        hive._beehiveSoundLoop = CreatureSounds.HiveHum();
        hive._hangsUntilGrabbed = true;
    });

    private static Template Insect(PickupKind kind, float mass, float size, Lazy<Material> material, Vector3 amplitude, float unfreezeTime, Veltrane.Audio.Sound buzz,
        Action<SceneObject, Veltrane.VR.InsectFly> build) => UsableItems.Small(kind, mass, new Vector3(size), root =>
    {
        UsableItems.Part(root, PrimitiveType.Sphere, Vector3.Zero, new Vector3(size * 0.8f, size * 0.7f, size), material.Value);
        // Body and wings are fractions of size, so they scale together. For the fly (0.012) a wing
        // is 9.6 mm wide and centred 6.6 mm out, which makes its inner edge overlap the body by 3
        // mm.
        UsableItems.Part(root, PrimitiveType.Cube, new Vector3(-size * 0.55f, size * 0.4f, -size * 0.1f), new Vector3(size * 0.8f, size * 0.06f, size * 0.5f), WingMaterial.Value);
        UsableItems.Part(root, PrimitiveType.Cube, new Vector3(size * 0.55f, size * 0.4f, -size * 0.1f), new Vector3(size * 0.8f, size * 0.06f, size * 0.5f), WingMaterial.Value);
        var body = root.GetComponent<Rigidbody>()!;
        // The hover controller carries no integral term, so under gravity the insect would settle
        // below its target by a constant amount.
        body.UseGravity = false;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        var fly = root.AddComponent<Veltrane.VR.InsectFly>();
        fly.Rigidbody = body;
        fly.Pickup = root.GetComponent<Pickup>();
        fly.MovementAmplitude = amplitude;
        fly.UnfreezeTime = unfreezeTime;
        fly.NoiseSound = buzz;
        fly.GrabSound = ItemSounds.Click();

        // A stiff, well damped hover for a body of a few grams.
        fly.P = 1500f * (mass / 0.005f);
        // Both gains grow with the mass, taking 5 g as the base, so insects of different weight
        // answer alike. The moth at 4 g gets P = 1200 and D = 120, the bee at 6 g gets 1800 and
        // 180.
        fly.D = 150f * (mass / 0.005f);
        fly.I = 0f;
        // Runs last, so the callback finds a finished mover and can override what was set above,
        // as the moth does.
        build(root, fly);
    });

    /// <summary>A lump of dung, 0.25 kg: picked up and thrown, it bursts on a character or on a hard landing.</summary>
    public static Template Dung() => new(PickupKind.Dung.ToString(), root =>
    {
        var pickup = Wearables.BuildPickup(root, PickupKind.Dung, SocketCategory.Default, 0.25f, out var socketable);

        // Round, so a new lump rolls off the heap instead of stacking up.
        root.AddComponent<SphereCollider>().Radius = 0.04f;
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        pickup._respawnHeight = -1f;
        var outline = root.AddComponent<OutlineRenderer>();
        // 9 by 6 by 8 cm against a collider 8 cm across: the visible lump is flatter than the ball
        // it rolls as.
        Wearables.Part(root, "Lump", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.09f, 0.06f, 0.08f), DungMaterial.Value, outline);
        Wearables.Part(root, "Top", PrimitiveType.Sphere, new Vector3(0.01f, 0.03f, 0f), new Vector3(0.055f, 0.035f, 0.05f), DungMaterial.Value, outline);
        pickup._outlinable = outline;
        // Has to follow the sphere collider, or the pickup's list would lack it.
        pickup._colliders = root.GetComponentsInChildren<Collider>().ToArray();
        var item = root.GetComponent<PickupPoolingItem>()!;
        item._overrideItemCount = true;
        // Own counts again, so dung doesn't follow the pool-wide setting.
        item._poolingItemCount = new global::Interaction.PoolingItemCount(5, 5, false, false);
        var shit = root.AddComponent<Shit>();
        shit._particles = ParticleKind.Splash;
        shit._sound = ItemSounds.Splat();
    });

    /// <summary>The stains: white-grey from the pigeon, brown from dung; three or four dabs within 2 cm.</summary>
    public static Veltrane.Actors.SkinShitType[] StainTypes() =>
    [
        new()
        {
            // Each entry holds the brush and two colours for the pickup kinds in its flag set, so
            // a new kind of dropping needs an entry here or a place in one of these sets. Dung's
            // brush values are larger than the dropping's: 0.035 and 0.06 against 0.025 and 0.045.
            _brushSize = new Vector2(0.025f, 0.045f),
            _color0 = new Color(0.92f, 0.92f, 0.86f, 0.95f),
            _color1 = new Color(0.75f, 0.76f, 0.7f, 0.9f),
            _poopPickupTypes = BitFlags.Of(PickupKind.Dropping),
        },
        new()
        {
            _brushSize = new Vector2(0.035f, 0.06f),
            _color0 = new Color(0.36f, 0.24f, 0.1f, 0.95f),
            _color1 = new Color(0.5f, 0.35f, 0.15f, 0.9f),
            _poopPickupTypes = BitFlags.Of(PickupKind.Dung),
        },
    ];
}
