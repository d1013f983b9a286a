/*
 * Assembles a demonstration stage entirely in code. Build places the camera, light, ground and
 * wall, then calls one helper per effect, while Box, Ball and Item create the simple shapes.
 * Objects whose components need several fields set are switched off first, filled in, and switched
 * on last, so the components never become active half configured. The injection context and its
 * installer come before the shine effects, because Shine binds the manager before any shine
 * renderer is created.
 */
using System.Numerics;
using Effects;
using Veltrane.Batcher;
using Veltrane.Lumrik;
using Veltrane.TexturePainter;
using Veltrane.TexturePainter.Example;
using VLQ.UltimateMWToon;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Effects;

/// <summary>
/// The rendering library on one stage: three items half behind a wall outlined Always, Default and
/// BehindObjects, a tinted item, a shining item, a wall the mouse paints (with its coverage), a water stream,
/// toon materials, and props drawn by a merged and an instanced batch group.
/// </summary>
public static class RenderShowcaseScene
{
    public const string Name = "RenderShowcase";

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 3.2f, -8.5f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 1.5f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        // A centre at -0.05 with a thickness of 0.1 puts the top face at height 0, the level the
        // other objects are placed against.
        Box(scene, "Ground", new Vector3(0f, -0.05f, 2f), new Vector3(16f, 0.1f, 12f), ZooKit.Toon(new Color(0.45f, 0.62f, 0.38f), "Showcase Ground"));
        Box(scene, "Wall", new Vector3(0f, 0.6f, 0f), new Vector3(6f, 1.2f, 0.2f), ZooKit.Toon(new Color(0.75f, 0.68f, 0.58f), "Showcase Wall"));

        // The line of sight from the camera over the wall's back edge passes z 0.8 at a height of
        // about 1.04, practically the items' centre, so roughly the lower half is hidden. Moving
        // the camera, the wall or the items upsets this comparison of the three modes.
        Item(scene, "Always", new Vector3(-2f, 1.05f, 0.8f), PrimitiveType.Sphere, new Color(0.9f, 0.3f, 0.25f), VisibilityMode.Always, new Color(1f, 1f, 0.2f));
        Item(scene, "Default", new Vector3(0f, 1.05f, 0.8f), PrimitiveType.Cube, new Color(0.3f, 0.5f, 0.9f), VisibilityMode.Default, new Color(0.2f, 1f, 0.3f));
        Item(scene, "BehindObjects", new Vector3(2f, 1.05f, 0.8f), PrimitiveType.Capsule, new Color(0.8f, 0.5f, 0.9f), VisibilityMode.BehindObjects, new Color(1f, 0.3f, 0.9f));
        // Reuses Item for its mesh and automatic activation, then turns the outline off, so the
        // mode and outline colour passed here do not matter.
        var tinted = Item(scene, "Tinted", new Vector3(-3.6f, 0.5f, -1.2f), PrimitiveType.Cylinder, new Color(0.85f, 0.85f, 0.85f), VisibilityMode.Default, Color.White);
        tinted.useOutline = false;
        tinted.useTint = true;
        tinted.tintColor = new Color(1f, 0.2f, 0.2f, 0.5f);

