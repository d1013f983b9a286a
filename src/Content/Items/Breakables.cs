/*
 * Builds the pool templates of fragile pickups. Every method hands UsableItems.Small a kind, a
 * mass, a box size and a callback that dresses the root with meshes and, where needed, the
 * behaviour that breaks or swaps it. The egg's callback relies on a Rigidbody being on the root
 * already. The templates refer to one another by PickupKind alone: the tray names the egg and the
 * bottle names its bottom, so those kinds have to be in the same pool.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>Things that break: eggs and the tray they come in, and a bottle that drops its bottom when it breaks.</summary>
public static class Breakables
{
    /// <summary>
    /// Made on first use and shared afterwards, so a change of colour shows on loose eggs and tray
    /// eggs alike.
    /// </summary>
    private static readonly Lazy<Material> Shell = new(() => Material.Toon(new Color(0.97f, 0.93f, 0.85f), "Egg"));
    private static readonly Lazy<Material> Cardboard = new(() => Material.Toon(new Color(0.75f, 0.65f, 0.5f), "Egg Tray"));
    private static readonly Lazy<Material> Glass = new(() => Material.Toon(new Color(0.3f, 0.6f, 0.35f), "Bottle Glass"));

    public static IEnumerable<Template> All() => new[] { Egg(), EggTray(), Bottle(), BottleBottom() };

    /// <summary>An egg, 0.1 kg: a drop from the hand leaves it whole, a throw splats it.</summary>
    public static Template Egg() => UsableItems.Small(PickupKind.Egg, 0.1f, new Vector3(0.045f, 0.06f, 0.045f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.045f, 0.06f, 0.045f), Shell.Value);
        var egg = root.AddComponent<Egg>();
        // The complement keeps every layer in the mask except the player's hand and attached
        // items.
        egg.Layers = ~PhysicsLayers.Mask(PhysicsLayers.PlayerHand, PhysicsLayers.AttachedItem);
        egg.BreakParticlesType = ParticleKind.Splash;
        egg.BreakSound = ItemSounds.Crack();
        // A thrown egg is small and fast: at 10 m/s it covers 20 cm in a 0.02 s step, over three
        // times its height, and could pass through a thin surface between two steps.
        root.GetComponent<Rigidbody>()!.UseContinuousCollision = true;
        root.Tag = Zoo.Content.Definitions.ZooTags.HitSource;
    });

    /// <summary>A tray of six eggs; using it swaps it in the hand for the egg nearest the hand.</summary>
    public static Template EggTray() => UsableItems.Small(PickupKind.EggTray, 0.3f, new Vector3(0.3f, 0.05f, 0.2f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f, 0.04f, 0.2f), Cardboard.Value);
        var eggs = new List<Transform>();
        for (var i = 0; i < 6; i++)
        {
            var egg = root.Scene.CreateObject("Tray Egg " + i, root.Transform);
            // Two rows of three: i % 3 picks x from -0.09, 0 and 0.09, and i < 3 picks the row.
            // Egg 4 gives x = 0 and z = 0.05.
            egg.Transform.LocalPosition = new Vector3(-0.09f + ((i % 3) * 0.09f), 0.04f, i < 3 ? -0.05f : 0.05f);
            UsableItems.Part(egg, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.045f, 0.06f, 0.045f), Shell.Value);
            eggs.Add(egg.Transform);
        }

        var tray = root.AddComponent<EggTray>();
        tray._eggs = eggs.ToArray();
        tray._eggType = PickupKind.Egg;
    });

    /// <summary>A green bottle, 0.5 kg; any hit breaks it into its neck half and a bottom piece.</summary>
    public static Template Bottle() => UsableItems.Small(PickupKind.Bottle, 0.5f, new Vector3(0.08f, 0.3f, 0.08f), root =>
    {
        var whole = root.Scene.CreateObject("Whole", root.Transform);
        UsableItems.Part(whole, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.1f, 0.08f), Glass.Value);
        UsableItems.Part(whole, PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.03f, 0.04f, 0.03f), Glass.Value);
        var broken = root.Scene.CreateObject("Broken", root.Transform);
        // The upper half of the body: a cylinder is two units tall before scaling, so the whole
        // one spans -0.1 to 0.1 and this one 0 to 0.1.
        UsableItems.Part(broken, PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.08f, 0.05f, 0.08f), Glass.Value);
        UsableItems.Part(broken, PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.03f, 0.04f, 0.03f), Glass.Value);
        // The broken mesh is built now and waits hidden, so breaking needs no new mesh.
        broken.SetActive(false);
        var bottomSpawn = root.Scene.CreateObject("Bottom Spawn", root.Transform);
        // The foot of the whole body, where the lost lower half stood.
        bottomSpawn.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var receiver = root.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        var crash = root.AddComponent<BottleCrash>();
        crash._bottleMesh = whole;
        crash._bottleTopMesh = broken;
        crash._hitReciever = receiver;
        crash._bottomType = PickupKind.BottleBottom;
        crash._bottleBottomSpawn = bottomSpawn.Transform;
        crash._breakParticlesType = ParticleKind.Sparks;
        crash._breakParticleSpawn = root.Transform;
        crash._breakSound = ItemSounds.Crack();
        crash._socketable = root.GetComponent<Socketable>();
        root.Tag = Zoo.Content.Definitions.ZooTags.HitSource;
    });

    /// <summary>The bottom of a broken bottle.</summary>
    public static Template BottleBottom() => UsableItems.Small(PickupKind.BottleBottom, 0.15f, new Vector3(0.08f, 0.06f, 0.08f), root =>
        UsableItems.Part(root, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.03f, 0.08f), Glass.Value));
}
