/*
 * Builds the scene that the quest tests run in and replaces the quest layer's neighbours with
 * fakes the tests can set or read. Build creates the host, loads a scene with the quest layer,
 * binds the fakes, subscribes the event log and then lets the test's author callback add quests
 * and tasks. No frame has run at that point; Start runs the first one, in which the manager
 * restores. After that a test moves time with FakeClock, drives tasks with CountingTask and steps
 * frames by hand.
 */
using Quests;
using Veltrane.VR;
using Veltrane.Actors;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

/// <summary>A headless zoo scene with the quest layer, a fake clock and recording neighbours.</summary>
internal sealed class QuestWorld : IDisposable
{
    /// <summary>
    /// Private because most properties stay null until Build has loaded the scene; a world made in
    /// another way would not be usable.
    /// </summary>
    private QuestWorld(HeadlessHost host) => Headless = host;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public SettingsStore Settings => Host.Settings;

    public FakeClock Clock { get; } = new();

    public RecordingReporter Reporter { get; } = new();

    public FakeRemoteSettings Remote { get; } = new();

    public FakeStateMachine Elephant { get; } = new();

    public QuestSceneServices Services { get; private set; } = null!;

    public NewQuestSystem System { get; private set; } = null!;

    public QuestTimerService Timer { get; private set; } = null!;

    public ElephantSpeakManager Speech { get; private set; } = null!;

    public TaskEventCollector Hub { get; private set; } = null!;

    public PickupListenerService PickupListener { get; private set; } = null!;

    /// <summary>The scene's bindings: an author overrides a neighbour here.</summary>
    public Zoo.Engine.Injection.SceneInstaller Bindings { get; private set; } = null!;

    public QuestContainer Container { get; private set; } = null!;

    public Scene Scene { get; private set; } = null!;

    /// <summary>Every non-empty text the elephant showed, in order.</summary>
    public List<string> Spoken { get; } = new();

    /// <summary>The manager's and timer's notifications, in order.</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// Builds the scene (the quests are authored by <paramref name="author"/>) without running a frame, so the
    /// manager restores in the first <see cref="Start"/>. Objects made by <paramref name="early"/> come before the
    /// quest layer's own, so their components start before the manager.
    /// </summary>
    public static QuestWorld Build(Action<QuestWorld> author, string? dataDirectory = null, long now = 1_700_000_000, string overrides = "", Action<Scene>? early = null)
    {
        var host = new HeadlessHost();
        if (dataDirectory != null)
        {
            // Storage is chosen before the scene loads, so everything in the scene works with the
            // given directory. Without a directory the host keeps what it was created with.
            host.Host.UseStorage(new DataPaths(dataDirectory));
        }

        var world = new QuestWorld(host);
        // Time and overrides are in place before the scene is built, so the restore in the first
        // frame already sees them.
        world.Clock.Now = now;
        world.Remote.QuestOverrides = overrides;
        host.LoadScene("zoo", scene =>
        {
            world.Scene = scene;
            early?.Invoke(scene);
            var bindings = world.Bindings = TestScene.Context(scene);
            ZooScenes.AddInteractionServices(scene, bindings);
            var parts = QuestSystemSetup.Create(scene, bindings);
            world.Services = parts.Services;
            world.Hub = parts.TaskEvents;
            world.PickupListener = parts.PickupListener;
            bindings.Bind<IQuestClock>(world.Clock);
            bindings.Bind<IQuestLevelReporter>(world.Reporter);
            bindings.Bind<IRemoteQuestSettings>(world.Remote);
            bindings.Bind<IQuestStateMachine>(world.Elephant);
            bindings.BindNull<IDistanceCheckEvents>(NoNeighbour.Instance, "a quest test adds areas only where it needs them");
            bindings.BindNull<IQuestGrabber>(NoNeighbour.Instance, "no hand in a quest test unless it adds one");
            bindings.BindNull<ITaskTargeter>(NoNeighbour.Instance, "no guide in a quest test unless it adds one");
            bindings.BindNull<IActorSpawnEvents>(NoNeighbour.Instance, "no characters in a quest test");
            bindings.Bind<Input.Scripts.API.IPlayerInputFacade>(scene.CreateObject("Input").AddComponent<Zoo.Game.Tests.Player.TestInputFacade>());
            world.System = parts.System;
            world.Timer = parts.Timer;
            world.Speech = TestSpeech.Add(scene, bindings, world.Spoken.Add);
            world.Container = scene.CreateObject("Elephant quests").AddComponent<QuestContainer>();
            // Needs System and Timer, which are set just above, and comes before the author
            // callback and the first frame, so the log also catches what the restore raises.
            world.Hook();
            // Runs last, when the world's properties are filled and the fakes are bound, so a test
            // can use or rebind them.
            author(world);
        });
        return world;
    }

    /// <summary>Runs the first frame: the manager restores and the timer resumes.</summary>
    public QuestWorld Start()
    {
        // One frame is enough for the restore. The world is returned so that Build and Start can
        // be chained in a using declaration.
        Headless.StepFrame();
        return this;
    }

    /// <summary>
    /// The name is also the key of the stored completion flag, and "Claimed " plus the name that of
    /// the claim flag, so two quests with the same name in one world would share their progress.
    /// </summary>
    public Quest AddQuest(string name, string briefing = "", QuestContainer? container = null)
    {
        var quest = new Quest { Name = name, BriefingText = briefing };
        (container ?? Container).Quests.Add(quest);
        return quest;
    }

