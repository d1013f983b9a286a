/*
 * Builds the templates of the items characters bring along. Most go through Item, which makes the
 * pickup, its box collider and its attach point, runs the item's own callback for the looks and
 * behaviour, and then links the outline that callback added. Visuals makes the meshes under one
 * outline, and ShiningVisuals adds the shine on top. The handcuffs take their own path: Cuff
 * builds a complete body twice, and Handcuffs joins the two with a spring and pools them as one
 * item.
 */
using GeneralTools;
using System.Numerics;
using Effects;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The pooled items characters carry into the zoo: an ice cream or a donut (in a hand), a mask, a hair clamp (on the head),
/// a stick and a baton (on the belt), handcuffs (at the wrist) and the SWAT officer's pistol (in the right hand). The hand
/// and belt items carry a shine (see <see cref="ItemShine"/>).
/// </summary>
public static class CarriedItems
{
    /// <summary>
    /// Side of the square mask, in pixels. The band painted in HairClamp uses literal bounds chosen
    /// for 64, so a change here has to be carried over there.
    /// </summary>
    public const int ClampMaskResolution = 64;

    private static readonly Lazy<Material> ConeMaterial = new(() => Material.Toon(new Color(0.85f, 0.62f, 0.35f), "Cone"));
    /// <summary>
    /// Shared by the ice cream's scoop and the donut's glaze, as the black material is by the baton
    /// and the pistol; recolouring one recolours both.
    /// </summary>
    private static readonly Lazy<Material> ScoopMaterial = new(() => Material.Toon(new Color(0.98f, 0.7f, 0.8f), "Ice Cream"));
    private static readonly Lazy<Material> DonutMaterial = new(() => Material.Toon(new Color(0.8f, 0.55f, 0.3f), "Donut"));
    private static readonly Lazy<Material> MaskMaterial = new(() => Material.Toon(new Color(0.95f, 0.95f, 0.92f), "Mask"));
    private static readonly Lazy<Material> WoodMaterial = new(() => Material.Toon(new Color(0.5f, 0.33f, 0.18f), "Stick"));
    private static readonly Lazy<Material> BlackMaterial = new(() => Material.Toon(new Color(0.08f, 0.08f, 0.09f), "Baton"));
    private static readonly Lazy<Material> SteelMaterial = new(() => Material.Toon(new Color(0.75f, 0.77f, 0.8f), "Steel"));
    private static readonly Lazy<Material> ClampMaterial = new(() => Material.Toon(new Color(0.95f, 0.3f, 0.6f), "Hair Clamp"));

    /// <summary>
    /// Builds new templates at each call. The pickup pool gets its carried items from this list, so
    /// a new item has to be added here as well as given a method.
    /// </summary>
    public static IEnumerable<Template> All() => new[] { IceCream(), Donut(), Mask(), Stick(), Baton(), Handcuffs(), HairClamp(), Pistol() };

