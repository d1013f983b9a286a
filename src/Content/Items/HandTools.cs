using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using static Zoo.Content.Items.ZooPickupTemplates;

namespace Zoo.Content.Items;

/// <summary>
/// The tools on the cage's tool rack: a knife, nunchaku, a saw, a shocker and a hair clipper. Each points along its
/// local +z (blade, tip or cutting head forward), held by its handle at the origin.
/// </summary>
public static class HandTools
{
    private static readonly Lazy<Material> BladeMaterial = new(() => Material.Toon(new Color(0.82f, 0.84f, 0.88f), "Blade"));
    private static readonly Lazy<Material> HandleMaterial = new(() => Material.Toon(new Color(0.25f, 0.16f, 0.1f), "Wooden Handle"));

    private static readonly Lazy<Material> ChainMaterial = new(() => Material.Toon(new Color(0.55f, 0.57f, 0.6f), "Chain"));
    private static readonly Lazy<Material> BlackMaterial = new(() => Material.Toon(new Color(0.1f, 0.1f, 0.11f), "Nunchaku Handle"));
    private static readonly Lazy<Material> SawHandleMaterial = new(() => Material.Toon(new Color(0.85f, 0.3f, 0.1f), "Saw Handle"));

    /// <summary>The links of the nunchaku's chain.</summary>
    public const int ChainLinkCount = 6;

    private static readonly Lazy<Material> ShockerMaterial = new(() => Material.Toon(new Color(0.12f, 0.12f, 0.14f), "Shocker"));
    private static readonly Lazy<Material> ProngMaterial = new(() => Material.Toon(new Color(0.95f, 0.8f, 0.2f), "Shocker Prongs"));
    private static readonly Lazy<Material> ClipperMaterial = new(() => Material.Toon(new Color(0.3f, 0.55f, 0.85f), "Hair Clipper"));

    /// <summary>What a shocker's or clipper's zone takes as targets: the characters' body parts.</summary>
    public static int CharacterPartsMask => PhysicsLayers.Mask(PhysicsLayers.Ragdoll);

    public static IEnumerable<Template> All() => new[] { Knife(), Nunchaku(), Saw(), Shocker(), HairClipper() };

