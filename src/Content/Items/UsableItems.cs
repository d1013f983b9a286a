using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The pooled items the player uses with the hit button, and what they leave behind: a nail gun and its nails, a
/// heal pistol, a hair grower, a pigeon and its droppings. Each gun points along its local +z; its muzzle is a child
/// named "Shot Origin".
/// </summary>
public static class UsableItems
{
    private static readonly Lazy<Material> Yellow = new(() => Material.Toon(new Color(0.95f, 0.75f, 0.15f), "Nail Gun"));
    private static readonly Lazy<Material> Steel = new(() => Material.Toon(new Color(0.75f, 0.77f, 0.8f), "Nail"));
    private static readonly Lazy<Material> White = new(() => Material.Toon(new Color(0.95f, 0.95f, 0.95f), "Heal Pistol"));
    private static readonly Lazy<Material> Green = new(() => Material.Toon(new Color(0.3f, 0.8f, 0.4f), "Heal Cross"));
    private static readonly Lazy<Material> Purple = new(() => Material.Toon(new Color(0.55f, 0.3f, 0.75f), "Hair Grower"));
    private static readonly Lazy<Material> Grey = new(() => Material.Toon(new Color(0.6f, 0.62f, 0.66f), "Pigeon"));
    private static readonly Lazy<Material> Dark = new(() => Material.Toon(new Color(0.2f, 0.2f, 0.22f), "Pigeon Head"));
    private static readonly Lazy<Material> Orange = new(() => Material.Toon(new Color(0.95f, 0.55f, 0.15f), "Beak"));
    private static readonly Lazy<Material> Dropping = new(() => Material.Toon(new Color(0.92f, 0.92f, 0.85f), "Dropping"));

    /// <summary>What the player's shots hit: everything but the player, its hands, the interface and attached items.</summary>
    public static int PlayerShotMask => ~PhysicsLayers.Mask(PhysicsLayers.Player, PhysicsLayers.PlayerHand, PhysicsLayers.UI, PhysicsLayers.IgnoreRaycast, PhysicsLayers.Water);

    public static IEnumerable<Template> All() => new[] { NailGun(), Nail(), HealPistol(), HairGrower(), Pigeon(), PigeonDropping() };

    /// <summary>A yellow nail gun, 1.2 kg; each shot pins a nail.</summary>
    public static Template NailGun() => Gun(PickupKind.NailGun, 1.2f, new Vector3(0.06f, 0.16f, 0.26f), 0.13f, (Yellow, PrimitiveType.Cube, new Vector3(0f, 0.03f, 0.02f), new Vector3(0.06f, 0.07f, 0.24f)),
        (Steel, PrimitiveType.Cube, new Vector3(0f, -0.04f, -0.06f), new Vector3(0.04f, 0.1f, 0.05f)), root =>
        {
            var gun = root.AddComponent<NailGun>();
            gun._shotOrigin = Muzzle(root, new Vector3(0f, 0.03f, 0.15f));
            gun._nailType = PickupKind.Nail;
            gun._shotSound = ItemSounds.NailShot();
            gun._shotEffectType = ParticleKind.Sparks;
            gun._decalEffectType = ParticleKind.Hit;
            gun._hitLayerMask = PlayerShotMask;
        });

