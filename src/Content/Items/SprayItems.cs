using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The fire gun, the cream can and the foam behind the can: 100 blobs of cream on the foam layer, drawn together.
/// The can needs the scene's foam manager (<see cref="FoamManager(SceneObject)"/>), so these join scenes that have one.
/// </summary>
public static class SprayItems
{
    public const int FoamBlobs = 100;

    private static readonly Lazy<Material> Red = new(() => Material.Toon(new Color(0.8f, 0.15f, 0.1f), "Fire Gun"));
    private static readonly Lazy<Material> Steel = new(() => Material.Toon(new Color(0.55f, 0.57f, 0.6f), "Nozzle"));
    private static readonly Lazy<Material> Can = new(() => Material.Toon(new Color(0.96f, 0.96f, 0.98f), "Cream Can"));
    private static readonly Lazy<Material> Cap = new(() => Material.Toon(new Color(0.9f, 0.3f, 0.45f), "Cream Cap"));
    private static readonly Lazy<Material> FoamMaterial = new(() => new Material(Shader.Foam, "Foam") { Color = new Color(0.99f, 0.98f, 0.95f) });

    public static IEnumerable<Template> All() => new[] { Firegun(), Cream() };

    /// <summary>A red flame thrower, 1.5 kg: a tank under a 25 cm barrel; each press gives a one-second burst.</summary>
    public static Template Firegun() => UsableItems.Gun(PickupKind.Firegun, 1.5f, new Vector3(0.08f, 0.16f, 0.34f), 0.12f,
        (Red, PrimitiveType.Cylinder, new Vector3(0f, -0.03f, -0.04f), new Vector3(0.08f, 0.09f, 0.08f)),
        (Steel, PrimitiveType.Cube, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.03f, 0.03f, 0.25f)), root =>
        {
            var gun = root.AddComponent<Firegun>();
            gun._transform = root.Transform;
            gun._grip = root.GetComponent<GripFixed>();
            gun._rayOrigin = UsableItems.Muzzle(root, new Vector3(0f, 0.03f, 0.19f));
            gun._trigger = UsableItems.Trigger(root);
            gun._sound = ItemSounds.Flame();
            gun._startSound = ItemSounds.Click();
            gun._fireParticlesType = ParticleKind.Fire;
            gun._burnParticlesType = ParticleKind.Burn;

            // The jet reaches 1.5 m at full strength: past its own flame at the nozzle and the 0.3 m it keeps clear.
            gun._rayDistance = 1.5f;
            gun._rayLayerMask = UsableItems.PlayerShotMask & ~PhysicsLayers.Mask(PhysicsLayers.Foam);
        });

    /// <summary>A white whipped-cream can with a pink cap, 0.35 kg; a press switches the spray on or off.</summary>
    public static Template Cream() => UsableItems.Gun(PickupKind.Cream, 0.35f, new Vector3(0.06f, 0.2f, 0.06f), 0.0f,
        (Can, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.09f, 0.06f)),
        (Cap, PrimitiveType.Cube, new Vector3(0f, 0.1f, 0.015f), new Vector3(0.025f, 0.025f, 0.05f)), root =>
        {
            var can = root.AddComponent<Cream>();
            can._transform = root.Transform;
            can._grip = root.GetComponent<GripFixed>();
            can._shotOrigin = UsableItems.Muzzle(root, new Vector3(0f, 0.1f, 0.045f));
            can._sound = ItemSounds.Spray();
            can._rayLayerMask = UsableItems.PlayerShotMask & ~PhysicsLayers.Mask(PhysicsLayers.Foam);
        });

    /// <summary>A cream blob: a light ball on the foam layer that is drawn by the foam pass, not by a renderer of its own.</summary>
    public static Template FoamBlob() => new("Foam Blob", root =>
    {
        root.Layer = PhysicsLayers.Foam;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.005f;
        body.Drag = 3f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var foam = root.AddComponent<Foam>();
        foam._rigidbody = body;
        foam._collider = collider;
    });

    /// <summary>The scene's foam: <see cref="FoamBlobs"/> blobs of 4-7 cm that melt away after 4-8 s.</summary>
    public static FoamManager FoamManager(SceneObject root)
    {
        var manager = root.AddComponent<FoamManager>();
        manager._foam = FoamBlob();
        manager._maxProjectiles = FoamBlobs;
        manager._scaleMin = 0.04f;
        manager._scaleMax = 0.07f;
        manager._foamRenderFeature = new FoamRenderFeature
        {
            mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere),
            material = FoamMaterial.Value,
            foamLayer = PhysicsLayers.Mask(PhysicsLayers.Foam),
        };
        var buffer = root.Scene.CreateObject("Foam Buffer", root.Transform);
        manager._foamBuffer = buffer.Transform;
        return manager;
    }
}
