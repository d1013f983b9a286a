using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.VR;
using Zoo.Content.Actors;
using Zoo.Content.Props;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo's quest layer as one addition to the zoo scene (after the socket props, whose test dummy then wears the
/// socket task's hat) and the elephant, who speaks them in the label above its head: the elephant's quests with their
/// props, a HUD canvas of its own with the objective bar along the top edge, a sandy patch on the lookout the first task sends the player to, the guide arrow over
/// each task's target, and the player's distance-check
/// agent of the player's kind.
/// </summary>
public static class ZooSceneQuests
{
    /// <summary>The objective bar along the top edge, in reference pixels (1280x720).</summary>
    public static readonly Vector2 ObjectiveBarSize = new(900, 40);

    /// <summary>The lookout's sign floats a little above the avatar's head.</summary>
    public const float MarkerHeight = 1.9f;

    public static ZooQuestLayer Add(Scene scene, ZooSceneInstaller zoo, ZooSocketProps.Parts props, ZooElephant.Parts elephant, IActorSpawnEvents? spawnEvents = null, PickupPooling? pickups = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(zoo);
        ArgumentNullException.ThrowIfNull(props);
        ArgumentNullException.ThrowIfNull(elephant);
        var hud = SceneKit.AddCanvas(scene, "Quest HUD", 1);

        // The test dummy in the cage takes the socket task's hat; the elephant's label pops in and out with its briefings.
        var wearer = props.Dummy.HatSocket;
        // The guide arrow over each task's target, measured from the player's hand.
        var attractor = zoo.Player.GetComponentInChildren<NonVrHandAttractor>(includeInactive: true);
        var guide = ZooGuideArrow.Build(scene, attractor);
        var layer = ZooQuestLayer.Build(scene, zoo, speechBubble: elephant.SpeechLabel, hatSocket: wearer,
            hatWearer: props.Dummy.Root.Name.ToLowerInvariant(), distanceChecks: zoo.DistanceChecks, spawnEvents: spawnEvents, pickups: pickups,
            elephantHead: elephant.Elephant.GetComponent<Veltrane.Actors.BodyReferencesModule>(), targeter: guide);

        // The top bar: the current objective, the quest's completion and the elephant's sleep countdown.
        var bar = SceneKit.AddPanel(scene, "Objective bar", hud.Transform, new Vector2(0.5f, 1f), new Vector2(0, -8), ObjectiveBarSize,
            new Color(0.12f, 0.16f, 0.2f, 0.8f), 14);
        bar.RaycastTarget = false;
        var objective = SceneKit.AddText(scene, "Text", bar.Transform, string.Empty, 20, new Color(1f, 0.95f, 0.75f));
        objective.RectTransform.OffsetMin = new Vector2(16, 4);
        objective.RectTransform.OffsetMax = new Vector2(-16, -4);
        var objectiveLabel = hud.SceneObject.AddComponent<UIQuestTextLabel>();
        objectiveLabel.Label = objective;
        objectiveLabel.Panel = bar.SceneObject;
        objectiveLabel.Text = string.Empty;
        var objectives = hud.SceneObject.AddComponent<QuestObjectiveListener>();
        objectives.TextLabel = objectiveLabel;
        objectives.CompleteText = "Quest complete! Press Q to claim the elephant's present.";
        objectives.AvailableText = "The elephant is awake again.";

        var floor = Material.Toon(new Color(0.86f, 0.74f, 0.5f), "Lookout floor");
        floor.SetFloat("_Rim", 0);
        var size = ZooQuestStage.LookoutSize;
        var centre = ZooQuestStage.LookoutCentre;
        SceneKit.AddPrimitive(scene, "Lookout floor", PrimitiveType.Cube, new Vector3(centre.X, 0.03f, centre.Z), new Vector3(size.X, 0.02f, size.Z), floor);
        var stage = layer.Stage;
        // While the elephant's quests can be taken (none running), an exclamation mark hangs over the lookout.
        if (stage.Anchors.AreaMarker is { } available)
        {
            available.Transform.Position = new Vector3(centre.X, MarkerHeight, centre.Z);
            var sign = available.AddComponent<TextMesh>();
            sign.Text = "!";
            sign.FontSize = 60;
            sign.Color = new Color(1f, 0.85f, 0.2f);
        }

        // The player's agent: the one on the player's head, given the player's kind.
        foreach (var agent in zoo.Player.GetComponentsInChildren<DistanceCheckAgent>(includeInactive: true))
        {
            agent.agentType = CheckAgentKind.Player;
        }

        return layer;
    }
}
