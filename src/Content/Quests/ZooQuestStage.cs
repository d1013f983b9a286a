using System.Numerics;
using Effects;
using GeneralTools;
using Interface;
using Quests;
using Veltrane.VR;
using Zoo.Content.Interaction;
using Zoo.Content.Items;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Quests;

/// <summary>
/// The quest props of the zoo, placed on the zoo's layout. The player may only stand in its cage (leaving it is a
/// death), so everything the first quest asks for is inside the cage: the lookout before the elephant's window in the
/// cage's +x wall, the trough button on that wall beside the window, and the hat socket of the
/// cage's test dummy when the scene gives one (else a scarecrow with a hat socket at the other front corner). The elephant's enclosure and its pool are areas on the elephant's own ground,
/// with three pool balls as tracked agents. Areas are checked by the distance check system the builder hands in
/// (one is added and bound when none is given); <see cref="MakePlayerAgent"/> lets the player's object count in them.
/// </summary>
public sealed class ZooQuestStage
{
    /// <summary>The lookout: the cage floor before the elephant's window in the +x wall, tall enough to count a climber on the wall.</summary>
    public static readonly Vector3 LookoutCentre = new(ZooLayout.HalfWidth - 0.9f, ZooLayout.WallHeight * 0.5f, ZooLayout.WindowCentreZ);

    public static readonly Vector3 LookoutSize = new(1.6f, ZooLayout.WallHeight, ZooLayout.WindowWidth + 0.6f);

    /// <summary>The elephant's ground (its zone of the layout up to a little over an elephant's height).</summary>
    public static readonly Vector3 EnclosureCentre = new(ZooLayout.ElephantZoneBox.Center.X, 2f, ZooLayout.ElephantZoneBox.Center.Z);

    public static readonly Vector3 EnclosureSize = new(ZooLayout.ElephantZoneBox.Size.X, 4f, ZooLayout.ElephantZoneBox.Size.Z);

    /// <summary>
    /// The elephant's pool: a shallow tub on the cage floor under the window's far end, where the elephant's ground
    /// reaches into the cage, so the player can lift the balls out by hand.
    /// </summary>
    public static readonly Vector3 PoolCentre = new(ZooLayout.HalfWidth - 0.5f, 0.3f, ZooLayout.WindowCentreZ + (ZooLayout.WindowWidth * 0.5f) + 0.7f);

    public static readonly Vector3 PoolSize = new(0.9f, 0.6f, 0.7f);

    /// <summary>Where the three balls float at the start.</summary>
    public static readonly Vector3[] PoolBallSpots =
    {
        PoolCentre + new Vector3(-0.2f, -0.18f, -0.15f),
        PoolCentre + new Vector3(0.2f, -0.18f, -0.15f),
        PoolCentre + new Vector3(0f, -0.18f, 0.17f),
    };

    /// <summary>
    /// The trough button: on the inner face of the cage's +x wall beside the window, at the avatar's eye height, so a
    /// player at the lookout who turns to the wall has it in front of the camera.
    /// </summary>
    public static readonly Vector3 TroughButtonPosition = new(ZooLayout.HalfWidth - 0.04f, 1.1f, ZooLayout.WindowCentreZ - (ZooLayout.WindowWidth * 0.5f) - 0.25f);

    /// <summary>The scarecrow stands in the other front corner of the cage, facing the cage's middle.</summary>
    public static readonly Vector3 ScarecrowPosition = new(-ZooLayout.HalfWidth + 1.1f, 0f, 1.3f);

    /// <summary>The centre of the scarecrow's head above its foot; the hat socket sits on top of it.</summary>
    public const float ScarecrowHeadHeight = 0.85f;

    public const float ScarecrowHeadRadius = 0.15f;

    private ZooQuestStage(ZooQuestAnchors anchors) => Anchors = anchors;

    public ZooQuestAnchors Anchors { get; }

    public DistanceCheckSystem DistanceChecks { get; private set; } = null!;

    /// <summary>The spot at the front bars the first task sends the player to.</summary>
    public DistanceCheckArea Lookout { get; private set; } = null!;

    public DistanceCheckArea Enclosure { get; private set; } = null!;

    public DistanceCheckArea Pool { get; private set; } = null!;

    public WorldButton TroughButton { get; private set; } = null!;

    /// <summary>The hat socket the socket task counts: the one given to <see cref="Build"/>, else the scarecrow's.</summary>
    public SocketBase HatSocket { get; private set; } = null!;

    /// <summary>The balls in the pool: the pool's balls once laid out (after the first frame), else the scene's own.</summary>
    public IReadOnlyList<SceneObject> PoolBalls => _placer != null ? _placer.Placed.Select(p => p.SceneObject).ToList() : _balls;

