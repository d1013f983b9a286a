/*
 * Checks that the quest services are wired through a real scene context and then plays one quest
 * from start to stored cooldown. The clock, the level reporter and the remote settings come from
 * an installer, other neighbours are bound on the scene's bindings. An item raises a hit on the
 * event hub it was injected with, and a task listening on its own hub reference completes the
 * quest, which works only if both got the same hub.
 */
using GeneralTools;
using Quests;
using Veltrane.VR;
using Veltrane.Actors;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestInjectionTests
{
    /// <summary>
    /// Binds ready-made instances, so the test can compare them by reference with what the services
    /// received.
    /// </summary>
    private sealed class NeighboursInstaller(FakeClock clock, RecordingReporter reporter, FakeRemoteSettings remote) : Installer
    {
        public override void InstallBindings(DiContainer container)
        {
            container.BindInstance<IQuestClock>(clock);
            container.BindInstance<IQuestLevelReporter>(reporter);
            container.BindInstance<IRemoteQuestSettings>(remote);
        }
    }

    /// <summary>An item that reports hits to the hub it is given by injection.</summary>
    private sealed class HitReporter : Component
    {
        [Inject]
        private TaskEventCollector _taskEventCollector = null!;

        public void Hit(PickupTypes kind) => _taskEventCollector.RaiseHitActor(kind);
    }

    private sealed class HitTask : QuestTask
    {
        /// <summary>
        /// The handler is attached only while the task is active and removed by the matching
        /// override below, so hits outside that time are not counted.
        /// </summary>
        protected override void ActivateTask() => TaskEventCollector.OnHitActor += OnHit;

        protected override void DeactivateTask() => TaskEventCollector.OnHitActor -= OnHit;

        protected override void OnGrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnUngrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnActorSpawned(ActorBase actor)
        {
        }

        private void OnHit(PickupTypes kind)
        {
            // Counted before the reaction starts, so the hit is already included when the reaction
            // begins. The kind is ignored, which makes any hit complete the task.
            ActionSubTaskIncrement();
            Reaction(true);
        }
    }

    [Fact]
    public void With_a_scene_context_the_installers_bind_the_quest_services_and_the_scene_s_neighbours_reach_them()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var clock = new FakeClock { Now = 1_700_000_000 };
        var reporter = new RecordingReporter();
        var remote = new FakeRemoteSettings { QuestOverrides = """[{"Id":"Hit it","cooldown":90}]""" };
        QuestSceneServices services = null!;
        HitReporter item = null!;

        // A distance check system outside the zoo scene: the services can only get it from the container.
        var checks = host.Host.Scenes.Persistent.CreateObject("distance checks").AddComponent<DistanceCheckSystem>();
        host.LoadScene("zoo", scene =>
        {
            var bindings = TestScene.Context(scene);
            var context = bindings.GetComponent<SceneContext>()!;
            context.Installers.Add(new NeighboursInstaller(clock, reporter, remote));
            bindings.Bind<IDistanceCheckEvents>(new DistanceCheckSystemEvents(checks));
            // Declares these three neighbours absent on purpose, each with a reason. The empty
            // error and warning logs checked below show that such a declared absence is not
            // reported as a missing binding.
            bindings.BindNull<IQuestGrabber>(NoNeighbour.Instance, "no hand in this scene");
            bindings.BindNull<ITaskTargeter>(NoNeighbour.Instance, "no guide in this scene");
            bindings.BindNull<IActorSpawnEvents>(NoNeighbour.Instance, "no characters in this scene");
            TestSpeech.Add(scene, bindings);
            services = QuestSystemSetup.Create(scene, bindings).Services;
            var container = scene.CreateObject("Elephant quests").AddComponent<QuestContainer>();
            var quest = new Quest { Name = "Hit it" };
            quest.Tasks.Add(scene.CreateObject("hit task", container.Transform).AddComponent<HitTask>());
            container.Quests.Add(quest);
            // Created within the scene load, so the item's private hub field is filled by the
            // scene's injection; the test never sets it.
            item = scene.CreateObject("banana").AddComponent<HitReporter>();
        });
        host.StepFrame();

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Resolving from the container and comparing by reference proves that other scene objects
        // get the very instances the services use, not second copies.
        var sceneContainer = host.Scene.FindObjectOfType<SceneContext>()!.Container;
        Assert.Same(services, sceneContainer.Resolve<QuestSceneServices>());
        Assert.Same(services.QuestSystem, sceneContainer.Resolve<NewQuestSystem>());
        Assert.Same(services.Timer, sceneContainer.Resolve<QuestTimerService>());
        Assert.Same(services.PickupListener, sceneContainer.Resolve<PickupListenerService>());
        Assert.Same(clock, services.Clock);
        Assert.Same(checks, Assert.IsType<DistanceCheckSystemEvents>(services.DistanceChecks).System);
        Assert.True(sceneContainer.Resolve<QuestRemoteRepository>().IsInitialized);

        var system = services.QuestSystem!;
        var quest = system.CurrentQuest!;
        // The 90 seconds exist only in the remote override text, so this shows that the
        // installer's remote settings reached the quest.
        Assert.Equal(90, quest.CooldownDuration);
        Assert.Equal(new[] { "start 1 Hit it" }, reporter.Calls);

        // The number 7 has no meaning here, because HitTask accepts any kind.
        item.Hit(new PickupTypes(7));
        host.StepUntil(() => quest.IsQuestCompleted, 600);
        Assert.True(quest.IsQuestCompleted);
        quest.Claim();
        system.NextQuest();
        // The fake clock was never advanced, so the stored end is exactly 1,700,000,000 + 90,
        // whatever number of frames the reaction took.
        Assert.Equal((clock.Now + 90).ToString(), host.Host.Settings.GetString("QuestTimer"));
    }
}
