using Publisher;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Quests;

/// <summary>
/// The quest layer of the zoo scene in one call: the quest services, manager and timer, the quest props and the
/// elephant's quests. Call it while building the zoo scene; pass the scene context when the scene has one.
/// Quests report their starts and completions to the publisher SDK and read their remote cooldowns from the
/// SDK's remote game configuration, unless other neighbours are given (tests) or the scene's container binds them.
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

    public static ZooQuestLayer Build(Scene scene, SceneContext? context = null, Transform? parent = null, Transform? speechBubble = null,
        IQuestLevelReporter? levelReporter = null, IRemoteQuestSettings? remoteSettings = null, SocketBase? hatSocket = null, string? hatWearer = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var services = QuestSystemSetup.Create(scene, parent, context);
        services.LevelReporter = levelReporter ?? OrvantaLevelReporter.Instance;
        services.RemoteSettings = remoteSettings ?? RemoteQuestSettings.Instance;
        var stage = ZooQuestStage.Build(scene, services, parent, hatSocket, hatWearer);
        stage.Anchors.Bubble = speechBubble;
        var container = ZooQuests.Build(scene, stage.Anchors, parent);
        return new ZooQuestLayer(services, stage, container);
    }
}
