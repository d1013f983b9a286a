/*
 * Builds spring-loaded switches that physics bodies can push. Lever and PushButton differ only in
 * the numbers and colour they pass to the shared Build, which makes a base plate and a hinged
 * handle under one root and returns the activator on the handle. The hinge and the activator must
 * agree on axis, stiffness and damping, so Build feeds both from the same arguments.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Props;

/// <summary>
/// Physical switches: a lever whose handle swings on a hinge up to 60° and a mushroom push button whose cap rocks in
/// by 25°. Each is a jointed body on a hinge with a spring back to rest, and an <see cref="ArticulateActivator"/>
/// that reads how far it is pushed.
/// </summary>
public static class Levers
{
    /// <summary>
    /// The handle is 0.5 long and centred 0.25 up, so its lower end sits on the hinge and the whole
    /// length swings.
    /// </summary>
    public static ArticulateActivator Lever(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(scene, "Lever", position, rotation, parent, 60f, new Vector3(0.04f, 0.5f, 0.04f), new Vector3(0f, 0.25f, 0f), new Color(0.85f, 0.15f, 0.12f), 20f, 2f);

    /// <summary>
    /// The cap is centred 0.08 along z from the hinge, spanning -0.03 to 0.19, so pressing it gives
    /// a turning force. At the full 25° its far edge has moved about 0.19 × sin 25° = 0.08.
    /// </summary>
    public static ArticulateActivator PushButton(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(scene, "Push Button", position, rotation, parent, 25f, new Vector3(0.22f, 0.08f, 0.22f), new Vector3(0f, 0.05f, 0.08f), new Color(0.95f, 0.75f, 0.1f), 8f, 1f);

    /// <summary>
    /// The returned activator belongs to the handle, not the root, so moving its object would shift
    /// the handle away from its base.
    /// </summary>
    private static ArticulateActivator Build(Scene scene, string name, Vector3 position, Quaternion rotation, Transform? parent, float travel, Vector3 handleSize, Vector3 handleCentre, Color color, float stiffness, float damping)
    {
        var metal = ZooKit.Toon(new Color(0.4f, 0.42f, 0.46f), name + " Base");
        var paint = ZooKit.Toon(color, name + " Handle");
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var plate = scene.CreateObject("Base", root.Transform);
        plate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.06f, 0.3f);
        Look(scene, plate.Transform, new Vector3(0.3f, 0.06f, 0.3f), Vector3.Zero, metal);

        var handle = scene.CreateObject("Handle", root.Transform);
        // Held inactive until body, collider, hinge and activator are all configured, so the joint
        // does not start with default limits or spring.
        handle.SetActive(false);
        handle.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var body = handle.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        var collider = handle.AddComponent<BoxCollider>();
        collider.Size = handleSize;
        collider.Center = handleCentre;
        Look(scene, handle.Transform, handleSize, handleCentre, paint);
        var hinge = handle.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(0f, travel);
        hinge.UseSpring = true;
        // The spring's target of 0 is also the lower limit, so the handle rests at one end of its
        // range and can only be pushed toward travel.
        hinge.Spring = new JointSpring(stiffness, damping, 0f);
        handle.AddComponent<JointArticulationBody>();

        // A punch or a thrown item tips it over.
        var receiver = handle.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        handle.AddComponent<Veltrane.Zoo.HitPush>()._hitReciever = receiver;
        var activator = handle.AddComponent<ArticulateActivator>();
        activator._articulateType = ArticulateActivator.ArticulateType.Rotation;
        activator._axes = ArticulateActivator.ArticulateAxes.X;
        activator.rotationStiffness = stiffness;
        activator.rotationDamping = damping;
        handle.SetActive(true);
        return activator;
    }

    /// <summary>
    /// Takes the same size and centre as the box collider, so what is seen matches what is hit. The
    /// scale sits on a child object, leaving the collider and hinge of the parent unscaled.
    /// </summary>
    private static void Look(Scene scene, Transform parent, Vector3 size, Vector3 centre, Material material)
    {
        var look = scene.CreateObject("Look", parent);
        look.Transform.LocalPosition = centre;
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        renderer.SharedMaterial = material;
    }
}
