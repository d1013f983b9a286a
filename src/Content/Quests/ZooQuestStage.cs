using GeneralTools;
using System.Numerics;
using Quests;
using Quests.StandIns;
using Zoo.Engine;

namespace Zoo.Content.Quests;

/// <summary>
/// The quest props of the zoo: the elephant's enclosure and pool as distance-check areas (checked by the scene's
/// distance check system, which is added when the scene has none), three pool balls as tracked agents, and, as
/// simple stand-ins until the interaction core lands, the trough button, the scarecrow's head socket and a hat.
/// <see cref="MakePlayerAgent"/> lets the player's object count in areas.
/// </summary>
public sealed class ZooQuestStage
{
    public static readonly Vector3 EnclosureCentre = new(0f, 0f, 12f);
    public static readonly Vector3 PoolCentre = new(5f, 0f, 14f);

    /// <summary>Full sizes of the two box areas around their centres.</summary>
    public static readonly Vector3 EnclosureSize = new(8f, 12f, 6f);
    public static readonly Vector3 PoolSize = new(4f, 3f, 4f);

    private ZooQuestStage(ZooQuestAnchors anchors) => Anchors = anchors;

    public ZooQuestAnchors Anchors { get; }

    public DistanceCheckSystem DistanceChecks { get; private set; } = null!;

    public DistanceCheckArea Enclosure { get; private set; } = null!;

    public DistanceCheckArea Pool { get; private set; } = null!;

    public SimpleWorldButton TroughButton { get; private set; } = null!;

    public SimpleQuestSocket ScarecrowHead { get; private set; } = null!;

    public SimpleSocketable Hat { get; private set; } = null!;

    public IReadOnlyList<SceneObject> PoolBalls { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>Builds the props under <paramref name="parent"/> and points the quest services' area checks at them.</summary>
    public static ZooQuestStage Build(Scene scene, QuestSceneServices services, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);
        var root = scene.CreateObject("Quest props", parent);
        var stage = new ZooQuestStage(new ZooQuestAnchors());

        stage.DistanceChecks = scene.FindObjectOfType<DistanceCheckSystem>(includeInactive: true)
            ?? scene.CreateObject("Distance checks", root.Transform).AddComponent<DistanceCheckSystem>();
        services.DistanceChecks = new DistanceCheckSystemEvents(stage.DistanceChecks);
        stage.Enclosure = Area(scene, root, "Elephant enclosure", ZooQuestKinds.ElephantArea, EnclosureCentre, EnclosureSize);
        stage.Pool = Area(scene, root, "Elephant pool", ZooQuestKinds.ElephantPool, PoolCentre, PoolSize);

        var button = scene.CreateObject("Trough button", root.Transform);
        button.Transform.Position = new Vector3(-3f, 1f, 10f);
        stage.TroughButton = button.AddComponent<SimpleWorldButton>();

        var scarecrow = scene.CreateObject("Scarecrow", root.Transform);
        scarecrow.Transform.Position = new Vector3(3f, 0f, 8f);
        var head = scene.CreateObject("Scarecrow head", scarecrow.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        stage.ScarecrowHead = head.AddComponent<SimpleQuestSocket>();

        var hat = scene.CreateObject("Hat", root.Transform);
        hat.Transform.Position = new Vector3(1f, 0.2f, 2f);
        stage.Hat = hat.AddComponent<SimpleSocketable>();
        stage.Hat.Category = SocketCategory.Hat;

        var balls = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var ball = scene.CreateObject($"Pool ball {i + 1}", root.Transform);
            ball.Transform.Position = PoolCentre + new Vector3(i - 1f, 0.2f, 0f);
            ball.AddComponent<DistanceCheckAgent>().agentType = ZooQuestKinds.PoolBall;
            balls.Add(ball);
        }

        stage.PoolBalls = balls;
        var anchors = stage.Anchors;
        anchors.TroughButton = stage.TroughButton;
        anchors.ScarecrowHead = stage.ScarecrowHead;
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
        agent.agentType = ZooQuestKinds.Player;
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
}
