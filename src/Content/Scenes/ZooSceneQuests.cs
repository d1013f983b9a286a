using System.Numerics;
using GeneralTools;
using Quests;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo's quest layer as one addition to the zoo scene: the elephant's quests with their props, the elephant's
/// speech bubble in a HUD canvas of its own, a ground patch and a marker for the enclosure the first task sends the
/// player to, and the player's distance-check agent when the scene has none (on the object tagged "Player", else
/// on the main camera).
/// </summary>
public static class ZooSceneQuests
{
    public static ZooQuestLayer Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var hud = PlaceholderKit.AddCanvas(scene, "Quest HUD", 1);
        var bubble = PlaceholderKit.AddPanel(scene, "Speech bubble", hud.Transform, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(760, 120),
            new Color(1f, 0.98f, 0.9f, 0.95f), 26);
        bubble.RaycastTarget = false;
        var label = PlaceholderKit.AddText(scene, "Text", bubble.Transform, string.Empty, 28, new Color(0.2f, 0.14f, 0.1f));
        label.RectTransform.OffsetMin = new Vector2(24, 12);
        label.RectTransform.OffsetMax = new Vector2(-24, -12);

        var layer = ZooQuestLayer.Build(scene, speechBubble: bubble.Transform);
        var view = hud.SceneObject.AddComponent<ElephantSpeechBubbleView>();
        view.Bubble = layer.Services.Speech as ElephantSpeechBubble;
        view.Panel = bubble.SceneObject;
        view.Label = label;
        bubble.SceneObject.SetActive(false);

        var floor = Material.Toon(new Color(0.86f, 0.74f, 0.5f), "Enclosure floor");
        floor.SetFloat("_Rim", 0);
        var size = ZooQuestStage.EnclosureSize;
        PlaceholderKit.AddPrimitive(scene, "Elephant enclosure floor", PrimitiveType.Cube, ZooQuestStage.EnclosureCentre + new Vector3(0, 0.02f, 0),
            new Vector3(size.X, 0.04f, size.Z), floor);
        if (layer.Stage.Anchors.AreaMarker is { } marker)
        {
            marker.Transform.Position = ZooQuestStage.EnclosureCentre + new Vector3(0, 3.2f, 0);
            var sign = PlaceholderKit.AddPrimitive(scene, "Marker", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f), Material.Toon(new Color(1f, 0.85f, 0.2f)), marker.Transform);
            sign.Transform.LocalPosition = Vector3.Zero;
            sign.Outline.Enabled = true;
        }

        // The player's agent: one the scene already has, else one on the player (or, until it exists, the camera).
        var agents = new List<DistanceCheckAgent>();
        scene.FindObjectsOfType(agents, includeInactive: true);
        if (!agents.Exists(a => a.agentType == ZooQuestKinds.Player))
        {
            var player = scene.FindWithTag(Tags.Player) ?? scene.FindWithTag(Tags.MainCamera);
            if (player != null)
            {
                ZooQuestStage.MakePlayerAgent(player);
            }
            else
            {
                Log.Warning("[Quests] The zoo has no player or main camera; area tasks for the player cannot count.");
            }
        }

        return layer;
    }
}
