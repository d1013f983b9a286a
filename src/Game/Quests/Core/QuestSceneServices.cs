using GeneralTools;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// The scene services that the quest layer uses, gathered on one scene object. Each neighbour that a scene does
/// not set is a silent stand-in (no level events, no remote overrides, no area or grab notifications, no guide),
/// the clock is the device's UTC clock, and the hubs and the speech bubble are found in the scene or created on
/// this object when first asked for. Quest components find it with <see cref="Of"/>.
/// </summary>
public sealed class QuestSceneServices : Component
{
    private QuestRemoteRepository? _repository;
    private TaskEventCollector? _taskEvents;
    private PickupListenerService? _pickupListener;
    private IElephantSpeech? _speech;
    private NewQuestSystem? _questSystem;
    private QuestTimerService? _timer;
    private IDistanceCheckEvents? _distanceChecks;
    private bool _reportedNoDistanceChecks;

    public IQuestClock Clock { get; set; } = SystemQuestClock.Instance;

    public IQuestLevelReporter LevelReporter { get; set; } = NoNeighbour.Instance;

    public IRemoteQuestSettings RemoteSettings { get; set; } = NoNeighbour.Instance;

    /// <summary>
    /// The area notifications: set by the scene (or bound in its container), else those of the scene's
    /// <see cref="DistanceCheckSystem"/>; without one nothing is raised and area tasks cannot count (logged once).
    /// </summary>
    public IDistanceCheckEvents DistanceChecks
    {
        get
        {
            if (_distanceChecks != null)
            {
                return _distanceChecks;
            }

            var system = SceneObject.Scene.FindObjectOfType<DistanceCheckSystem>(includeInactive: true);
            if (system != null)
            {
                return _distanceChecks = new DistanceCheckSystemEvents(system);
            }

            if (!_reportedNoDistanceChecks)
            {
                _reportedNoDistanceChecks = true;
                Log.Warning($"[Quests] Scene '{SceneObject.Scene.Name}' has no distance check system; area tasks cannot count.");
            }

            return NoNeighbour.Instance;
        }

        set => _distanceChecks = value;
    }

    public IQuestGrabber Grabber { get; set; } = NoNeighbour.Instance;

    public ITaskTargeter Targeter { get; set; } = NoNeighbour.Instance;

    public IActorSpawnEvents ActorSpawns { get; set; } = NoNeighbour.Instance;

    /// <summary>The elephant's state machine, or null when the scene has no elephant.</summary>
    public IQuestStateMachine? ElephantStateMachine { get; set; }

    public SettingsStore Settings => Host.Settings;

    /// <summary>The elephant's speech: set by the scene, else the scene's speech bubble.</summary>
    public IElephantSpeech Speech
    {
        get => _speech ??= FindOrAdd<ElephantSpeechBubble>();
        set => _speech = value;
    }

    public TaskEventCollector TaskEvents
    {
        get => _taskEvents ??= FindOrAdd<TaskEventCollector>();
        set => _taskEvents = value;
    }

    public PickupListenerService PickupListener
    {
        get => _pickupListener ??= FindOrAdd<PickupListenerService>();
        set => _pickupListener = value;
    }

    /// <summary>The remote quest cooldowns, read from <see cref="RemoteSettings"/> the first time they are needed.</summary>
    public QuestRemoteRepository Repository
    {
        get
        {
            _repository ??= new QuestRemoteRepository(RemoteSettings);
            _repository.Initialize();
            return _repository;
        }
    }

    public NewQuestSystem? QuestSystem
    {
        get => _questSystem ??= SceneObject.Scene.FindObjectOfType<NewQuestSystem>(includeInactive: true);
        set => _questSystem = value;
    }

    public QuestTimerService? Timer
    {
        get => _timer ??= SceneObject.Scene.FindObjectOfType<QuestTimerService>(includeInactive: true);
        set => _timer = value;
    }

    /// <summary>The services of the component's scene; created, with a warning, when the scene has none.</summary>
    public static QuestSceneServices Of(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var scene = component.SceneObject.Scene;
        var found = scene.FindObjectOfType<QuestSceneServices>(includeInactive: true);
        if (found != null)
        {
            return found;
        }

        Log.Warning($"[Quests] Scene '{scene.Name}' has no quest services; '{component.SceneObject.Name}' uses the defaults.");
        return scene.CreateObject("QuestServices").AddComponent<QuestSceneServices>();
    }

    /// <summary>Takes every neighbour service the scene's container binds; the others keep their defaults.</summary>
    [Inject]
    internal void InjectNeighbours(
        IQuestClock? clock,
        IQuestLevelReporter? levelReporter,
        IRemoteQuestSettings? remoteSettings,
        IDistanceCheckEvents? distanceChecks,
        DistanceCheckSystem? distanceCheckSystem,
        IQuestGrabber? grabber,
        ITaskTargeter? targeter,
        IActorSpawnEvents? actorSpawns,
        IQuestStateMachine? elephantStateMachine,
        IElephantSpeech? speech,
        TaskEventCollector? taskEvents,
        PickupListenerService? pickupListener,
        QuestRemoteRepository? repository,
        NewQuestSystem? questSystem,
        QuestTimerService? timer)
    {
        Clock = clock ?? Clock;
        LevelReporter = levelReporter ?? LevelReporter;
        RemoteSettings = remoteSettings ?? RemoteSettings;
        _distanceChecks = distanceChecks
            ?? (distanceCheckSystem != null ? new DistanceCheckSystemEvents(distanceCheckSystem) : null)
            ?? _distanceChecks;
        Grabber = grabber ?? Grabber;
        Targeter = targeter ?? Targeter;
        ActorSpawns = actorSpawns ?? ActorSpawns;
        ElephantStateMachine = elephantStateMachine ?? ElephantStateMachine;
        _speech = speech ?? _speech;
        _taskEvents = taskEvents ?? _taskEvents;
        _pickupListener = pickupListener ?? _pickupListener;
        _repository = repository ?? _repository;
        _questSystem = questSystem ?? _questSystem;
        _timer = timer ?? _timer;
    }

    /// <summary>Drops the cached remote cooldowns so the next use reads <see cref="RemoteSettings"/> again.</summary>
    public void ResetRepository() => _repository = null;

    private T FindOrAdd<T>() where T : Component, new() =>
        SceneObject.Scene.FindObjectOfType<T>(includeInactive: true) ?? SceneObject.AddComponent<T>();
}
