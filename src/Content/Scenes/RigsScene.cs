/*
 * Lines up posed characters for viewing as a still picture. Build lays the ground, camera and sun,
 * then calls Show once per character with a place, a heading, a rig builder, an animation state
 * and face weights. Show turns the builder into a template, instantiates it, stops the animation
 * at the wanted moment and applies the face. The poses therefore depend on state and shape names
 * that the rigs must know.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Scenes;

/// <summary>
/// The rig showcase ("--scene rigs"): every rig side by side on a lawn, each frozen in a recognisable pose with a
/// matching face, seen from a camera in front of them ("Main Camera", looking along -z; "Sun" lights them).
/// </summary>
public static class RigsScene
{
    public const string Name = "rigs";

    public static readonly Vector3 CameraPosition = new(-0.3f, 1.8f, 7.4f);

    public static readonly Vector3 CameraTarget = new(-0.3f, 0.9f, 0f);

    public static void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        // The box is 0.1 thick and centred at -0.05, which puts its top at height 0, where the
        // rigs stand.
        ground.Transform.Position = new Vector3(0f, -0.05f, 0f);
        var lawn = ground.AddComponent<RigPartVisual>();
        lawn.Shape = PrimitiveShape.Box;
        lawn.Size = new Vector3(16f, 0.1f, 10f);
        lawn.Color = new Color(0.45f, 0.65f, 0.35f);
        // Attached after shape, size and colour are set, so the renderer is made from the finished
        // part.
        var lawnRenderer = RigRenderers.Attach(lawn);
        lawnRenderer.SharedMaterial = Material.Toon(lawn.Color, "Lawn");
        lawnRenderer.SharedMaterial.SetFloat(Shader.RimId, 0f); // a flat lawn seen at a grazing angle would glow with rim light

        SceneKit.AddCamera(scene, CameraPosition, CameraTarget, new Color(0.6f, 0.76f, 0.95f)).FieldOfView = 48f;
        SceneKit.AddSun(scene, new Vector3(50f, 150f, 0f));

        // Built once and shared by the showcase controllers below.
        var humanClips = HumanoidClips.All().Values.ToArray();
        Show(scene, "Player", new Vector3(3.7f, 0f, 0.3f), yaw: -65f, root => PrimateRig.Build(root, HumanoidControllers.Showcase("PlayerShowcase", humanClips)), "Run", 0.3f, ("Happy", 60f));
        Show(scene, "Visitor", new Vector3(2.2f, 0f, 0f), yaw: 0f, root => HumanRig.Build(root, HumanLook.Visitor, HumanoidControllers.Showcase("VisitorShowcase", humanClips)), "Waving", 0.25f, ("Smile", 100f));
        Show(scene, "Police", new Vector3(0.8f, 0f, 0f), yaw: 35f, root => HumanRig.Build(root, HumanLook.Police, HumanoidControllers.Showcase("PoliceShowcase", humanClips)), "Punch", 0.5f, ("Angry", 100f), ("BrowsAngry", 100f));
        Show(scene, "Swat", new Vector3(-0.6f, 0f, 0f), yaw: 50f, root => HumanRig.Build(root, HumanLook.Swat, HumanoidControllers.Showcase("SwatShowcase", humanClips)), "Kick", 0.5f, ("Rage", 80f));
        Show(scene, "LittleMonkey", new Vector3(-1.9f, 0f, 1.4f), yaw: 20f, root => LittleMonkeyRig.Build(root, HumanoidControllers.Showcase("MonkeyShowcase", humanClips)), "Eating", 0.3f, ("Happy", 100f), ("BlinkLeft", 100f));
        // No controller is passed here, unlike the other rigs, so TrunkRaise has to be a state the
        // elephant rig brings itself.
        Show(scene, "Elephant", new Vector3(-4.1f, 0f, -0.8f), yaw: 65f, root => ElephantRig.Build(root), "TrunkRaise", 0.5f, ("Smile", 70f));
        // The with expression copies the visitor look, leaving the shared one unchanged for the
        // other visitor.
        Show(scene, "KnockedOutVisitor", new Vector3(1.5f, 0f, 2f), yaw: -80f, root => HumanRig.Build(root, HumanLook.Visitor with { Shirt = new Color(0.3f, 0.6f, 0.35f), Hair = new Color(0.8f, 0.65f, 0.3f) }, HumanoidControllers.Showcase("KnockedOutShowcase", humanClips)), "KnockedOut", 0f, ("ForceEyeClose", 100f), ("Sad", 60f), ("O", 40f));
    }

    /// <summary>
    /// The normalized time is a share of the state's length: 0.25 stops Waving a quarter of the way
    /// through. Face weights run up to 100 for a full shape.
    /// </summary>
    private static void Show(Scene scene, string name, Vector3 position, float yaw, Func<SceneObject, CharacterRig> build, string state, float normalizedTime, params (string Shape, float Weight)[] face)
    {
        var template = new Template(name, root => build(root));
        var rootObject = template.Instantiate(scene, position, Quat.Euler(0f, yaw, 0f));
        // Read from the instance, not from the builder's result, which belongs to the template.
        var rig = rootObject.GetComponent<CharacterRig>()!;
        rig.Animator.Play(state, 0, normalizedTime);
        // Zero speed holds the pose at the time Play was given.
        rig.Animator.Speed = 0f;
        foreach (var (shape, weight) in face)
        {
            rig.Face.SetBlendShapeWeight(shape, weight);
        }

        // Applied once after the loop, so shapes that work together, such as Angry and BrowsAngry,
        // are posed with all weights set.
        rig.FaceRig.Apply();
    }
}
