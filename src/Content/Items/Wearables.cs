/*
 * Builds the hat and the glasses as templates whose callbacks furnish a root object. Each callback
 * gets its body, grip, pickup, socket and pooling components from BuildPickup, adds a collider and
 * an outline, draws the shape with Part, then gives the socketable its attach point. Part needs
 * the outline to exist already, since it lists each renderer there. Materials are created on first
 * use and shared between the items. AttachPoint also serves ZooPickupTemplates, which otherwise
 * has its own BuildPickup and Part.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// Wearable items as pooled pickup templates: a hat (category Hat) and a pair of glasses (category Glasses). Their
/// attach point is where they sit on a head: the hat's brim centre, the glasses' bridge.
/// </summary>
public static class Wearables
{
    private static readonly Lazy<Material> HatMaterial = new(() => Material.Toon(new Color(0.75f, 0.18f, 0.2f), "Hat"));
    private static readonly Lazy<Material> BandMaterial = new(() => Material.Toon(new Color(0.12f, 0.12f, 0.14f), "Hat Band"));
    private static readonly Lazy<Material> GlassesMaterial = new(() => Material.Toon(new Color(0.1f, 0.1f, 0.12f), "Glasses"));
    private static readonly Lazy<Material> LensMaterial = new(() => Material.Toon(new Color(0.45f, 0.75f, 0.95f), "Lens"));

    /// <summary>A top hat: brim and crown, 0.3 kg.</summary>
    public static Template Hat() => new("Hat", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Hat, SocketCategory.Hat, mass: 0.3f, out var socketable);
        var crown = root.AddComponent<CapsuleCollider>();
        crown.Radius = 0.11f;
        crown.Height = 0.24f;
        // Half the height, so the capsule stands on the root's origin and spans 0 to 0.24 m,
        // around the crown.
        crown.Center = new Vector3(0f, 0.12f, 0f);
        var outline = root.AddComponent<OutlineRenderer>();
        Part(root, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.34f, 0.01f, 0.34f), HatMaterial.Value, outline);
        Part(root, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.11f, 0.2f), HatMaterial.Value, outline);
        // Slightly wider than the crown (0.205 against 0.2), so the band stands 2.5 mm proud
        // instead of being hidden inside it.
        Part(root, "Band", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.205f, 0.02f, 0.205f), BandMaterial.Value, outline);
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        socketable._socketAttachPoint = AttachPoint(root, Vector3.Zero);
    });

    /// <summary>Round glasses: two lenses on a bar, 0.1 kg.</summary>
    public static Template Glasses() => new("Glasses", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Glasses, SocketCategory.Glasses, mass: 0.1f, out var socketable);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.06f, 0.03f);
        var outline = root.AddComponent<OutlineRenderer>();
        // The quarter turn about X points the cylinder's flat faces along Z, making a disc 7 cm
        // across. With centres 5 cm either side of the middle, the lenses leave a 3 cm gap that
        // the bar crosses.
        Part(root, "Lens Left", PrimitiveType.Cylinder, new Vector3(-0.05f, 0f, 0f), new Vector3(0.07f, 0.006f, 0.07f), LensMaterial.Value, outline, Quat.Euler(90f, 0f, 0f));
        Part(root, "Lens Right", PrimitiveType.Cylinder, new Vector3(0.05f, 0f, 0f), new Vector3(0.07f, 0.006f, 0.07f), LensMaterial.Value, outline, Quat.Euler(90f, 0f, 0f));
        Part(root, "Bridge", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.2f, 0.012f, 0.012f), GlassesMaterial.Value, outline);
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        socketable._socketAttachPoint = AttachPoint(root, Vector3.Zero);
    });

    /// <summary>Both wearables.</summary>
    public static IEnumerable<Template> All() => new[] { Hat(), Glasses() };

    /// <summary>
    /// Adds neither collider nor outline, and leaves the socketable's attach point unset: the
    /// caller supplies all three, hence the out parameter.
    /// </summary>
    internal static Pickup BuildPickup(SceneObject root, PickupKind kind, SocketCategory category, float mass, out Socketable socketable)
    {
        root.Layer = PhysicsLayers.Pickup;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        var grip = root.AddComponent<GripFixed>();
        var pickup = root.AddComponent<Pickup>();
        pickup.pickupType = kind;
        pickup.IsAttractable = true;
        pickup._isAutoRespawnable = true;
        pickup._mainGrip = grip;
        // Grip and pickup refer to each other, so this link has to wait until both components
        // exist.
        grip.Pickup = pickup;
        socketable = root.AddComponent<Socketable>();
        socketable._category = category;
        socketable._pickup = pickup;
        var item = root.AddComponent<PickupPoolingItem>();
        // Read back from the pickup, so the pooling type matches it; pickupType must be set before
        // this.
        item._itemType = pickup.pickupType;
        item._pickup = pickup;
        item._socketable = socketable;
        return pickup;
    }

    internal static void Part(SceneObject root, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, OutlineRenderer outline, Quaternion? rotation = null)
    {
        var part = root.Scene.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        // Falls back to Identity because a default Quaternion is all zeros, which is not a
        // rotation.
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        outline.renderersToOutline.Add(renderer);
    }

    /// <summary>
    /// The position is local to the root, so zero puts the point at the item's own origin.
    /// </summary>
    internal static Transform AttachPoint(SceneObject root, Vector3 position)
    {
        var point = root.Scene.CreateObject("AttachPoint", root.Transform);
        point.Transform.LocalPosition = position;
        return point.Transform;
    }
}
