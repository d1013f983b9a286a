using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Content.Definitions;
using Zoo.Content;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>The grabbable item templates the pools make, and the loose crates that thrown items knock over.</summary>
public static class ZooPickupTemplates
{
    private static readonly Lazy<Material> BananaMaterial = new(() => Material.Toon(new Color(0.98f, 0.85f, 0.2f), "Banana"));
    private static readonly Lazy<Material> AppleMaterial = new(() => Material.Toon(new Color(0.85f, 0.15f, 0.12f), "Apple"));
    private static readonly Lazy<Material> ToothMaterial = new(() => Material.Toon(new Color(0.97f, 0.96f, 0.9f), "Loose Tooth"));
    private static readonly Lazy<Material> ChickenMaterial = new(() => Material.Toon(new Color(0.98f, 0.86f, 0.25f), "Rubber Chicken"));
    private static readonly Lazy<Material> BeakMaterial = new(() => Material.Toon(new Color(0.95f, 0.45f, 0.1f), "Rubber Chicken Beak"));
    private static readonly Lazy<Material> CombMaterial = new(() => Material.Toon(new Color(0.9f, 0.12f, 0.1f), "Rubber Chicken Comb"));
    private static readonly Lazy<Material> ChromeMaterial = new(() => Material.Toon(new Color(0.78f, 0.8f, 0.84f), "Lighter"));
    private static readonly Lazy<Material> FlameMaterial = new(() => Material.Toon(new Color(1f, 0.62f, 0.12f), "Flame"));
    private static readonly Lazy<Material> PaperMaterial = new(() => Material.Toon(new Color(0.96f, 0.95f, 0.92f), "Cigarette"));
    private static readonly Lazy<Material> FilterMaterial = new(() => Material.Toon(new Color(0.85f, 0.55f, 0.25f), "Cigarette Filter"));
    private static readonly Lazy<Material> EightBallMaterial = new(() => Material.Toon(new Color(0.08f, 0.08f, 0.1f), "Fortune Ball"));
    private static readonly Lazy<Material> WindowMaterial = new(() => Material.Toon(new Color(0.15f, 0.2f, 0.6f), "Fortune Ball Window"));
    private static readonly Lazy<Material> GloveMaterial = new(() => Material.Toon(new Color(0.85f, 0.1f, 0.12f), "Boxing Glove"));
    private static readonly Lazy<Material> CuffMaterial = new(() => Material.Toon(new Color(0.96f, 0.96f, 0.96f), "Boxing Glove Cuff"));
    private static readonly Lazy<Material> PackMaterial = new(() => Material.Toon(new Color(0.75f, 0.1f, 0.1f), "Cigarette Pack"));
    private static readonly Lazy<Material> PackBandMaterial = new(() => Material.Toon(new Color(0.95f, 0.93f, 0.88f), "Cigarette Pack Band"));
    private static readonly Lazy<Mesh> ChickenBodyMesh = new(BuildChickenBody);
    private static readonly Lazy<Material> PoolBallMaterial = new(() => Material.Toon(new Color(0.95f, 0.35f, 0.3f), "Pool Ball"));
    private static readonly Lazy<Material> CrateMaterial = new(() => Material.Toon(new Color(0.72f, 0.5f, 0.28f), "Crate"));

    /// <summary>A banana: a small curved-looking capsule, light, thrown to knock characters out.</summary>
    public static Template Banana() => new("Banana", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Banana, FruitMass, SocketCategory.Food);

        // A capsule on its side rolls on and on from the least push: the drag and the resting rule let it settle.
        RestsWhereItLies(root.GetComponent<Rigidbody>()!);
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.05f;
        collider.Height = 0.26f;
        collider.Direction = CapsuleDirection.Z;
        Visual(root, PrimitiveType.Capsule, new Vector3(0.12f, 0.16f, 0.12f), Quat.Euler(90f, 0f, 0f), BananaMaterial.Value, pickup);

