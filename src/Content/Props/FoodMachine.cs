/*
 * Assembles a food dispenser, an open trough and a water tap from primitive blocks, then wires
 * them to one FoodSpawner. Build places the parts from two fixed world points, makes the food
 * button through Button, whose visible pieces come from Look, and takes the water button
 * ready-made from its caller. The tap's WaterFlow and its splash particles are set up before the
 * spawner, because the spawner receives them along with both buttons, the sounds and the spawn
 * point. Objects whose components need several fields are switched off while those are filled in
 * and switched on afterwards.
 */
using System.Numerics;
using Effects;
using VLQ.UltimateMWToon;
using GeneralTools;
using Interface;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Props;

/// <summary>
/// The food machine on the cage's +x wall near the bars: a box with a spout and a green FOOD button, the trough on the
/// floor below, and a tap above the trough whose stream the wall's WATER button (the first quest's trough button) runs.
/// </summary>
public static class FoodMachine
{
    /// <summary>The machine's front centre on the wall, at the height of the buttons.</summary>
    public static readonly Vector3 Position = new(ZooLayout.HalfWidth - 0.2f, 1.25f, 1.6f);

    /// <summary>The trough stands on the floor below the WATER button.</summary>
    public static readonly Vector3 TroughPosition = new(ZooLayout.HalfWidth - 0.45f, 0f, 2.75f);

    /// <summary>
    /// Each kind's integer value becomes a bit index in the spawner's food flags. Build reads the
    /// array when it runs, so changing an element later reaches only machines built after that.
    /// </summary>
    public static readonly PickupKind[] FoodKinds = { PickupKind.Banana, PickupKind.Apple, PickupKind.Sandwich, PickupKind.Mushroom };

    /// <summary>
    /// Handles to the wired pieces, so a caller need not search the scene for them. The machine's
    /// root has no entry of its own, but the spawner sits on it.
    /// </summary>
    public sealed record Parts(FoodSpawner Spawner, WorldButton FoodButton, WaterFlow Water, SceneObject Trough);

    /// <summary>
    /// The position of the root comes from the constant and is set in world space, so the parent
    /// decides where the machine hangs in the hierarchy, not where it stands. The water button is
    /// only handed on to the spawner; its place and look stay the caller's business.
    /// </summary>
    public static Parts Build(Scene scene, WorldButton waterButton, Transform? parent = null)
    {
        var metal = ZooKit.Toon(new Color(0.55f, 0.6f, 0.65f), "Food Machine");
        var wood = ZooKit.Toon(new Color(0.45f, 0.3f, 0.18f), "Trough Wood");
        var root = scene.CreateObject("Food Machine", parent);
        root.Transform.Position = Position;
        // With x at HalfWidth - 0.15 and a depth of 0.3, the box reaches from HalfWidth - 0.3 back
        // to HalfWidth. Its front is therefore 0.1 in front of Position, which the button's offset
        // below relies on.
        ZooKit.Block(scene, "Machine Box", Position + new Vector3(0.05f, 0.1f, 0f), new Vector3(0.3f, 0.8f, 0.6f), metal, PhysicsLayers.Default, root.Transform);
        ZooKit.Block(scene, "Spout", Position + new Vector3(-0.2f, -0.25f, 0f), new Vector3(0.15f, 0.08f, 0.12f), metal, PhysicsLayers.Default, root.Transform);
        var spout = scene.CreateObject("Spout Point", root.Transform);
        // Keeps the spawn point clear of the spout block: the block ends at x offset -0.275 and y
        // offset -0.29, so the point is 0.075 beyond its tip and 0.06 below its underside.
        spout.Transform.Position = Position + new Vector3(-0.35f, -0.35f, 0f);
        // The plate is 0.04 thick and centred at -0.12, so its back lies at -0.10, exactly on the
        // front of the box. Change the box depth and this offset together.
        var foodButton = Button(scene, root.Transform, "Food button", Position + new Vector3(-0.12f, 0.2f, 0f), "FOOD", new Color(0.2f, 0.7f, 0.3f));

        var trough = scene.CreateObject("Trough", root.Transform);
        trough.Transform.Position = TroughPosition;
        ZooKit.Block(scene, "Trough Bottom", TroughPosition + new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.1f, 0.9f), wood, PhysicsLayers.Default, trough.Transform);
        // The four walls run from 0.05 to 0.31 in height, sinking 0.05 into the 0.1 thick bottom
        // so no gap shows. Their centres are inset by half their thickness: 0.22 + 0.03 gives the
        // bottom's half width of 0.25, and 0.42 + 0.03 its half length of 0.45.
        ZooKit.Block(scene, "Trough Side In", TroughPosition + new Vector3(-0.22f, 0.18f, 0f), new Vector3(0.06f, 0.26f, 0.9f), wood, PhysicsLayers.Default, trough.Transform);
        ZooKit.Block(scene, "Trough Side Out", TroughPosition + new Vector3(0.22f, 0.18f, 0f), new Vector3(0.06f, 0.26f, 0.9f), wood, PhysicsLayers.Default, trough.Transform);
        ZooKit.Block(scene, "Trough End Front", TroughPosition + new Vector3(0f, 0.18f, -0.42f), new Vector3(0.5f, 0.26f, 0.06f), wood, PhysicsLayers.Default, trough.Transform);
        ZooKit.Block(scene, "Trough End Back", TroughPosition + new Vector3(0f, 0.18f, 0.42f), new Vector3(0.5f, 0.26f, 0.06f), wood, PhysicsLayers.Default, trough.Transform);

