using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>The hand grenade and the jetpack.</summary>
public static class Explosives
{
    private static readonly Lazy<Material> Olive = new(() => Material.Toon(new Color(0.35f, 0.4f, 0.2f), "Grenade"));
    private static readonly Lazy<Material> Steel = new(() => Material.Toon(new Color(0.75f, 0.77f, 0.8f), "Grenade Pin"));
    private static readonly Lazy<Material> Tank = new(() => Material.Toon(new Color(0.8f, 0.25f, 0.15f), "Jetpack Tank"));
    private static readonly Lazy<Material> Strap = new(() => Material.Toon(new Color(0.2f, 0.2f, 0.22f), "Jetpack Strap"));

    public static IEnumerable<Template> All() => new[] { Grenade(), Jetpack() };

    /// <summary>A hand grenade, 0.4 kg, with its pin ring on top.</summary>
    public static Template Grenade() => UsableItems.Small(PickupKind.Grenade, 0.4f, new Vector3(0.07f, 0.1f, 0.07f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.07f, 0.09f, 0.07f), Olive.Value);
        var pin = root.Scene.CreateObject("Pin", root.Transform);
        pin.Transform.LocalPosition = new Vector3(0.025f, 0.055f, 0f);
        UsableItems.Part(pin, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.03f, 0.003f, 0.03f), Steel.Value, Quat.Euler(0f, 0f, 90f));
        var pinGrip = root.Scene.CreateObject("Pin Grip", root.Transform);
        pinGrip.Transform.LocalPosition = pin.Transform.LocalPosition;
        var grenade = root.AddComponent<Grenade>();
        grenade._pin = pin;
        grenade._pinGrip = pinGrip;
        grenade._pinTriggerSound = ItemSounds.Click();
        grenade._explosionSound = ItemSounds.Explosion();
        grenade._explosionType = ParticleKind.Explosion;
        grenade._explosionLayermask = ~PhysicsLayers.Mask(PhysicsLayers.UI, PhysicsLayers.PlayerHand);
        root.Tag = Zoo.Content.Definitions.ZooTags.HitSource;
    });

    /// <summary>A jetpack of two tanks on a strap plate; it goes into a character's chest (jetpack) socket.</summary>
    public static Template Jetpack() => new("Jetpack", root =>
    {
        var pickup = Wearables.BuildPickup(root, PickupKind.Jetpack, SocketCategory.Jetpack, 2f, out var socketable);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.15f);
        socketable._socketAttachPoint = Wearables.AttachPoint(root, new Vector3(0f, 0f, -0.075f));
        pickup._respawnHeight = -1f;
        var outline = root.AddComponent<global::Effects.OutlineRenderer>();
        Wearables.Part(root, "Plate", PrimitiveType.Cube, new Vector3(0f, 0f, -0.05f), new Vector3(0.3f, 0.35f, 0.04f), Strap.Value, outline);
        Wearables.Part(root, "Tank Left", PrimitiveType.Capsule, new Vector3(-0.08f, 0f, 0.03f), new Vector3(0.11f, 0.19f, 0.11f), Tank.Value, outline);
        Wearables.Part(root, "Tank Right", PrimitiveType.Capsule, new Vector3(0.08f, 0f, 0.03f), new Vector3(0.11f, 0.19f, 0.11f), Tank.Value, outline);
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        var left = root.Scene.CreateObject("Fire Point Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-0.08f, -0.22f, 0.03f);
        left.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var right = root.Scene.CreateObject("Fire Point Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(0.08f, -0.22f, 0.03f);
        right.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var jetpack = root.AddComponent<Jetpack>();
        jetpack._socketable = socketable;
        jetpack._firePointLeft = left.Transform;
        jetpack._firePointRight = right.Transform;
        jetpack._fireParticlesType = ParticleKind.Fire;
        jetpack._fireStartSound = ItemSounds.Explosion();
    });
}