    /// <summary>
    /// The glaze is a disc 1 cm narrower than the dough, centred on its top face at y = 0.02, so
    /// half of its 1 cm thickness shows.
    /// </summary>
    public static Template Donut() => Item(PickupKind.Donut, SocketCategory.Food, 0.15f, new Vector3(0.1f, 0.04f, 0.1f), root =>
        ShiningVisuals(root, (DonutMaterial.Value, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.1f)),
            (ScoopMaterial.Value, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.09f, 0.005f, 0.09f))));

    public static Template IceCream() => Item(PickupKind.IceCream, SocketCategory.Food, 0.2f, new Vector3(0.07f, 0.18f, 0.07f), root =>
    {
        // The cone's top is at 0.05 + 0.06 = 0.11 and the scoop's underside at 0.12 - 0.04 = 0.08,
        // so the scoop sinks 3 cm into it and leaves no gap.
        ShiningVisuals(root, (ConeMaterial.Value, PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.05f, 0.06f, 0.05f)),
            (ScoopMaterial.Value, PrimitiveType.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.08f, 0.08f, 0.08f)));
    });

    public static Template Mask() => Item(PickupKind.Mask, SocketCategory.Mask, 0.15f, new Vector3(0.17f, 0.2f, 0.05f), root =>
        Visuals(root, (MaskMaterial.Value, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.17f, 0.21f, 0.05f))));

    /// <summary>
    /// A cylinder is two units tall before scaling, so 0.25 gives a stick 0.5 m long, the same as
    /// its box.
    /// </summary>
    public static Template Stick() => Item(PickupKind.Stick, SocketCategory.Belt, 0.3f, new Vector3(0.04f, 0.5f, 0.04f), root =>
        ShiningVisuals(root, (WoodMaterial.Value, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.03f, 0.25f, 0.03f))));

    public static Template Baton() => Item(PickupKind.Baton, SocketCategory.Belt, 0.4f, new Vector3(0.04f, 0.45f, 0.04f), root =>
        ShiningVisuals(root, (BlackMaterial.Value, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.035f, 0.22f, 0.035f))));

    /// <summary>
    /// Handcuffs, 0.3 kg: two steel cuffs on a 10 cm chain. The item is the main cuff; the other hangs from it on the
    /// chain's spring, a pickup of its own. Each snaps onto a wrist (or a cage bar's cuff socket) when let go there.
    /// </summary>
    public static Template Handcuffs() => new(PickupKind.Handcuffs.ToString(), root =>
    {
        // One outline serves both cuffs and the chain, so the pair lights up as a whole. It has to
        // exist before Cuff runs, which registers its parts with it.
        var outline = root.AddComponent<OutlineRenderer>();
        // Passing the root as both arguments marks this cuff as the pooled one. It also gives the
        // root the Rigidbody and Pickup read further down.
        var main = Cuff(root, root, outline, out var mainSocketable);
        var pickup = root.GetComponent<Pickup>()!;
        // Cuff adds no pooling item, and the root alone gets one here, so the pool hands out and
        // takes back both cuffs together.
        var item = root.AddComponent<PickupPoolingItem>();
        item._itemType = pickup.pickupType;
        item._pickup = pickup;
        item._socketable = mainSocketable;
        pickup._outlinable = outline;
        root.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Pickup;

        // The other cuff: a body of its own hanging on the chain, back under the main cuff whenever it is let go.
        var secondaryObject = root.Scene.CreateObject("Secondary Cuff", root.Transform);
        secondaryObject.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        var secondary = Cuff(secondaryObject, root, outline, out var secondarySocketable);
        secondaryObject.GetComponent<Pickup>()!.restoreOriginalParentOnDrop = true;
        var spring = secondaryObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = root.GetComponent<Rigidbody>();
        // The connected anchor stays as set instead of being worked out from the starting pose,
        // where the cuffs are 10 cm apart; that distance would otherwise pass for the resting one.
        spring.AutoConfigureConnectedAnchor = false;
        spring.Spring = 300f;
        spring.Damper = 5f;
        spring.MinDistance = 0f;
        // Slack up to 4 cm, then the spring pulls: at 300 N/m, a stretch of 2 cm beyond that gives
        // 6 N.
        spring.MaxDistance = 0.04f;

        var chain = root.Scene.CreateObject("Chain", root.Transform);
        // Centred halfway between the cuffs and 5 cm long, it spans x = 0.025 to 0.075. The rings
        // end at 0.035 and 0.065, so it overlaps each by 1 cm. As a child of the root it follows
        // the main cuff.
        Wearables.Part(chain, "Chain Part", PrimitiveType.Cube, new Vector3(0.05f, 0f, 0f), new Vector3(0.05f, 0.006f, 0.006f), SteelMaterial.Value, outline);

        var pair = root.AddComponent<Veltrane.Zoo.Handcuffs>();
        pair._socketableMain = mainSocketable;
        pair._rotationRootMain = main.Root;
        pair._connectionMain = main.Connection;
        pair._lockMain = main.Lock;
        // The transform that carries the body, as opposed to the rotation root below it, which
        // holds the visible ring. Both halves of the pair need the same five references, and the
        // spring ties them.
        pair._rigidbodyTransformMain = root.Transform;
        pair._socketableSecondary = secondarySocketable;
        pair._rotationRootSecondary = secondary.Root;
        pair._connectionSecondary = secondary.Connection;
        pair._lockSecondary = secondary.Lock;
        pair._rigidbodyTransformSecondary = secondaryObject.Transform;
        pair._springJoint = spring;
    });

    // One cuff on its own body: a ring 7 cm across with its lock bar, a grip, and a socketable of category Handcuffs.
    private static (Transform Root, Transform Connection, global::LerpableTransform Lock) Cuff(SceneObject obj, SceneObject pooled, OutlineRenderer outline, out Socketable socketable)
    {
        obj.Layer = PhysicsLayers.Pickup;
        var body = obj.AddComponent<Rigidbody>();
        // Half of the pair's 0.3 kg.
        body.Mass = 0.15f;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.075f, 0.02f, 0.075f);
        var grip = obj.AddComponent<GripFixed>();
        var pickup = obj.AddComponent<Pickup>();
        pickup.pickupType = PickupKind.Handcuffs;
        pickup.IsAttractable = true;
        // True for the main cuff alone. The secondary is a child of the pooled root and must not
        // be respawned by itself, away from its partner.
        pickup._isAutoRespawnable = ReferenceEquals(obj, pooled);
        pickup._mainGrip = grip;
        pickup._outlinable = outline;
        // Grip and pickup point at each other; the grip is added first, so its side of the link
        // has to wait until the pickup exists.
        grip.Pickup = pickup;
        socketable = obj.AddComponent<Socketable>();
        socketable._category = SocketCategory.Handcuffs;
        socketable._pickup = pickup;
        // A snapped cuff keeps its parent, so the secondary stays in the pooled root's hierarchy
        // while a wrist holds it.
        socketable._changeParentWhenAttach = false;
        socketable._socketAttachPoint = Wearables.AttachPoint(obj, Vector3.Zero);

        // Ring, connection point and lock hang from this node, so they can be turned round the
        // wrist together without turning the rigidbody.
        var root = obj.Scene.CreateObject("Rotation Root", obj.Transform);
        Wearables.Part(root, "Ring", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.01f, 0.07f), SteelMaterial.Value, outline);
        var connection = obj.Scene.CreateObject("Connection", root.Transform);
        // On the ring's rim: half of its 7 cm width.
        connection.Transform.LocalPosition = new Vector3(0f, 0f, 0.035f);

        // The lock bar swings shut in the hand (1) and open on the ground (0).
        var lockBar = obj.Scene.CreateObject("Lock", root.Transform);
        // The bar is shifted by half its length, which puts the lock object's origin at one end.
        // Turning that object swings the bar like a hinge.
        Wearables.Part(lockBar, "Lock Bar", PrimitiveType.Cube, new Vector3(0.02f, 0f, 0f), new Vector3(0.04f, 0.012f, 0.012f), SteelMaterial.Value, outline);
        var open = obj.Scene.CreateObject("Lock Open", root.Transform);
        open.Transform.LocalPosition = new Vector3(-0.035f, 0f, 0f);
        open.Transform.LocalRotation = Quat.Euler(0f, 60f, 0f);
        var shut = obj.Scene.CreateObject("Lock Shut", root.Transform);
        // Same hinge point as the open pose, on the rim, so going from one to the other is a pure
        // turn of 60 degrees.
        shut.Transform.LocalPosition = new Vector3(-0.035f, 0f, 0f);
        // Starts in the open pose, which matches a lerp value of 0.
        lockBar.Transform.LocalPosition = open.Transform.LocalPosition;
        lockBar.Transform.LocalRotation = open.Transform.LocalRotation;
        var locker = new global::LerpableTransform { _transform = lockBar.Transform, _from = open.Transform, _to = shut.Transform };
        return (root.Transform, connection.Transform, locker);
    }

    /// <summary>A pistol whose barrel points along +z; its shots start at the muzzle.</summary>
    public static Template Pistol() => Item(PickupKind.Pistol, SocketCategory.Default, 0.8f, new Vector3(0.04f, 0.12f, 0.2f), root =>
    {
        // Item has built the pickup before this callback runs, so the Rigidbody and Pickup looked
        // up below are already there.
        Visuals(root, (BlackMaterial.Value, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0.03f), new Vector3(0.035f, 0.04f, 0.17f)),
            (BlackMaterial.Value, PrimitiveType.Cube, new Vector3(0f, -0.03f, -0.03f), new Vector3(0.03f, 0.08f, 0.04f)));
        var muzzle = root.Scene!.CreateObject("Shot Origin", root.Transform).Transform;
        // At the barrel's height and 5 mm past its front end (0.03 + 0.085 = 0.115). It also lies
        // beyond the 0.2 m box, which ends at 0.1, so a shot starts outside the pistol's own
        // collider.
        muzzle.LocalPosition = new Vector3(0f, 0.02f, 0.12f);
        var pistol = root.AddComponent<global::Pistol>();
        pistol._shotOrigin = muzzle;
        pistol._rigidbody = root.GetComponent<Rigidbody>();
        pistol._pickup = root.GetComponent<Pickup>();
        pistol._shotSound = Zoo.Content.Sounds.ItemSounds.Shot();
        pistol._shotEffectParticlesType = ParticleKind.Sparks;
        pistol._decalEffectParticlesType = ParticleKind.BulletHole;
        pistol._hitLayerMask = UsableItems.PlayerShotMask;
    });

    /// <summary>A hair clamp worn in the hat socket; its mask darkens the hair under it.</summary>
    public static Template HairClamp() => Item(PickupKind.HairClamp, SocketCategory.Hat, 0.05f, new Vector3(0.06f, 0.02f, 0.03f), root =>
    {
        Visuals(root, (ClampMaterial.Value, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.06f, 0.015f, 0.025f)));
        var mask = Texture2D.Solid(ClampMaskResolution, ClampMaskResolution, Color.White, "Hair Clamp Mask");
        // Paints a centred black band on white, 32 by 12 pixels: 16 columns stay white on either
        // side and 26 rows above and below.
        for (var y = 26; y < 38; y++)
        {
            for (var x = 16; x < 48; x++)
            {
                mask.SetPixel(x, y, Color.Black);
            }
        }

        // The pixel edits take effect together here, so this has to come after the loops.
        mask.Apply();
        root.AddComponent<HairClampWearing>().Texture = mask;
    });

    private static Template Item(PickupKind kind, SocketCategory category, float mass, Vector3 box, Action<SceneObject> visuals) => new(kind.ToString(), root =>
    {
        var pickup = Wearables.BuildPickup(root, kind, category, mass, out var socketable);
        root.AddComponent<BoxCollider>().Size = box;
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        // Has to run before the outline is looked up below, because the callback is what adds it.
        visuals(root);
        pickup._outlinable = root.GetComponent<OutlineRenderer>();
        // A callback that adds no outline leaves null here, and the item then simply goes without
        // a target outline.
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

        root.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Pickup;
    });

    private static OutlineRenderer Visuals(SceneObject root, params (Material Material, PrimitiveType Type, Vector3 Position, Vector3 Scale)[] parts)
    {
        var outline = root.AddComponent<OutlineRenderer>();
        foreach (var (material, type, position, scale) in parts)
        {
            // The name comes from the shape, so two parts of one shape share it: the pistol has
            // two named "Cube Part". Don't look parts up by name.
            Wearables.Part(root, type + " Part", type, position, scale, material, outline);
        }

        return outline;
    }

    // Hand and belt items glint while their carrier stands at the cage where the player can take them.
    private static void ShiningVisuals(SceneObject root, params (Material Material, PrimitiveType Type, Vector3 Position, Vector3 Scale)[] parts) =>
        ItemShine.Add(root, Visuals(root, parts));
}
