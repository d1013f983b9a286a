using Publisher;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using GeneralTools;
using Zoo.Engine.Injection;

namespace Zoo.Content.Quests;

/// <summary>
/// The quest layer of the zoo scene in one call: the quest services, manager and timer, the quest props, the guide
/// the tasks point (the task markers) and the elephant's quests, all bound through the scene's installer. Quests
/// report their starts and completions to the publisher SDK and read their remote cooldowns from the SDK's remote
/// game configuration, unless other neighbours are given (tests). The player's grabber is the scene's to bind.
/// </summary>
public sealed class ZooQuestLayer
{
    private ZooQuestLayer(QuestSystemParts parts, ZooQuestStage stage, QuestContainer container, ITaskTargeter targeter)
    {
        Parts = parts;
        Services = parts.Services;
        Stage = stage;
        Container = container;
        Targeter = targeter;
    }

    /// <summary>The quest system's objects, as built.</summary>
    public QuestSystemParts Parts { get; }

    /// <summary>The quest services; their members are injected when the scene starts.</summary>
    public QuestSceneServices Services { get; }

    public ZooQuestStage Stage { get; }

    public QuestContainer Container { get; }

    /// <summary>The guide the tasks point: the scene's guide arrow, or the task markers' stand-in in a scene without a player.</summary>
    public ITaskTargeter Targeter { get; }

    public static ZooQuestLayer Build(Scene scene, SceneInstaller bindings, Transform? parent = null, Transform? speechBubble = null,
        IQuestLevelReporter? levelReporter = null, IRemoteQuestSettings? remoteSettings = null, SocketBase? hatSocket = null, string? hatWearer = null,
        DistanceCheckSystem? distanceChecks = null, IActorSpawnEvents? spawnEvents = null, PickupPooling? pickups = null, IQuestHeadGlow? elephantHead = null, ITaskTargeter? targeter = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(bindings);
        var parts = QuestSystemSetup.Create(scene, bindings, parent);
        bindings.Bind<IQuestClock>(SystemQuestClock.Instance);
        bindings.Bind(levelReporter ?? OrvantaLevelReporter.Of(scene.Host));
        bindings.Bind(remoteSettings ?? RemoteQuestSettings.Of(scene.Host));
        if (spawnEvents == null)
        {
            bindings.BindNull<IActorSpawnEvents>(NoNeighbour.Instance, "no characters walk this scene");
        }
        targeter ??= scene.CreateObject("Task guide", parent).AddComponent<TaskMarkerTargeter>();
        bindings.Bind<ITaskTargeter>(targeter);
        var stage = ZooQuestStage.Build(scene, bindings, parent, hatSocket, hatWearer, distanceChecks, pickups);
        stage.Anchors.Bubble = speechBubble;
        stage.Anchors.ElephantHead = elephantHead;
        var container = ZooQuests.Build(scene, stage.Anchors, parent);
        return new ZooQuestLayer(parts, stage, container, targeter);
    }
}