    private LooseItemsPlacer? _placer;
    private IReadOnlyList<SceneObject> _balls = Array.Empty<SceneObject>();

    /// <summary>
    /// Builds the props under <paramref name="parent"/> and points the scene's area notifications at them. With
    /// <paramref name="hatSocket"/> (a wearer already in the scene, named <paramref name="hatWearer"/>) no scarecrow is built.
    /// </summary>
    public static ZooQuestStage Build(Scene scene, SceneInstaller bindings, Transform? parent = null, SocketBase? hatSocket = null, string? hatWearer = null,
        DistanceCheckSystem? distanceChecks = null, PickupPooling? pickups = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(bindings);
        var root = scene.CreateObject("Quest props", parent);
        var stage = new ZooQuestStage(new ZooQuestAnchors());

        if (distanceChecks == null)
        {
            distanceChecks = bindings.Bind(scene.CreateObject("Distance checks", root.Transform).AddComponent<DistanceCheckSystem>());
        }

        stage.DistanceChecks = distanceChecks;
        bindings.Bind<IDistanceCheckEvents>(new DistanceCheckSystemEvents(distanceChecks));
        stage.Lookout = Area(scene, root, "Elephant lookout", AreaZoneKind.ElephantLookout, LookoutCentre, LookoutSize);
        stage.Enclosure = Area(scene, root, "Elephant enclosure", AreaZoneKind.ElephantZone, EnclosureCentre, EnclosureSize);
        stage.Pool = Area(scene, root, "Elephant pool", AreaZoneKind.ElephantPool, PoolCentre, PoolSize);
        stage.TroughButton = BuildTroughButton(scene, root.Transform);
        stage.HatSocket = hatSocket ?? BuildScarecrow(scene, root.Transform);

        BuildPool(scene, root.Transform);
        if (pickups != null)
        {
            // Pooled balls, laid out again in the pool whenever one goes back to its pool (the reset after a death).
            var placer = root.AddComponent<LooseItemsPlacer>();
            placer.pool = pickups;
            foreach (var spot in PoolBallSpots)
            {
                placer.items.Add((PickupKind.Ball, spot));
            }

            stage._placer = placer;
        }
        else
        {
            var balls = new List<SceneObject>();
            foreach (var spot in PoolBallSpots)
            {
                var ball = ZooPickupTemplates.PoolBall().Instantiate(scene, spot, Quaternion.Identity);
                ball.Name = $"Pool ball {balls.Count + 1}";
                balls.Add(ball);
            }

            stage._balls = balls;
        }

        var anchors = stage.Anchors;
        anchors.TroughButton = stage.TroughButton;
        anchors.HatSocket = stage.HatSocket;
        if (hatSocket != null && !string.IsNullOrWhiteSpace(hatWearer))
        {
            anchors.HatWearer = hatWearer;
        }
        anchors.Celebration = scene.CreateObject("Party banner", root.Transform);
        anchors.Celebration.SetActive(false);
        anchors.AreaMarker = scene.CreateObject("Elephant quest marker", root.Transform);
        return stage;
    }

    /// <summary>Makes the player's object a tracked agent of the player's kind.</summary>
    public static DistanceCheckAgent MakePlayerAgent(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var agent = player.GetComponent<DistanceCheckAgent>() ?? player.AddComponent<DistanceCheckAgent>();
        agent.agentType = CheckAgentKind.Player;
        return agent;
    }

    // A box area: its object's scale is the box's full size.
    private static DistanceCheckArea Area(Scene scene, SceneObject root, string name, AreaZoneType type, Vector3 centre, Vector3 size)
    {
        var obj = scene.CreateObject(name, root.Transform);
        obj.Transform.Position = centre;
        obj.Transform.LocalScale = size;
        var area = obj.AddComponent<DistanceCheckArea>();
        area.AreaFormType = AreaFormType.Box;
        area.AreaZoneType = type;
        return area;
    }

    /// <summary>The tub: blue water inside a low rim that keeps the balls in until a hand lifts them out.</summary>
    private static void BuildPool(Scene scene, Transform parent)
    {
        var water = ZooKit.Toon(new Color(0.35f, 0.62f, 0.9f), "Pool Water", 0.1f);
        var rim = ZooKit.Toon(new Color(0.85f, 0.85f, 0.8f), "Pool Rim");
        var floor = PoolCentre with { Y = 0f };
        ZooKit.Block(scene, "Pool water", floor + new Vector3(0f, 0.03f, 0f), new Vector3(PoolSize.X, 0.04f, PoolSize.Z), water, PhysicsLayers.Water, parent, collide: false);
        const float height = 0.16f;
        const float thickness = 0.05f;
        var half = PoolSize * 0.5f;
        ZooKit.Block(scene, "Pool rim", floor + new Vector3(0f, height * 0.5f, -half.Z), new Vector3(PoolSize.X, height, thickness), rim, PhysicsLayers.Default, parent);
        ZooKit.Block(scene, "Pool rim", floor + new Vector3(0f, height * 0.5f, half.Z), new Vector3(PoolSize.X, height, thickness), rim, PhysicsLayers.Default, parent);
        ZooKit.Block(scene, "Pool rim", floor + new Vector3(-half.X, height * 0.5f, 0f), new Vector3(thickness, height, PoolSize.Z), rim, PhysicsLayers.Default, parent);
    }