        var context = scene.CreateObject("Scene Context");
        context.AddComponent<SceneContext>();
        Shine(scene, context.AddComponent<SceneInstaller>());
        SkinnedCharacter(scene);
        PaintWall(scene);
        Water(scene);
        Props(scene);
        ToonBalls(scene);
    }

    /// <summary>
    /// Binds the manager first and only then builds the item that shines. The same binding is in
    /// place when SkinnedCharacter adds its own shine renderer later.
    /// </summary>
    private static void Shine(Scene scene, SceneInstaller bindings)
    {
        bindings.Bind(scene.CreateObject("Shine Manager").AddComponent<ShineManager>());
        var item = scene.CreateObject("Shining Banana");
        item.Transform.Position = new Vector3(3.4f, 0.45f, -1.6f);
        item.Transform.Rotation = Quat.Euler(0f, 0f, 70f);
        item.SetActive(false);
        // The mesh sits on a child so that its uneven scale does not affect the parent, which
        // carries the shine component.
        var look = scene.CreateObject("Visual", item.Transform);
        look.Transform.LocalScale = new Vector3(0.3f, 0.45f, 0.3f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Capsule);
        r.SharedMaterial = ZooKit.Toon(new Color(0.98f, 0.85f, 0.2f), "Showcase Banana");
        var shine = item.AddComponent<ShineOutlineRenderer>();
        shine.quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        shine.shineMaterial = new Material("Zoo/Shine") { Name = "Shine" };
        shine.outlineColor = new Color(1f, 0.95f, 0.6f);
        shine.outlineWidth = 0.8f;
        shine.additionalPulseWidth = 1.2f;
        // The callback configures the dust object it is handed. With no steady rate, no looping
        // and one burst at time 0, each play gives 24 specks and then ends; world space leaves
        // them where they were emitted if the object moves.
        shine.dust = new Template("Dust", root =>
        {
            var ps = root.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.RateOverTime = 0;
            ps.Bursts.Add(new ParticleBurst(0f, 24));
            ps.StartLifetime = (0.4f, 0.9f);
            ps.StartSpeed = (0.2f, 0.6f);
            ps.StartSize = (0.03f, 0.07f);
            ps.StartColor = (new Color(1f, 1f, 0.8f), new Color(1f, 0.9f, 0.4f));
            ps.SimulationSpace = ParticleSimulationSpace.World;
        });
        item.AddComponent<ShineShowcaseDriver>().shine = shine;
        item.SetActive(true);
    }

    // A visitor beside the wall, outlined in orange through everything and glinting: both follow its skin as its
    // arms wave and its face (blend shapes on the GPU) smiles and speaks.
    private static void SkinnedCharacter(Scene scene)
    {
        var root = scene.CreateObject("Outlined Visitor");
        root.SetActive(false);
        root.Transform.Position = new Vector3(4.3f, 0f, 0.6f);
        root.Transform.Rotation = Quat.Euler(0f, 200f, 0f);
        var rig = Rigs.HumanRig.Build(root, Rigs.HumanLook.Visitor);
        // The Animator is off so that it does not pose the bones handed to the driver below. It is
        // still used to look those bones up.
        rig.Animator.Enabled = false;
        var outline = root.AddComponent<OutlineRendererAlternative>();
        outline.outlineColor = new Color(1f, 0.55f, 0.1f);
        outline.outlineVisibilityMode = VisibilityMode.Always;
        outline.autoActivateOnStart = true;
        // The shine goes on the object that holds the body's skin, while the outline sits on the
        // root. The rig must have a body renderer, since the ! checks nothing at run time.
        var shine = rig.BodyRenderer!.SceneObject.AddComponent<ShineOutlineRenderer>();
        shine.quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        shine.shineMaterial = new Material("Zoo/Shine") { Name = "Visitor Shine" };
        shine.outlineColor = new Color(1f, 0.95f, 0.6f);
        shine.outlineWidth = 0.8f;
        shine.additionalPulseWidth = 1.2f;
        var driver = root.AddComponent<SkinnedShowcaseDriver>();
        driver.face = rig.Face;
        var glint = root.AddComponent<ShineShowcaseDriver>();
        glint.shine = shine;
        glint.Interval = 3f;
        foreach (var bone in new[] { Zoo.Engine.Animation.HumanBone.LeftUpperArm, Zoo.Engine.Animation.HumanBone.RightLowerArm })
        {
            driver.bones.Add(rig.Animator.GetBoneTransform(bone)!);
        }

        root.SetActive(true);
    }

    private static void PaintWall(Scene scene)
    {
        var wall = scene.CreateObject("Paint Wall");
        wall.Transform.Position = new Vector3(4.6f, 1.4f, 1.2f);
        wall.Transform.Rotation = Quat.Euler(0f, 35f, 0f);
        wall.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        wall.SetActive(false);
        var r = wall.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        r.SharedMaterial = new Material(Shader.Unlit, "Paint Wall");
        // The size is in local units, so the wall's scale of 2.4 makes it cover the quad exactly,
        // with a thickness of 0.02.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.02f);
        var canvas = wall.AddComponent<ShowcaseCanvas>();
        // Switched on before the label is created, because CoverageDisplay reads the canvas's
        // paint texture once, in its OnStart.
        wall.SetActive(true);

        var brush = scene.CreateObject("Mouse Brush");
        brush.SetActive(false);
        brush.AddComponent<MouseBrush>();
        var painter = brush.AddComponent<TestBrush>();
        painter.paintMaterial = new Material(PaintPrograms.BrushShader) { Name = "Brush" };
        painter.color = new Color(1f, 0.25f, 0.2f);
        painter.brushSize = 0.05f;
        painter.brushSegmentLengthLimit = 0.2f;
        // The wall stands about 11 units from the camera, where MouseBrush places the brush, so 30
        // reaches it with room to spare.
        painter.drawDistance = 30f;
        brush.SetActive(true);

        var label = scene.CreateObject("Coverage", wall.Transform);
        // The offset is scaled by the wall: 0.62 * 2.4 is about 1.49 above its centre, or 0.29
        // above its top edge. The small negative z keeps the text just in front of the surface.
        label.Transform.LocalPosition = new Vector3(0f, 0.62f, -0.05f);
        var text = label.AddComponent<TextMesh>();
        text.Color = Color.Black;
        text.FontSize = 24;
        text.CharacterSize = 1.4f;
        label.AddComponent<CoverageDisplay>().canvas = canvas;
    }

    private static void Water(Scene scene)
    {
        var tap = scene.CreateObject("Water Tap");
        tap.Transform.Position = new Vector3(-4.4f, 2.2f, 1.4f);
        tap.Transform.Rotation = Quat.Euler(20f, 60f, 0f);
        Box(scene, "Tap Pipe", new Vector3(-4.55f, 2.2f, 1.3f), new Vector3(0.3f, 0.16f, 0.16f), ZooKit.Toon(new Color(0.5f, 0.5f, 0.55f), "Pipe"));
        tap.SetActive(false);
        var flow = tap.AddComponent<WaterFlow>();
        flow.shape = new ShapeData();
        flow.maxParticles = 40;
        flow.flowForce = 2.2f;
        flow.flowSize = 0.07f;
        flow.twist = 3f;
        flow.targetAmount = 1f;
        flow.useInnerMesh = false;
        flow.material = MWToonMaterial.Create(new Color(0.35f, 0.65f, 1f, 0.75f), "Water").SourceMaterial;
        var splash = scene.CreateObject("Splash");
        var ps = splash.AddComponent<ParticleSystem>();
        // Does not start by itself; the system is handed to the flow as its hit effect below.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 40;
        ps.StartLifetime = (0.3f, 0.6f);
        ps.StartSpeed = (0.8f, 1.6f);
        ps.StartSize = (0.05f, 0.1f);
        ps.GravityModifier = 1f;
        ps.StartColor = (new Color(0.7f, 0.85f, 1f), new Color(0.9f, 0.95f, 1f));
        ps.SimulationSpace = ParticleSimulationSpace.World;
        flow.hitFx = ps;
        // The driver gets the flow while the tap is still off, so both components become active
        // together with their fields set.
        tap.AddComponent<ValveDriver>().flow = flow;
        tap.SetActive(true);
    }

    /// <summary>
    /// Builds the two batch groups. In each, the group object and its members use the same material
    /// instance, and the group exists before its members because each member stores a reference to
    /// it.
    /// </summary>
    private static void Props(Scene scene)
    {
        var fence = ZooKit.Toon(new Color(0.6f, 0.45f, 0.3f), "Showcase Fence");
        var posts = scene.CreateObject("Fence (merged)");
        posts.AddComponent<MeshRenderer>().SharedMaterial = fence;
        var merged = posts.AddComponent<BatchGroup>();
        for (var i = 0; i < 14; i++)
        {
            var post = Box(scene, "Post " + i, new Vector3(-6.5f + i, 0.5f, 5f), new Vector3(0.15f, 1f, 0.15f), fence);
            post.SceneObject.AddComponent<BatchableBehaviour>().group = merged;
        }

        // The posts stand one unit apart from -6.5 to 6.5, and the rail's 13.2 spans -6.6 to 6.6,
        // just past the outer posts. A change to the number of posts needs a new rail length.
        var rail = Box(scene, "Rail", new Vector3(0f, 0.8f, 5f), new Vector3(13.2f, 0.08f, 0.08f), fence);
        rail.SceneObject.AddComponent<BatchableBehaviour>().group = merged;

        var crate = ZooKit.Toon(new Color(0.9f, 0.9f, 0.9f), "Showcase Crate");
        var crates = scene.CreateObject("Crates (instanced)");
        crates.AddComponent<MeshRenderer>().SharedMaterial = crate;
        var instanced = crates.AddComponent<BatchInstancingGroup>();
        for (var i = 0; i < 12; i++)
        {
            // Six columns and two rows: the remainder picks the column and the integer division
            // the row, so crate 7 is column 1, row 1, at x -5.2 and y 0.9. With a size of 0.55 the
            // gaps are 0.25 sideways and 0.05 upwards.
            var c = Box(scene, "Crate " + i, new Vector3(-6f + (i % 6) * 0.8f, 0.3f + (i / 6) * 0.6f, 3.4f), new Vector3(0.55f), crate);
            c.SceneObject.AddComponent<BatchableInstancingBehaviour>().group = instanced;
        }

        // Overwrites the colour of each initialized element every frame. With twelve elements
        // neighbours are a twelfth of the hue circle apart, and a full cycle takes ten seconds.
        crates.AddComponent<InstancedTintCycler>().group = instanced;
    }

    private static void ToonBalls(Scene scene)
    {
        var ramp = MWToonMaterial.Create(new Color(1f, 1f, 1f), "Ramp Ball");
        ramp.EnableLightRamp = true;
        // Some colour components lie outside 0 to 1, such as -0.3 and 1.2, so clamping them would
        // change the ramp. The four positions run in ascending order.
        ramp.LightRamp = new MWLightRamp(new Color(-0.3f, -0.2f, 0.2f), new Color(0.1f, 0.1f, 0.8f), new Color(0.9f, 0.4f, 0.2f), new Color(1.2f, 1f, 0.4f),
            0f, 0.25f, 0.55f, 0.85f);
        var rim = MWToonMaterial.Create(new Color(0.2f, 0.6f, 0.4f), "Rim Ball");
        rim.EnableFresnel = true;
        rim.FresnelColor = new Color(1f, 1f, 0.6f);
        rim.FresnelOpacity = 1f;
        rim.EmissiveColor = new Color(0.1f, 0.3f, 0.1f);
        Ball(scene, "Ramp Ball", new Vector3(1.2f, 0.4f, -2.2f), ramp.SourceMaterial);
        Ball(scene, "Rim Ball", new Vector3(-1.2f, 0.4f, -2.2f), rim.SourceMaterial);
    }

    /// <summary>
    /// A sphere scaled to 0.8 has a radius of 0.4, so the height of 0.4 given by both callers rests
    /// it on the ground.
    /// </summary>
    private static void Ball(Scene scene, string name, Vector3 position, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(0.8f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Spinner and outline go on the parent and the scaled mesh on a child. The renderer is
    /// returned so that the caller can still adjust it, as Build does for the tinted item.
    /// </summary>
    private static OutlineRenderer Item(Scene scene, string name, Vector3 position, PrimitiveType type, Color color, VisibilityMode mode, Color outline)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var visual = scene.CreateObject("Visual", obj.Transform);
        visual.Transform.LocalScale = new Vector3(0.8f);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        r.SharedMaterial = ZooKit.Toon(color, name);
        obj.AddComponent<Spinner>();
        var o = obj.AddComponent<OutlineRenderer>();
        o.outlineVisibilityMode = mode;
        o.outlineColor = outline;
        o.outlineWidth = 1.5f;
        o.autoActivateOnStart = true;
        return o;
    }

    /// <summary>
    /// Scales a unit cube, so size is the full extent and position the centre: a box standing on
    /// the ground needs a y of half its height. Props uses the returned renderer to reach the
    /// object and add it to a batch.
    /// </summary>
    private static MeshRenderer Box(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        r.SharedMaterial = material;
        return r;
    }
}