        // The tap sticks out of the wall above the trough; its stream falls into it.
        ZooKit.Block(scene, "Tap Pipe", new Vector3(ZooLayout.HalfWidth - 0.08f, 1.7f, TroughPosition.Z + 0.2f), new Vector3(0.25f, 0.08f, 0.08f), metal, PhysicsLayers.Default, root.Transform);
        var tap = scene.CreateObject("Water Tap", root.Transform);
        // Off before WaterFlow is added, so that nothing run on activation meets a flow without
        // its shape, material or splash.
        tap.SetActive(false);
        tap.Transform.Position = new Vector3(ZooLayout.HalfWidth - 0.15f, 1.68f, TroughPosition.Z + 0.2f);
        tap.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        var flow = tap.AddComponent<WaterFlow>();
        flow.shape = new ShapeData();
        flow.maxParticles = 50;
        flow.flowForce = 0.6f;
        flow.flowSize = 0.05f;
        flow.twist = 2f;
        flow.targetAmount = 1f;
        flow.useInnerMesh = false;
        flow.material = MWToonMaterial.Create(new Color(0.35f, 0.65f, 1f, 0.75f), "Trough Water").SourceMaterial;
        var splash = scene.CreateObject("Trough Splash", root.Transform);
        var ps = splash.AddComponent<ParticleSystem>();
        // The splash object is active from the moment it is created, so without this the particles
        // could start before any water runs.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 30;
        ps.StartLifetime = (0.3f, 0.5f);
        ps.StartSpeed = (0.6f, 1.2f);
        ps.StartSize = (0.04f, 0.08f);
        ps.GravityModifier = 1f;
        ps.StartColor = (new Color(0.7f, 0.85f, 1f), new Color(0.9f, 0.95f, 1f));
        ps.SimulationSpace = ParticleSimulationSpace.World;
        flow.hitFx = ps;
        tap.SetActive(true);

        // The spawner goes on the root itself, so the whole machine, with its button, tap and
        // trough, drops out of the active hierarchy until the spawner's references are set.
        root.SetActive(false);
        var spawner = root.AddComponent<FoodSpawner>();
        spawner._button = foodButton;
        spawner._spawnPoint = spout.Transform;
        spawner._foodTypes = BitFlags.FromIndices(FoodKinds.Select(k => (int)k).ToArray());
        spawner._okSound = ItemSounds.Ok();
        spawner._errorSound = ItemSounds.Error();
        spawner._clickSound = ItemSounds.Click();
        spawner._waterSound = ItemSounds.Water();
        spawner._waterFlow = flow;
        spawner._waterPoint = tap.Transform;
        spawner._waterButton = waterButton;
        // The trough's blocks are on the Default layer, so that layer has to stay in the mask for
        // the water to find them.
        spawner._waterLayermask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground);
        spawner._waterDuration = 4f;
        root.SetActive(true);
        return new Parts(spawner, foodButton, flow, trough);
    }

    /// <summary>A push button on a plate facing into the cage (world -x), on the interface layer the hand's aim finds.</summary>
    private static WorldButton Button(Scene scene, Transform parent, string name, Vector3 position, string caption, Color color)
    {
        var plate = ZooKit.Toon(new Color(0.85f, 0.85f, 0.8f), "Button Plate");
        var cap = ZooKit.Toon(color, name + " Cap");
        var obj = scene.CreateObject(name, parent);
        obj.Layer = PhysicsLayers.UI;
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        var collider = obj.AddComponent<BoxCollider>();
        // Covers plate and cap together: a depth of 0.12 centred at 0.04 spans local z from -0.02,
        // the back of the plate, to 0.10, the front of the cap.
        collider.Size = new Vector3(0.3f, 0.3f, 0.12f);
        collider.Center = new Vector3(0f, 0f, 0.04f);
        var outline = obj.AddComponent<OutlineRenderer>();
        outline.outlineColor = new Color(1f, 0.9f, 0.3f);
        outline.renderersToOutline.Add(Look(scene, obj.Transform, "Plate", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.04f), plate, Quaternion.Identity));
        // The cylinder mesh is 2 units tall along its y axis, so a y scale of 0.05 makes a cap 0.1
        // thick. The quarter turn about x then points that thickness out of the plate, from z 0 to
        // 0.10.
        outline.renderersToOutline.Add(Look(scene, obj.Transform, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.05f), new Vector3(0.18f, 0.05f, 0.18f), cap, Quat.Euler(90f, 0f, 0f)));
        var label = scene.CreateObject("Label", obj.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.24f, 0.05f);
        var text = label.AddComponent<TextMesh>();
        text.Text = caption;
        text.FontSize = 24;
        text.CharacterSize = 0.6f;
        text.Color = color;
        var button = obj.AddComponent<WorldButton>();
        button._outline = outline;
        button._label = label;
        // The caption starts hidden; the button holds the reference through which it can be shown.
        label.SetActive(false);
        return button;
    }

    /// <summary>
    /// Returns the renderer so that Button can add it to the outline's list. Position, scale and
    /// rotation are local to the parent, and the scale applies along the mesh's own axes, before
    /// the rotation.
    /// </summary>
    private static MeshRenderer Look(Scene scene, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Quaternion rotation)
    {
        var look = scene.CreateObject(name, parent);
        look.Transform.LocalPosition = position;
        look.Transform.LocalScale = scale;
        look.Transform.LocalRotation = rotation;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
