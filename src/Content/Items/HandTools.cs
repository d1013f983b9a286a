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

    public static IEnumerable<Template> All() => new[] { Knife() };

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
        root.AddComponent<Veltrane.Zoo.Actors.KnockoutItem>();
        var knife = root.AddComponent<Veltrane.Zoo.Knife>();
        knife._pickup = pickup;
        knife._raycastOrigin = origin.Transform;
        knife._raycastLayers = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ragdoll, PhysicsLayers.Pickup, PhysicsLayers.Tree);
        knife._collider = blade;
        knife._rayLength = 0.15f;
        knife._jointAnchorOffset = 0.12f;
        knife._jointMotionAxis = new Vector3Int(0, 0, 1);
    });
}