    /// <summary>A nail, 8 cm long; it is shot into things and can be pulled out again.</summary>
    public static Template Nail() => Small(PickupKind.Nail, 0.02f, new Vector3(0.01f, 0.01f, 0.08f), root =>
    {
        Part(root, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.008f, 0.04f, 0.008f), Steel.Value, Quat.Euler(90f, 0f, 0f));
        root.AddComponent<Nail>();
    });

    /// <summary>A white pistol with a green cross; its short ray heals bruises and teeth.</summary>
    public static Template HealPistol() => Gun(PickupKind.HealPistol, 0.6f, new Vector3(0.05f, 0.14f, 0.2f), 0.1f, (White, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0.02f), new Vector3(0.05f, 0.05f, 0.18f)),
        (Green, PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.02f), new Vector3(0.03f, 0.012f, 0.06f)), root =>
        {
            var gun = root.AddComponent<HealPistol>();
            gun._rayOrigin = Muzzle(root, new Vector3(0f, 0.02f, 0.12f));
            gun._burnSound = ItemSounds.Heal();
            gun._fireParticlesType = ParticleKind.Heal;
            gun._layerMask = PlayerShotMask;
            gun._healMultiplier = 1f;
            gun._trigger = Trigger(root);
        });

    /// <summary>A purple spray can with a nozzle; its jet grows hair where it lands.</summary>
    public static Template HairGrower() => Gun(PickupKind.HairGrower, 0.4f, new Vector3(0.07f, 0.2f, 0.07f), 0.06f, (Purple, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.1f, 0.07f)),
        (Steel, PrimitiveType.Cube, new Vector3(0f, 0.11f, 0.02f), new Vector3(0.03f, 0.02f, 0.05f)), root =>
        {
            var brush = root.AddComponent<ActorPainter>();
            brush._category = ActorPaintableCategory.Hair;
            brush.brushSize = 0.06f;
            brush.color = new Color(0.35f, 0.2f, 0.1f);
            var spray = root.AddComponent<HairGrower>();
            spray._brush = brush;
            spray._shotPoint = Muzzle(root, new Vector3(0f, 0.11f, 0.05f));
            spray.hitLayer = PlayerShotMask;
        });

    /// <summary>A grey pigeon held by its body; its tail drops droppings.</summary>
    public static Template Pigeon() => Gun(PickupKind.Pigeon, 0.35f, new Vector3(0.1f, 0.1f, 0.22f), 0.1f, (Grey, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.2f)),
        (Dark, PrimitiveType.Sphere, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.06f)), root =>
        {
            Part(root, PrimitiveType.Cube, new Vector3(0f, 0.06f, 0.14f), new Vector3(0.015f, 0.012f, 0.03f), Orange.Value);
            var bird = root.AddComponent<Pigeon>();
            // The droppings leave from the tail, backward: the bird is held with its tail toward the target.
            bird._shotOrigin = Muzzle(root, new Vector3(0f, 0f, -0.13f), Quat.Euler(0f, 180f, 0f));
            bird._shotSound = ItemSounds.Coo();
            bird._shotEffectType = ParticleKind.Feathers;
            bird._poopType = PickupKind.Dropping;
        });

    /// <summary>A pigeon's dropping: a little white splat that can be picked up and thrown.</summary>
    public static Template PigeonDropping() => Small(PickupKind.Dropping, 0.03f, new Vector3(0.03f, 0.015f, 0.03f), root =>
    {
        Part(root, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.03f, 0.015f, 0.03f), Dropping.Value);
        root.Tag = Zoo.Content.Definitions.ZooTags.HitSource;

        // It hits the first thing it lands on and shrinks away five seconds later.
        var poop = root.AddComponent<Poop>();
        poop._rigidbody = root.GetComponent<Rigidbody>();
        poop._collider = root.GetComponent<BoxCollider>();
        poop._renderer = root.GetComponentInChildren<MeshRenderer>();
    });

    internal static Transform Muzzle(SceneObject root, Vector3 position, Quaternion? rotation = null)
    {
        var muzzle = root.Scene.CreateObject("Shot Origin", root.Transform).Transform;
        muzzle.LocalPosition = position;
        muzzle.LocalRotation = rotation ?? Quaternion.Identity;
        return muzzle;
    }

    internal static LerpableTransform Trigger(SceneObject root)
    {
        var trigger = root.Scene.CreateObject("Trigger", root.Transform).Transform;
        trigger.LocalPosition = new Vector3(0f, -0.02f, 0.0f);
        Part(trigger.SceneObject, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.012f, 0.03f, 0.012f), Steel.Value);
        var rest = root.Scene.CreateObject("Trigger Rest", root.Transform).Transform;
        rest.LocalPosition = trigger.LocalPosition;
        var pulled = root.Scene.CreateObject("Trigger Pulled", root.Transform).Transform;
        pulled.LocalPosition = trigger.LocalPosition + new Vector3(0f, 0f, -0.015f);
        return new LerpableTransform { _transform = trigger, _from = rest, _to = pulled };
    }

    /// <summary>A held item: body, grip, pickup, socketable, pool record, one box collider and its parts.</summary>
    internal static Template Gun(PickupKind kind, float mass, Vector3 box, float gripBack,
        (Lazy<Material> Material, PrimitiveType Type, Vector3 Position, Vector3 Scale) body,
        (Lazy<Material> Material, PrimitiveType Type, Vector3 Position, Vector3 Scale) detail,
        Action<SceneObject> behaviour) => new(kind.ToString(), root =>
    {
        var pickup = Wearables.BuildPickup(root, kind, SocketCategory.Default, mass, out var socketable);
        root.AddComponent<BoxCollider>().Size = box;
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        var outline = root.AddComponent<OutlineRenderer>();
        Wearables.Part(root, "Body", body.Type, body.Position, body.Scale, body.Material.Value, outline);
        Wearables.Part(root, "Detail", detail.Type, detail.Position, detail.Scale, detail.Material.Value, outline);
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        pickup._respawnHeight = -1f;
        pickup._colliders = root.GetComponentsInChildren<Collider>().ToArray();
        root.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Pickup;

        // Held by the handle behind the middle, so the barrel points where the player looks.
        var grab = root.Scene.CreateObject("Grab Point", root.Transform);
        grab.Transform.LocalPosition = new Vector3(0f, 0f, -gripBack * 0.5f);
        var grip = root.GetComponent<GripFixed>()!;
        grip._grabPointLeft = grab.Transform;
        grip._grabPointRight = grab.Transform;
        behaviour(root);
    });

    /// <summary>A small pooled item; without <paramref name="boxCollider"/> the build brings its own colliders.</summary>
    internal static Template Small(PickupKind kind, float mass, Vector3 box, Action<SceneObject> build, bool boxCollider = true) => new(kind.ToString(), root =>
    {
        var pickup = Wearables.BuildPickup(root, kind, SocketCategory.Default, mass, out var socketable);
        if (boxCollider)
        {
            root.AddComponent<BoxCollider>().Size = box;
        }

        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        pickup._respawnHeight = -1f;
        build(root);
        var outline = root.AddComponent<OutlineRenderer>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            outline.renderersToOutline.Add(renderer);
        }

        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        pickup._colliders = root.GetComponentsInChildren<Collider>().ToArray();
    });

    internal static void Part(SceneObject root, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var part = root.Scene.CreateObject(type + " Part", root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
    }
}