    /// <summary>A big red push button on a plate, its local +z facing into the cage (world -x); the hand's aim finds it on the UI layer.</summary>
    private static WorldButton BuildTroughButton(Scene scene, Transform parent)
    {
        var plate = ZooKit.Toon(new Color(0.85f, 0.85f, 0.8f), "Button Plate");
        var red = ZooKit.Toon(new Color(0.85f, 0.15f, 0.12f), "Button Red");
        var obj = scene.CreateObject("Trough button", parent);
        obj.Layer = PhysicsLayers.UI;
        obj.Transform.Position = TroughButtonPosition;
        obj.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.42f, 0.42f, 0.12f);
        collider.Center = new Vector3(0f, 0f, 0.04f);
        var outline = obj.AddComponent<OutlineRenderer>();
        outline.outlineColor = new Color(1f, 0.9f, 0.3f);
        outline.renderersToOutline.Add(Look(scene, obj.Transform, "Plate", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.04f), plate));
        outline.renderersToOutline.Add(Look(scene, obj.Transform, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.05f), new Vector3(0.26f, 0.05f, 0.26f), red,
            Quat.Euler(90f, 0f, 0f)));

        var label = scene.CreateObject("Label", obj.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.32f, 0.05f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "WATER";
        text.FontSize = 24;
        text.CharacterSize = 0.6f;
        text.Color = new Color(0.15f, 0.35f, 0.75f);

        var button = obj.AddComponent<WorldButton>();
        button._outline = outline;
        button._label = label;
        label.SetActive(false);
        return button;
    }

    /// <summary>A small scarecrow on a post with a sack head; the socket on its head takes hats and keeps what it takes.</summary>
    private static Socket BuildScarecrow(Scene scene, Transform parent)
    {
        var straw = ZooKit.Toon(new Color(0.9f, 0.78f, 0.4f), "Straw");
        var sack = ZooKit.Toon(new Color(0.78f, 0.66f, 0.48f), "Sack");
        var pole = ZooKit.Toon(new Color(0.5f, 0.35f, 0.2f), "Scarecrow Pole");
        var root = scene.CreateObject("Scarecrow", parent);
        root.Transform.Position = ScarecrowPosition;
        root.Transform.Rotation = Quat.Euler(0f, 60f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<SocketableParent>();
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.3f, 0.5f, 0.2f);
        body.Center = new Vector3(0f, 0.45f, 0f);
        var head = root.AddComponent<SphereCollider>();
        head.Radius = ScarecrowHeadRadius;
        head.Center = new Vector3(0f, ScarecrowHeadHeight, 0f);

        Look(scene, root.Transform, "Post", PrimitiveType.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.05f, 0.35f, 0.05f), pole);
        Look(scene, root.Transform, "Arms", PrimitiveType.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.04f, 0.32f, 0.04f), pole, Quat.Euler(0f, 0f, 90f));
        Look(scene, root.Transform, "Coat", PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.2f, 0.2f), straw);
        Look(scene, root.Transform, "Head", PrimitiveType.Sphere, new Vector3(0f, ScarecrowHeadHeight, 0f), new Vector3(ScarecrowHeadRadius * 2f), sack);

        var socketObject = scene.CreateObject("Hat Socket", root.Transform);
        socketObject.SetActive(false);
        socketObject.Transform.LocalPosition = new Vector3(0f, ScarecrowHeadHeight + ScarecrowHeadRadius - 0.03f, 0f);
        var detector = socketObject.AddComponent<SphereCollider>();
        detector.Radius = 0.45f;
        detector.IsTrigger = true;
        var socket = socketObject.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        socket._category = BitFlags.FromIndices((int)SocketCategory.Hat);
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;
        socket.OnValidate();
        socketObject.SetActive(true);
        return socket;
    }

    private static MeshRenderer Look(Scene scene, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var look = scene.CreateObject(name, parent);
        look.Transform.LocalPosition = position;
        look.Transform.LocalScale = scale;
        look.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