        // Held slanting forward from the palm, so most of the fruit shows beside the avatar. The throw spins it
        // about the hand's right, which keeps the part of its length that lies across the flight: held straight
        // across (0.26 m) it never passed the 0.29 m gaps between the bars, held at 45 degrees it is 0.21 m across.
        var grabPoint = root.Scene.CreateObject("Grab Point", root.Transform);
        grabPoint.Transform.LocalRotation = Quat.Euler(0f, 45f, 20f);
        var grip = root.GetComponent<GripFixed>()!;
        grip._grabPointLeft = grabPoint.Transform;
        grip._grabPointRight = grabPoint.Transform;
        root.Tag = ZooTags.HitSource;
        var banana = root.AddComponent<Veltrane.Zoo.Banana>();
        banana._layers = PhysicsLayers.Mask(PhysicsLayers.Ragdoll);
        banana._sound = Zoo.Content.Sounds.ItemSounds.Boing();
        Commented(root, VoicePrompt.GrabbedFruit);
    });

    /// <summary>An apple: a small ball.</summary>
    public static Template Apple() => new("Apple", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Apple, FruitMass, SocketCategory.Food);
        RestsWhereItLies(root.GetComponent<Rigidbody>()!);
        root.AddComponent<SphereCollider>().Radius = 0.07f;
        Visual(root, PrimitiveType.Sphere, new Vector3(0.14f), Quaternion.Identity, AppleMaterial.Value, pickup);
        root.Tag = ZooTags.HitSource;
        Commented(root, VoicePrompt.GrabbedFruit);
    });

    /// <summary>A knocked-out tooth: a tiny light block, dressed as the tooth it was when it leaves a mouth.</summary>
    public static Template Tooth() => new("Tooth", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Tooth, mass: 0.05f);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.012f, 0.014f, 0.008f);
        Visual(root, PrimitiveType.Cube, new Vector3(0.012f, 0.014f, 0.008f), Quaternion.Identity, ToothMaterial.Value, pickup);
        var dressing = root.AddComponent<Veltrane.Actors.ToothBreaked>();
        dressing._meshRenderer = root.GetComponentInChildren<MeshRenderer>();
        dressing._meshFilter = dressing._meshRenderer!.SceneObject.AddComponent<MeshFilter>();
        dressing._meshFilter.SharedMesh = dressing._meshRenderer.Mesh;
    });

    /// <summary>
    /// The squeaky rubber chicken, the first quest's reward: a yellow rubber body 32 cm long with a head, beak and comb;
    /// the body's blend shape "Squeeze" squashes it flat and wide. Light and soft: a knock of 0.5 or more squeezes it.
    /// </summary>
    public static Template RubberChicken() => new("Rubber Chicken", root =>
    {
        var pickup = BuildPickup(root, PickupKind.RubberChicken, mass: 0.15f);
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.06f;
        collider.Height = 0.32f;
        collider.Direction = CapsuleDirection.Z;

        var body = root.Scene.CreateObject("Body", root.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = ChickenBodyMesh.Value;
        skin.SharedMaterial = ChickenMaterial.Value;
        // The skinned body is outlined as drawn (squeezed by its shape, on the GPU), the rigid parts with it.
        var outline = OutlineRenderer.AddNecessaryComponent(root);
        outline.renderersToOutline.Add(skin);
        pickup._outlinable = outline;

        // The head rides on the squeezed body: it bobs with it only through the body it stands on.
        outline.renderersToOutline.Add(Part(root, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.07f, 0.1f), new Vector3(0.085f), ChickenMaterial.Value));
        outline.renderersToOutline.Add(Part(root, "Beak", PrimitiveType.Cube, new Vector3(0f, 0.065f, 0.155f), new Vector3(0.03f, 0.018f, 0.045f), BeakMaterial.Value));
        outline.renderersToOutline.Add(Part(root, "Comb", PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.1f), new Vector3(0.012f, 0.03f, 0.05f), CombMaterial.Value));
        TargetOutlines.Add(pickup, outline);

        var chicken = root.AddComponent<Veltrane.Zoo.RubberChicken>();
        chicken._pickup = pickup;
        chicken._skin = skin;
        chicken._audioClipNoise = ZooSounds.Squeak();
        chicken._audioClipInhale = ZooSounds.Inhale();
        chicken._volumeCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
        root.AddComponent<UseVoicelineTrigger>()._voicelineName = VoicePrompt.ChickenSqueezed;
    });

    /// <summary>The fortune ball's answers.</summary>
    public static readonly string[] FortuneAnswers =
    {
        "Yes", "No", "Ask again later", "Most likely", "Don't count on it", "Without a doubt", "Better not tell you now", "Outlook good", "Very doubtful",
    };

    /// <summary>
    /// The lighter: a chrome case 4 x 5.5 x 1.5 cm whose lid flips open on use; the open lid shows the flame, a trigger
    /// tagged "Fire" that lights a cigarette held into it.
    /// </summary>
    public static Template Zippo() => new("Zippo", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Zippo, mass: 0.06f);
        var size = new Vector3(0.04f, 0.04f, 0.015f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.04f, 0.055f, 0.015f);
        Visual(root, PrimitiveType.Cube, size, Quaternion.Identity, ChromeMaterial.Value, pickup);
        root.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0f, -0.0075f, 0f);

        // The lid turns about its hinge at the case's back top edge.
        var hinge = root.Scene.CreateObject("Lid Hinge", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.02f, 0.0125f, 0f);
        var lid = Part(hinge, "Lid", PrimitiveType.Cube, new Vector3(0.02f, 0.0075f, 0f), new Vector3(0.04f, 0.015f, 0.015f), ChromeMaterial.Value);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(lid);

        var flame = root.Scene.CreateObject("Flame", root.Transform);
        flame.Transform.LocalPosition = new Vector3(0.005f, 0.028f, 0f);
        flame.Tag = ZooTags.Fire;
        var trigger = flame.AddComponent<SphereCollider>();
        trigger.Radius = 0.02f;
        trigger.IsTrigger = true;
        Part(flame, "Flame Visual", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.012f, 0.024f, 0.012f), FlameMaterial.Value);
        flame.SetActive(false);

        var zippo = root.AddComponent<Veltrane.Zoo.Zippo>();
        zippo._pickup = pickup;
        zippo._headHinge = hinge.Transform;
        zippo._headCloseRotation = Vector3.Zero;
        zippo._headOpenRotation = new Vector3(0f, 0f, 130f);
        zippo._fireTrigger = flame;
        zippo._openSound = ZooSounds.Click();
        zippo._closeSound = ZooSounds.Click();
        zippo._fireLoopSound = ZooSounds.Flame();
    });

    /// <summary>A cigarette, 8 cm long: it fits a character's mouth and lights in a flame.</summary>
    public static Template Cigarette() => new("Cigarette", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Cigarette, mass: 0.01f, SocketCategory.Mouth);
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.005f;
        collider.Height = 0.08f;
        collider.Direction = CapsuleDirection.Z;
        Visual(root, PrimitiveType.Cylinder, new Vector3(0.009f, 0.03f, 0.009f), Quat.Euler(90f, 0f, 0f), PaperMaterial.Value, pickup);
        root.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        Part(root, "Filter", PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.03f), new Vector3(0.0092f, 0.01f, 0.0092f), FilterMaterial.Value)
            .Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var tip = root.Scene.CreateObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.04f);
        var cigarette = root.AddComponent<Veltrane.Zoo.Cigarette>();
        cigarette._socketable = root.GetComponent<Socketable>();
        cigarette._tabakTransform = tip.Transform;
    });

    /// <summary>
    /// The cigarette pack, 5.5 x 8.5 x 2.2 cm: a use flips its cap back and a cigarette rises out of it; the next use
    /// hands a cigarette from the pool and shuts the pack. A cigarette standing out of the open pack can be pulled too.
    /// </summary>
    public static Template CigaPack() => new("Cigarette Pack", root =>
    {
        var pickup = BuildPickup(root, PickupKind.CigaPack, mass: 0.03f);
        var body = new Vector3(0.055f, 0.07f, 0.022f);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.055f, 0.085f, 0.022f);
        Visual(root, PrimitiveType.Cube, body, Quaternion.Identity, PackMaterial.Value, pickup);
        root.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0f, -0.0075f, 0f);
        Part(root, "Band", PrimitiveType.Cube, new Vector3(0f, -0.01f, 0f), new Vector3(0.056f, 0.02f, 0.0225f), PackBandMaterial.Value);

        // The cap turns back about its hinge on the pack's back top edge.
        var hinge = root.Scene.CreateObject("Cap Hinge", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.0275f, -0.011f);
        var cap = Part(hinge, "Cap", PrimitiveType.Cube, new Vector3(0f, 0.0075f, 0.011f), new Vector3(0.055f, 0.015f, 0.022f), PackMaterial.Value);
        root.GetComponent<OutlineRenderer>()!.renderersToOutline.Add(cap);

        // The cigarette that rises out of the open pack: inside, standing 3 cm out, pulled 11 cm out.
        var preview = root.Scene.CreateObject("Cigarette Preview", root.Transform);
        preview.Transform.LocalPosition = new Vector3(0.012f, 0f, 0f);
        Part(preview, "Paper", PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.009f, 0.03f, 0.009f), PaperMaterial.Value);
        Part(preview, "Filter", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.0092f, 0.01f, 0.0092f), FilterMaterial.Value);
        var cigaGrip = preview.AddComponent<GripFixed>();
        cigaGrip.Pickup = pickup;
        preview.SetActive(false);

        var pack = root.AddComponent<Veltrane.Zoo.CigaPack>();
        pack._pickup = pickup;
        pack._mainGrip = pickup.MainGrip;
        pack._cigaGrip = cigaGrip;
        pack._cigaPackCap = hinge.Transform;
        pack._capCloseRotation = Vector3.Zero;
        pack._capOpenRotation = new Vector3(-110f, 0f, 0f);
        pack._cigaPreview = preview.Transform;
        pack._cigaPreviewClosePosition = new Vector3(0.012f, 0f, 0f);
        pack._cigaPreviewOpenPosition = new Vector3(0.012f, 0.03f, 0f);
        pack._cigaPreviewExtraPosition = new Vector3(0.012f, 0.14f, 0f);
        pack._cigaType = new PickupTypes(PickupKind.Cigarette);
    });

    /// <summary>The fortune ball: a black ball 12 cm across with a window that shows an answer when used in the right hand.</summary>
    public static Template MagicBall() => new("Magic Ball", root =>
    {
        var pickup = BuildPickup(root, PickupKind.MagicBall, mass: 0.3f);
        RestsWhereItLies(root.GetComponent<Rigidbody>()!);
        root.AddComponent<SphereCollider>().Radius = 0.06f;
        Visual(root, PrimitiveType.Sphere, new Vector3(0.12f), Quaternion.Identity, EightBallMaterial.Value, pickup);
        Part(root, "Window", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.055f), new Vector3(0.06f, 0.004f, 0.06f), WindowMaterial.Value)
            .Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var label = root.Scene.CreateObject("Answer", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, 0.062f);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 0.0025f;
        text.FontSize = 20;
        var ball = root.AddComponent<Veltrane.Zoo.MagicBall>();
        ball._pickup = pickup;
        ball._text = text;
        ball._textTemplate = "{0}";
        ball._textVariants.AddRange(FortuneAnswers);
        ball._sound = ZooSounds.Chime();
    });

    /// <summary>
    /// A boxing glove, 0.5 kg: a padded red fist with a white cuff and the thumb on the right; the left hand takes it
    /// mirrored, thumb on the left. It punches through the player's ordinary melee, hard enough to knock out.
    /// </summary>
    public static Template BoxingGloves() => new("Boxing Gloves", root =>
    {
        var pickup = BuildPickup(root, PickupKind.BoxingGloves, mass: 0.5f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.12f, 0.12f, 0.2f);
        root.AddComponent<Veltrane.Zoo.Actors.KnockoutItem>();

        var model = root.Scene.CreateObject("Model", root.Transform);
        var fist = Part(model, "Fist", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.03f), new Vector3(0.12f, 0.12f, 0.15f), GloveMaterial.Value);
        var thumb = Part(model, "Thumb", PrimitiveType.Sphere, new Vector3(0.055f, 0.01f, 0.02f), new Vector3(0.045f, 0.05f, 0.08f), GloveMaterial.Value);
        var cuff = Part(model, "Cuff", PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.07f), new Vector3(0.1f, 0.03f, 0.1f), CuffMaterial.Value);
        cuff.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var outline = root.AddComponent<OutlineRenderer>();
        outline.renderersToOutline.AddRange(new[] { fist, thumb, cuff });
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }


        var right = root.Scene.CreateObject("Right Hand Pose", root.Transform);
        var left = root.Scene.CreateObject("Left Hand Pose", root.Transform);
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var mirroring = root.AddComponent<Veltrane.Zoo.PickupMirroring>();
        mirroring._pickup = pickup;
        mirroring._root = model.Transform;
        mirroring._right = right.Transform;
        mirroring._left = left.Transform;
        root.AddComponent<Veltrane.Zoo.BoxingGloves>()._pickup = pickup;
    });

    /// <summary>Bystanders comment on the grab: the item's own line, or now and then a plain "Grabbed".</summary>
    private static void Commented(SceneObject root, VoicePrompt prompt)
    {
        var trigger = root.AddComponent<PickupVoicelineTrigger>();
        trigger._pickup = root.GetComponent<GripFixed>();
        trigger._voicelineName = prompt;
    }

    /// <summary>
    /// A rubber ball of the elephant's pool: light and bouncy, and a tracked agent of the pool-ball kind, so the pool
    /// area notices it leave.
    /// </summary>
    public static Template PoolBall() => new("Pool Ball", root =>
    {
        var pickup = BuildPickup(root, PickupKind.Ball, mass: 0.15f);
        RestsWhereItLies(root.GetComponent<Rigidbody>()!);
        root.AddComponent<SphereCollider>().Radius = PoolBallRadius;
        Visual(root, PrimitiveType.Sphere, new Vector3(PoolBallRadius * 2f), Quaternion.Identity, PoolBallMaterial.Value, pickup);
        root.AddComponent<DistanceCheckAgent>().agentType = CheckAgentKind.PoolBall;

        // A thrown ball is a hit: it clangs on the bars (the bait quest's noise) and strikes whom it meets.
        root.Tag = ZooTags.HitSource;
    });

    public const float PoolBallRadius = 0.1f;

    /// <summary>Every pooled pickup template of the zoo.</summary>
    public static IEnumerable<Template> All() => new[] { Banana(), Apple(), Tooth(), RubberChicken(), Zippo(), Cigarette(), CigaPack(), MagicBall(), BoxingGloves(), PoolBall() };

    /// <summary>A wooden crate that physics pushes around: the target of throws.</summary>
    public static Template Crate(float size = 0.6f, float mass = 0.8f) => new("Crate", root =>
    {
        root.Layer = PhysicsLayers.Default;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        root.AddComponent<BoxCollider>().Size = new Vector3(size);

        // A crate on the body knocks a character out, not only one on the head.
        root.AddComponent<Veltrane.Zoo.Actors.KnockoutItem>();
        var visual = root.Scene.CreateObject("Visual", root.Transform);
        visual.Transform.LocalScale = new Vector3(size);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        renderer.SharedMaterial = CrateMaterial.Value;
    });

    /// <summary>
    /// Round fruit has no rolling resistance in the physics engine, so left alone it creeps and turns for ever.
    /// These bodies (not the world) get a rolling drag and fall asleep below 0.2 m/s and 0.2 rad/s.
    /// </summary>
    private static void RestsWhereItLies(Rigidbody body)
    {
        body.AngularDrag = FruitAngularDrag;
        body.SleepThreshold = FruitSleepThreshold;
    }

    /// <summary>
    /// A fruit's mass, kilograms. The throw's impulse is the same for every item, so this sets how fast a fruit
    /// leaves the hand: about 25 m/s, which reaches a face the dot is on from a few metres before gravity drops it
    /// below the chin (at 1 kg it left at 10 m/s and fell 0.3-0.4 m over the 3 m to a character's head).
    /// </summary>
    public const float FruitMass = 0.4f;

    private const float FruitAngularDrag = 2.5f;
    private const float FellThroughTheFloor = -1f;
    private const float FruitSleepThreshold = 0.02f;

    internal static Pickup BuildPickup(SceneObject root, PickupKind kind, float mass, SocketCategory category = SocketCategory.Default)
    {
        root.Layer = PhysicsLayers.Pickup;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = 0.05f;
        body.UseContinuousCollision = true;
        var grip = root.AddComponent<GripFixed>();
        var pickup = root.AddComponent<Pickup>();
        pickup.pickupType = kind;
        pickup.IsAttractable = true;
        pickup._isAutoRespawnable = true;

        // The zoo's floors lie at height 0: only an item that has fallen through them goes back to its spot.
        // (At the default height every item resting on the cage floor was put back every few seconds.)
        pickup._respawnHeight = FellThroughTheFloor;
        pickup._mainGrip = grip;
        grip.Pickup = pickup;
        // Hands and mouths take the item through its socketable (the fruit as food). It has no auto-attach distance:
        // a socket takes it when the player lets go of it there (the trunk, a monkey's or a visitor's open hand).
        var socketable = root.AddComponent<Socketable>();
        socketable._category = category;
        socketable._pickup = pickup;
        socketable._socketAttachPoint = Wearables.AttachPoint(root, Vector3.Zero);
        var item = root.AddComponent<PickupPoolingItem>();
        item._itemType = pickup.pickupType;
        item._pickup = pickup;
        item._socketable = socketable;
        // Characters look at the items (the one the player grabs above all).
        root.AddComponent<Veltrane.Actors.EyeTarget>()._eyeTargetType = EyeTargetType.Pickup;
        return pickup;
    }

    // The chicken's body: an egg of 0.12 x 0.1 x 0.24 m, with "Squeeze" flattening it to 45 % of its height and widening it.
    private static Mesh BuildChickenBody()
    {
        var sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        var size = new Vector3(0.12f, 0.1f, 0.24f);
        var source = sphere.Vertices;
        var vertices = new Vector3[source.Length];
        var squeeze = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var v = source[i] * size;
            vertices[i] = v;
            squeeze[i] = new Vector3(v.X * 0.35f, -v.Y * 0.55f, v.Z * 0.08f);
        }

        var mesh = new Mesh("Rubber Chicken Body")
        {
            Vertices = vertices,
            Normals = sphere.Normals,
            Uv = sphere.Uv,
        };
        mesh.SetTriangles(sphere.Triangles, 0);
        mesh.AddBlendShapeFrame("Squeeze", 100f, squeeze);
        mesh.RecalculateBounds();
        return mesh;
    }

    internal static MeshRenderer Part(SceneObject parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        return renderer;
    }

    internal static void Visual(SceneObject root, PrimitiveType type, Vector3 scale, Quaternion rotation, Material material, Pickup pickup)
    {
        var visual = root.Scene.CreateObject("Visual", root.Transform);
        visual.Transform.LocalScale = scale;
        visual.Transform.LocalRotation = rotation;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        var outline = root.AddComponent<OutlineRenderer>();
        outline.renderersToOutline.Add(renderer);
        pickup._outlinable = outline;
        if (pickup._outlinable != null)
        {
            TargetOutlines.Add(pickup, pickup._outlinable);
        }

    }
}
