using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Quests;

/// <summary>
/// The quest layer of the zoo scene in one call: the quest services, manager and timer, the quest props and the
/// elephant's quests. Call it while building the zoo scene; pass the scene context when the scene has one.
/// </summary>
public sealed class ZooQuestLayer
{
    private ZooQuestLayer(QuestSceneServices services, ZooQuestStage stage, QuestContainer container)
    {
        Services = services;
        Stage = stage;
        Container = container;
    }

    public QuestSceneServices Services { get; }

    public ZooQuestStage Stage { get; }

    public QuestContainer Container { get; }

    public static ZooQuestLayer Build(Scene scene, SceneContext? context = null, Transform? parent = null, Transform? speechBubble = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var services = QuestSystemSetup.Create(scene, parent, context);
        var stage = ZooQuestStage.Build(scene, services, parent);
        stage.Anchors.Bubble = speechBubble;
        var container = ZooQuests.Build(scene, stage.Anchors, parent);
        return new ZooQuestLayer(services, stage, container);
    }
}
