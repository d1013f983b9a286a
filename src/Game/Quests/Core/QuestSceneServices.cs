using GeneralTools;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// The scene services that the quest layer uses, in one place: every one is injected from the scene's container,
/// the neighbours (clock, level reports, remote overrides, area notifications, grabber, guide, spawns) included.
/// A scene that lacks a neighbour binds an explicit null object for it; only the elephant's state machine may be
/// missing (a scene without the elephant). Quest components take it by injection.
/// </summary>
public sealed class QuestSceneServices : Component
{
    [Inject]
    public IQuestClock Clock { get; private set; } = null!;

    [Inject]
    public IQuestLevelReporter LevelReporter { get; private set; } = null!;

    [Inject]
    public IRemoteQuestSettings RemoteSettings { get; private set; } = null!;

    /// <summary>The area notifications; without the scene's real ones area tasks cannot count.</summary>
    [Inject]
    public IDistanceCheckEvents DistanceChecks { get; private set; } = null!;

    [Inject]
    public IQuestGrabber Grabber { get; private set; } = null!;

    [Inject]
    public ITaskTargeter Targeter { get; private set; } = null!;

    [Inject]
    public IActorSpawnEvents ActorSpawns { get; private set; } = null!;

    /// <summary>The elephant's state machine, or null when the scene has no elephant.</summary>
    [Inject]
    public IQuestStateMachine? ElephantStateMachine { get; private set; }

    [Inject]
    public IElephantSpeech Speech { get; private set; } = null!;

    [Inject]
    public TaskEventCollector TaskEvents { get; private set; } = null!;

    [Inject]
    public PickupListenerService PickupListener { get; private set; } = null!;

    /// <summary>The remote quest cooldowns; the container reads them once, when it starts.</summary>
    [Inject]
    public QuestRemoteRepository Repository { get; private set; } = null!;

    [Inject]
    public NewQuestSystem QuestSystem { get; private set; } = null!;

    [Inject]
    public QuestTimerService Timer { get; private set; } = null!;

    public SettingsStore Settings => Host.Settings;
}