    /// <summary>
    /// The object name takes its number from the tasks already added, so the second task of "Order"
    /// is called "Order task 2", which a test journal relies on. Pass the same container as for the
    /// quest, as nothing checks that they match. Setup runs before the task joins the quest.
    /// </summary>
    public T AddTask<T>(Quest quest, string description = "", int count = 1, Action<T>? setup = null, QuestContainer? container = null)
        where T : QuestTask, new()
    {
        var obj = Scene.CreateObject($"{quest.Name} task {quest.Tasks.Count + 1}", (container ?? Container).Transform);
        var task = obj.AddComponent<T>();
        task.TaskDescription = description;
        // Passed on unchecked, so a test can hand in 0 and watch the task correct it.
        task.SubTaskCount = count;
        setup?.Invoke(task);
        quest.Tasks.Add(task);
        return task;
    }

    public void StepFrame() => Headless.StepFrame();

    public void StepFrames(int n) => Headless.StepFrames(n);

    public int StepUntil(Func<bool> condition, int maxFrames = 2000) => Headless.StepUntil(condition, maxFrames);

    /// <summary>
    /// Disposing the host ends the scene's life, so each test holds its world in a using
    /// declaration.
    /// </summary>
    public void Dispose() => Headless.Dispose();

    /// <summary>
    /// Writes each notification as a line of text, with the quest's name after a space where there
    /// is one. Tests compare the whole list, so a new subscription here changes their expected
    /// results.
    /// </summary>
    private void Hook()
    {
        System.OnInit += () => Events.Add("OnInit");
        System.OnQuestStart += q => Events.Add($"OnQuestStart {q.Name}");
        System.OnQuestComplete += q => Events.Add($"OnQuestComplete {q.Name}");
        System.OnQuestsCompleted += () => Events.Add("OnQuestsCompleted");
        System.OnQuestsUnavailable += () => Events.Add("OnQuestsUnavailable");
        System.QuestAvailable += () => Events.Add("QuestAvailable");
        Timer.OnTimerComplete += () => Events.Add("OnTimerComplete");
    }
}

/// <summary>
/// Time stands still until a test sets Now, in Unix seconds, so cooldowns end exactly when a test
/// wants them to and however many frames have run.
/// </summary>
internal sealed class FakeClock : IQuestClock
{
    public long Now { get; set; }

    public long UtcNowUnixSeconds => Now;
}

/// <summary>
/// Joins action, level and context into one text, such as "start 2 Bananas", so a test can compare
/// order and arguments in one assertion.
/// </summary>
internal sealed class RecordingReporter : IQuestLevelReporter
{
    public List<string> Calls { get; } = new();

    public void LevelStart(int level, string context) => Calls.Add($"start {level} {context}");

    public void LevelComplete(int level, string context) => Calls.Add($"complete {level} {context}");
}

/// <summary>
/// Holds the overrides as JSON text, for example [{"Id":"Nap","cooldown":7500}], where Id matches a
/// quest's name and the cooldown is in seconds.
/// </summary>
internal sealed class FakeRemoteSettings : IRemoteQuestSettings
{
    public string QuestOverrides { get; set; } = string.Empty;
}

internal sealed class FakeStateMachine : IQuestStateMachine
{
    public int State { get; set; } = 20;

    public bool AllowIdle { get; set; } = true;

    /// <summary>
    /// The states asked for, in order; a refused idle leaves no entry as long as the caller checks
    /// CanChangeTo first.
    /// </summary>
    public List<int> Changes { get; } = new();

    public bool IsState(int stateId) => State == stateId;

    /// <summary>
    /// Refuses one case: the idle state while AllowIdle is false. Every other state is allowed.
    /// </summary>
    public bool CanChangeTo(int stateId) => stateId != QuestTask.IdleStateId || AllowIdle;

    /// <summary>
    /// Does not check CanChangeTo itself, so a caller that skips the question shows up in Changes.
    /// </summary>
    public void ChangeState(int stateId)
    {
        Changes.Add(stateId);
        State = stateId;
    }
}

/// <summary>A task kind driven by the test: counts, reverts and asks for reactions on demand.</summary>
internal sealed class CountingTask : QuestTask
{
    public int Activations { get; private set; }

    /// <summary>
    /// Shows whether a task let go of its inputs: 1 after a normal end, 0 for a cycled task that
    /// goes on listening.
    /// </summary>
    public int Deactivations { get; private set; }

    /// <summary>
    /// The increment has to come before the reaction, because a positive reaction ends the task
    /// when it finds the count reached. With a target of 1, one call is enough to finish it.
    /// </summary>
    public void Count()
    {
        ActionSubTaskIncrement();
        Reaction(true);
    }

    /// <summary>
    /// Lowers the count without asking for a reaction, so nothing is spoken and the task cannot end
    /// through it.
    /// </summary>
    public void Revert() => ActionSubTaskDecrement();

    /// <summary>
    /// Asks for the negative reaction and leaves the count as it is.
    /// </summary>
    public void Fail() => Reaction(false);

    protected override void ActivateTask() => Activations++;

    protected override void DeactivateTask() => Deactivations++;

    /// <summary>
    /// Empty, like the two overrides after it: grabs, releases and spawned actors do not move this
    /// task, so its progress comes from the calls a test makes.
    /// </summary>
    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }
}
