using System.Numerics;
using Effects;
using GeneralTools;
using Interface;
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
        var panel = bar.SceneObject.AddComponent<ObjectivePanel>();
        panel.questDescription = objective;
        panel.questCompleteText = "Quest complete! Press Q to claim the elephant's present.";
        // The elephant's face just left of the bar: awake with an exclamation mark, or asleep.
        var face = SceneKit.AddPanel(scene, "Elephant", bar.Transform, new Vector2(0f, 0.5f), new Vector2(-24, 0), new Vector2(34, 34), Color.White, 17);
        face.RaycastTarget = false;
        panel.elephantImage = face;
        panel.elephantActive = new Sprite(Texture2D.Solid(4, 4, new Color(0.62f, 0.64f, 0.7f), "Objective elephant awake"), name: "Objective elephant awake");
        panel.elephantSleep = new Sprite(Texture2D.Solid(4, 4, new Color(0.45f, 0.5f, 0.8f), "Objective elephant asleep"), name: "Objective elephant asleep");
        panel.exclamationImage = SceneKit.AddText(scene, "Exclamation", face.Transform, "!", 30, new Color(1f, 0.85f, 0.2f)).SceneObject;
        panel.sleepImage = SceneKit.AddText(scene, "Sleep", face.Transform, "z", 26, new Color(0.15f, 0.2f, 0.5f)).SceneObject;
        var sparkle = SceneKit.AddPanel(scene, "Complete glow", bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ObjectiveBarSize + new Vector2(8, 8), new Color(1f, 0.8f, 0.25f, 0.35f), 18);
        sparkle.RaycastTarget = false;
        sparkle.Transform.SetSiblingIndex(0);
        panel.completeParticle = sparkle.SceneObject;
        sparkle.SceneObject.SetActive(false);

        // The elephant lights up when the player should come back to it, until the player is on the lookout.
        // The skinned kind of outline: the body is outlined as it is posed, with the rigid parts (tusks, eyes).
        var elephantOutline = OutlineRenderer.AddNecessaryComponent(elephant.Elephant.SceneObject);
        elephantOutline.outlineColor = new Color(1f, 0.85f, 0.25f);
        elephantOutline.RefreshRenderers();
        var highlight = hud.SceneObject.AddComponent<ElephantHighlight>();
        highlight.outlineRenderer = elephantOutline;
        highlight.elephantZone = AreaZoneKind.ElephantLookout;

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