    /// <summary>
    /// A kitchen knife, 0.2 kg: a 14 cm blade ahead of an 11 cm wooden handle. Point first at 2 m/s or more, or
    /// pushed 10 cm by the hand, the blade sticks in what it meets and slides along its length; pulled out 6 cm it
    /// comes free.
    /// </summary>
    public static Template Knife() => new("Knife", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Knife, mass: 0.2f);
        var handle = root.AddComponent<BoxCollider>();
        handle.Size = new Vector3(0.025f, 0.03f, 0.11f);
        handle.Center = new Vector3(0f, 0f, -0.045f);
        Visual(root, PrimitiveType.Cube, new Vector3(0.025f, 0.03f, 0.11f), Quaternion.Identity, HandleMaterial.Value, pickup);
        root.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0f, 0f, -0.045f);

        var bladeObject = root.Scene.CreateObject("Blade", root.Transform);
        bladeObject.Transform.LocalPosition = new Vector3(0f, 0.004f, 0.08f);
        var blade = bladeObject.AddComponent<BoxCollider>();
        blade.Size = new Vector3(0.004f, 0.03f, 0.14f);
        var bladeVisual = Part(bladeObject, "Blade Visual", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.003f, 0.03f, 0.14f), BladeMaterial.Value);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(bladeVisual);

        var origin = root.Scene.CreateObject("Ray Origin", root.Transform);
        origin.Transform.LocalPosition = new Vector3(0f, 0.004f, 0.01f);
        HeldPointingForward(root);
        var knife = root.AddComponent<Veltrane.Zoo.Knife>();
        knife._pickup = pickup;
        knife._raycastOrigin = origin.Transform;
        knife._raycastLayers = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ragdoll, PhysicsLayers.Pickup, PhysicsLayers.Tree);
        knife._collider = blade;
        knife._rayLength = 0.15f;
        knife._jointAnchorOffset = 0.12f;
        knife._jointMotionAxis = new Vector3Int(0, 0, 1);
    });

    /// <summary>
    /// Nunchaku, 0.5 kg: two black 30 cm handles, the second a body of its own hanging on a 16 cm chain of six links
    /// from the first (held). It swings with the hand's moves and hits through the ordinary melee.
    /// </summary>
    public static Template Nunchaku() => new("Nunchaku", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Nunchaku, mass: 0.25f);
        var handleSize = new Vector3(0.03f, 0.03f, 0.3f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.016f;
        capsule.Height = 0.3f;
        capsule.Direction = CapsuleDirection.Z;
        Visual(root, PrimitiveType.Cylinder, new Vector3(0.03f, 0.15f, 0.03f), Quat.Euler(90f, 0f, 0f), BlackMaterial.Value, pickup);
        var endA = root.Scene.CreateObject("Chain End A", root.Transform);
        endA.Transform.LocalPosition = new Vector3(0f, 0f, 0.15f);
        endA.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);

        // The free handle hangs on the chain: a joint that keeps its end within the chain's length of the first's.
        var second = root.Scene.CreateObject("Handle B", root.Transform);
        second.Layer = PhysicsLayers.Pickup;
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0.46f);
        var body = second.AddComponent<Rigidbody>();
        body.Mass = 0.25f;
        body.AngularDrag = 0.2f;
        var secondCapsule = second.AddComponent<CapsuleCollider>();
        secondCapsule.Radius = 0.016f;
        secondCapsule.Height = 0.3f;
        secondCapsule.Direction = CapsuleDirection.Z;
        var secondVisual = Part(second, "Handle B Visual", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.03f, 0.15f, 0.03f), BlackMaterial.Value);
        secondVisual.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(secondVisual);
        var endB = root.Scene.CreateObject("Chain End B", second.Transform);
        endB.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
        endB.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var chainJoint = second.AddComponent<ConfigurableJoint>();
        chainJoint.ConnectedBody = root.GetComponent<Rigidbody>();
        chainJoint.AutoConfigureConnectedAnchor = false;
        chainJoint.Anchor = new Vector3(0f, 0f, -0.15f);
        chainJoint.ConnectedAnchor = new Vector3(0f, 0f, 0.15f);
        chainJoint.XMotion = ConfigurableJointMotion.Limited;
        chainJoint.YMotion = ConfigurableJointMotion.Limited;
        chainJoint.ZMotion = ConfigurableJointMotion.Limited;
        chainJoint.AngularXMotion = ConfigurableJointMotion.Free;
        chainJoint.AngularYMotion = ConfigurableJointMotion.Free;
        chainJoint.AngularZMotion = ConfigurableJointMotion.Free;
        chainJoint.LinearLimit = new SoftJointLimit(0.16f);

        var chain = root.AddComponent<Veltrane.Zoo.NunchakuChain>();
        chain.HandleA = endA.Transform;
        chain.HandleB = endB.Transform;
        chain.CurveHeight = 0.06f;
        chain.BaseLength = 0.027f;
        chain.AlternateRotationOffsetEuler = new Vector3(0f, 0f, 90f);
        var links = root.Scene.CreateObject("Chain", root.Transform);
        for (var i = 0; i < ChainLinkCount; i++)
        {
            // The chain scales each link's own transform; its look is a child the size of a link.
            var link = root.Scene.CreateObject($"Link {i}", links.Transform);
            Part(link, "Link Visual", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.012f, 0.004f, 0.027f), ChainMaterial.Value);
            chain.ChainLinks.Add(link.Transform);
        }

        root.AddComponent<Veltrane.Zoo.Actors.KnockoutItem>();
    });

    /// <summary>
    /// A hand saw, 0.5 kg: a 40 cm blade ahead of an orange handle; its edge along the blade's bottom throws sawdust
    /// while drawn along a surface, and rasps.
    /// </summary>
    public static Template Saw() => new("Saw", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Saw, mass: 0.5f);
        var handle = root.AddComponent<BoxCollider>();
        handle.Size = new Vector3(0.03f, 0.1f, 0.12f);
        handle.Center = new Vector3(0f, 0f, -0.05f);
        Visual(root, PrimitiveType.Cube, new Vector3(0.03f, 0.1f, 0.12f), Quaternion.Identity, SawHandleMaterial.Value, pickup);
        root.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var bladeObject = root.Scene.CreateObject("Blade", root.Transform);
        bladeObject.Transform.LocalPosition = new Vector3(0f, -0.01f, 0.21f);
        bladeObject.AddComponent<BoxCollider>().Size = new Vector3(0.004f, 0.1f, 0.4f);
        var bladeVisual = Part(bladeObject, "Blade Visual", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.002f, 0.1f, 0.4f), BladeMaterial.Value);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(bladeVisual);

        // The edge runs along the blade's bottom, 1 cm below it, from the handle to the tip: a stroke is along +z.
        var begin = root.Scene.CreateObject("Edge Begin", root.Transform);
        begin.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.02f);
        var end = root.Scene.CreateObject("Edge End", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.41f);
        HeldPointingForward(root);
        var saw = root.AddComponent<Veltrane.Zoo.Saw>();
        saw._pickup = pickup;
        saw._rayBegin = begin.Transform;
        saw._rayEnd = end.Transform;
        saw._layerMask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.Tree, PhysicsLayers.MetalBar, PhysicsLayers.Ragdoll);
        saw._particles = ParticleKind.Sawdust;
        saw._sound = ZooSounds.Rasp();
    });

    /// <summary>
    /// An electric shocker, 0.4 kg: a black grip with two yellow prongs; used in the right hand it crackles for a
    /// second and shocks the character nearest its tip within 35 cm, who is knocked out when it ends.
    /// </summary>
    public static Template Shocker() => new("Shocker", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Shocker, mass: 0.4f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.045f, 0.035f, 0.18f);
        Visual(root, PrimitiveType.Cube, new Vector3(0.045f, 0.035f, 0.18f), Quaternion.Identity, ShockerMaterial.Value, pickup);
        var outline = root.GetComponent<OutlineRenderer>()!;
        outline.renderersToOutline.Add(Part(root, "Prong L", PrimitiveType.Cube, new Vector3(-0.012f, 0f, 0.1f), new Vector3(0.005f, 0.005f, 0.025f), ProngMaterial.Value));
        outline.renderersToOutline.Add(Part(root, "Prong R", PrimitiveType.Cube, new Vector3(0.012f, 0f, 0.1f), new Vector3(0.005f, 0.005f, 0.025f), ProngMaterial.Value));

        var tip = root.Scene.CreateObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.115f);
        var zone = tip.AddComponent<SphereCollider>();
        zone.Radius = 0.35f;
        zone.IsTrigger = true;
        var listener = tip.AddComponent<Veltrane.Actors.TriggerEnterListener>();
        root.AddComponent<Veltrane.Zoo.Actors.KnockoutItem>();
        var shocker = root.AddComponent<Veltrane.Actors.Shocker>();
        shocker._pickup = pickup;
        shocker._layerMask = CharacterPartsMask;
        shocker._triggerPoint = tip.Transform;
        shocker._triggerListener = listener;
        shocker._shockSound = ZooSounds.Buzz();
        shocker._shockerParticlesType = ParticleKind.Sparks;
        shocker._damageParticlesType = ParticleKind.Electricity;
    });

    /// <summary>
    /// An electric hair clipper, 0.3 kg: a blue body with a steel cutting head whose cutting point runs 4 cm to and fro
    /// across it. On (a use) and held against hair it shaves it down to a tenth, throwing clippings of the hair's colour.
    /// </summary>
    public static Template HairClipper() => new("Hair Clipper", root =>
    {
        var pickup = BuildPickup(root, PickupKind.HairClipper, mass: 0.3f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.035f, 0.15f);
        Visual(root, PrimitiveType.Cube, new Vector3(0.05f, 0.035f, 0.15f), Quaternion.Identity, ClipperMaterial.Value, pickup);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(
            Part(root, "Cutting Head", PrimitiveType.Cube, new Vector3(0f, 0f, 0.08f), new Vector3(0.05f, 0.03f, 0.012f), BladeMaterial.Value));

        var head = root.Scene.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0f, 0.09f);
        var zone = head.AddComponent<SphereCollider>();
        zone.Radius = 0.25f;
        zone.IsTrigger = true;
        var listener = head.AddComponent<Veltrane.Actors.TriggerEnterListener>();
        var start = root.Scene.CreateObject("Cut Start", head.Transform);
        start.Transform.LocalPosition = new Vector3(-0.02f, 0f, 0f);
        var end = root.Scene.CreateObject("Cut End", head.Transform);
        end.Transform.LocalPosition = new Vector3(0.02f, 0f, 0f);
        var point = root.Scene.CreateObject("Cut Point", head.Transform);

        var brush = root.AddComponent<Veltrane.Actors.ActorPainter>();
        brush._category = Veltrane.Actors.ActorPaintableCategory.Hair;
        brush.brushSize = 0.05f;
        var clipper = root.AddComponent<Veltrane.Actors.HairClipper>();
        clipper._pickup = pickup;
        clipper._brush = brush;
        clipper._triggerListener = listener;
        clipper._layerMask = CharacterPartsMask;
        clipper._cutPoint = point.Transform;
        clipper._cutPointStart = start.Transform;
        clipper._cutPointEnd = end.Transform;
        clipper._cutSpeed = 2f;
        clipper._distanceToBald = 0.01f;
        clipper._hairParticlesTypes = ParticleKind.Clippings;
        clipper._idleSound = ZooSounds.Hum();
        clipper._cutSound = ZooSounds.Cut();
    });

    // Held by its handle with the blade ahead of the hand, toward where the player looks.
    private static void HeldPointingForward(SceneObject root)
    {
        var grabPoint = root.Scene.CreateObject("Grab Point", root.Transform);
        var grip = root.GetComponent<GripFixed>()!;
        grip._grabPointLeft = grabPoint.Transform;
        grip._grabPointRight = grabPoint.Transform;
    }
}
