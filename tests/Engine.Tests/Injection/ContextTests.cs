/*
 * Tests how project, scene and object contexts nest their containers and inject components before
 * their creation step. Installers bind services at each level, a lookup climbs from object to
 * scene to project, and disposal follows the lifetime of the owning level. Most checks read a
 * Journal bound in the project container, where services and components from all levels append
 * their steps, so one list shows the order across levels. StartZoo builds the scene that several
 * tests share.
 */
using System.Numerics;
using Zoo.Engine.Injection;

namespace Zoo.Engine.Tests.Injection;

public sealed class ContextTests
{
    /// <summary>
    /// Bound once per project and found through the parent chain, so scene and object services
    /// write to the same list as the project's.
    /// </summary>
    public sealed class Journal
    {
        public List<string> Lines { get; } = new();

        public void Add(string line) => Lines.Add(line);
    }

    public interface IProjectService
    {
    }

    public interface IModule
    {
    }

    public interface IMissing
    {
    }

    public sealed class ProjectService(Journal journal) : IProjectService, IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("project.init");

        public void Dispose() => journal.Add("project.dispose");
    }

    /// <summary>
    /// Takes a scene component as a constructor argument, which works because ServicesInstaller
    /// binds the Spawner instance in the same container.
    /// </summary>
    public sealed class AttackService(Journal journal, Spawner spawner) : IInitializable, IDisposable
    {
        public Spawner Spawner { get; } = spawner;

        public void Initialize() => journal.Add("attack.init");

        public void Dispose() => journal.Add("attack.dispose");
    }

    public sealed class QuestRepository(Journal journal) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("repo.init");

        public void Dispose() => journal.Add("repo.dispose");
    }

    public sealed class Forwarder
    {
        /// <summary>
        /// Static, so the test that counts creations sets it to zero before building the scene.
        /// </summary>
        public static int Created;

        public Forwarder() => Created++;
    }

    public sealed class Tuning
    {
        public float Speed = 3;
    }

    /// <summary>
    /// Receives the container that creates it and writes that container's name on disposal, so the
    /// journal tells which context was torn down.
    /// </summary>
    public sealed class Module(Journal journal, DiContainer container) : IModule, IDisposable
    {
        public DiContainer Container { get; } = container;

        public void Dispose() => journal.Add($"module.dispose({Container.Name})");
    }

    /// <summary>A scene service component; the container hands it out but never disposes it.</summary>
    public sealed class Spawner : Component, IDisposable
    {
        [Inject]
        public Journal Journal = null!;

        public void Dispose() => Journal.Add("spawner.dispose");
    }

    public sealed class ProjectInstaller : Installer
    {
        public override void InstallBindings(DiContainer container)
        {
            // The journal has to be reachable from this container, because ProjectService takes it
            // in its constructor.
            container.BindInstance(new Journal());
            container.BindInterfacesAndSelfTo<ProjectService>().AsSingle();
        }
    }

    public sealed class ServicesInstaller : InstallerComponent
    {
        public override void InstallBindings(DiContainer container)
        {
            // Expects a Spawner on the installer's own object. The instance comes from the scene,
            // so the container does not dispose it.
            container.BindInstance(GetComponent<Spawner>()!).NonLazy();
            container.BindInterfacesAndSelfTo<AttackService>().AsSingle();
            container.BindInterfacesAndSelfTo<QuestRepository>().AsSingle();
            // Neither NonLazy nor initialisable, so it is created only when someone first resolves
            // it.
            container.Bind<Forwarder>().AsSingle();
        }
    }

    public sealed class PlayerInstaller : InstallerComponent
    {
        public Tuning Tuning = new();

        /// <summary>
        /// Binds the object held in the field, so everyone who asks for Tuning shares that one and
        /// sees changes made to it.
        /// </summary>
        public override void InstallBindings(DiContainer container) => container.Bind<Tuning>().FromInstance(Tuning).Lazy();
    }

    public sealed class ModuleInstaller : InstallerComponent
    {
        public override void InstallBindings(DiContainer container) => container.BindInterfacesAndSelfTo<Module>().AsSingle();
    }

    /// <summary>A character part: reads everything it needs in its creation step.</summary>
    public sealed class Brain : Component
    {
        [Inject]
        private IModule _module = null!;

        [Inject]
        public Spawner Spawner { get; private set; } = null!;

        [Inject]
        public IProjectService Project = null!;

        [Inject]
        public DiContainer Container = null!;

        [Inject]
        public Journal Journal = null!;

        /// <summary>
        /// Holds what OnCreate found. Comparing it with Module later proves that injection came
        /// before creation and did not happen again with another instance.
        /// </summary>
        public IModule? SeenInCreate;

        public IModule Module => _module;

        protected internal override void OnCreate()
        {
            SeenInCreate = _module;
            Journal.Add($"brain.create({Name})");
        }
    }

    /// <summary>
    /// Sits outside any character and asks for a mix of scene services and an optional module,
    /// which makes it show what the scene scope can and cannot reach.
    /// </summary>
    public sealed class Visitor : Component
    {
        [Inject]
        public Spawner Spawner = null!;

        [Inject]
        public Tuning Tuning = null!;

        /// <summary>
        /// Nullable and therefore optional: it stays null without an error where only a character's
        /// own container binds IModule.
        /// </summary>
        [Inject]
        public IModule? Module;

        [Inject]
        public DiContainer Container = null!;

        public bool InjectedBeforeCreate;

        protected internal override void OnCreate() => InjectedBeforeCreate = Spawner != null && Tuning != null;
    }

    public sealed class Broken : Component
    {
        [Inject]
        private IMissing _missing = null!;

        /// <summary>
        /// Stays false as long as OnCreate has not run, which is how the test sees that the start
        /// was stopped.
        /// </summary>
        public bool Created;

        public IMissing Missing => _missing;

        protected internal override void OnCreate() => Created = true;
    }

    public interface IGlobalStart
    {
        void OnGlobalStart();
    }

    /// <summary>A project service built from a template; records its steps.</summary>
    public sealed class SceneLoader : Component, IGlobalStart
    {
        [Inject]
        public SceneManager Scenes = null!;

        public List<string> Steps { get; } = new();

        /// <summary>
        /// The text depends on whether Scenes is already filled, so the recorded step also proves
        /// that injection came first.
        /// </summary>
        public void OnGlobalStart() => Steps.Add(Scenes != null ? "global-start(injected)" : "global-start");

        protected internal override void OnCreate() => Steps.Add("create");
    }

    /// <summary>Builds services from templates while installing, binds them, then starts them.</summary>
    public sealed class GlobalInstaller : Installer
    {
        public override void InstallBindings(DiContainer container)
        {
            // GameHost can be resolved this early because the project container holds the engine
            // objects before the installer runs.
            var host = container.Resolve<GameHost>();
            // Placed in the persistent scene so that the service outlives scene loads.
            var obj = container.InstantiateTemplate(new Template("Loader", o => o.AddComponent<SceneLoader>()), host.Scenes.Persistent);
            container.BindInterfacesAndSelfTo<SceneLoader>().FromInstance(obj.GetComponent<SceneLoader>()!);
            // Resolves while installation is still running. The loop finds the loader only because
            // it was bound just before.
            foreach (var g in container.ResolveAll<IGlobalStart>())
            {
                g.OnGlobalStart();
            }

            // Comes last to check that instantiating and resolving above did not close the
            // container to further bindings.
            container.BindInstance(new Journal());
        }
    }

    /// <summary>Instantiates a scene object mid-install; the bindings after it must still start with the scene.</summary>
    public sealed class SpawningInstaller : InstallerComponent
    {
        public override void InstallBindings(DiContainer container)
        {
            // Spawns a Visitor before ServicesInstaller has bound the Spawner, so its injection
            // can use only what is bound up to this point.
            container.InstantiateTemplate(new Template("Early", o => o.AddComponent<Visitor>()), SceneObject.Scene);
            container.BindInterfacesAndSelfTo<QuestRepository>().AsSingle();
        }
    }

    /// <summary>
    /// Builds a character whose root carries the context and the installer, with the injected Brain
    /// on a child. The child is created in the active scene, so the template should be instantiated
    /// there too.
    /// </summary>
    private static Template CharacterTemplate(string name) => new(name, root =>
    {
        root.AddComponent<ObjectContext>();
        root.AddComponent<ModuleInstaller>();
        root.Host.Scenes.Active.CreateObject("Head", root.Transform).AddComponent<Brain>();
    });

    /// <summary>
    /// Returns a running host that the caller must dispose. The project is installed before the
    /// scene is loaded, so that the scene's container finds its parent.
    /// </summary>
    private static (HeadlessHost Host, Journal Journal) StartZoo()
    {
        var host = new HeadlessHost();
        var project = ProjectContext.Install(host.Host, new ProjectInstaller());
        var journal = project.Container.Resolve<Journal>();
        host.LoadScene("zoo", scene =>
        {
            var context = scene.CreateObject("Context");
            var sceneContext = context.AddComponent<SceneContext>();
            var services = scene.CreateObject("Services", context.Transform);
            services.AddComponent<Spawner>();
            services.AddComponent<ServicesInstaller>();

            var player = scene.CreateObject("Player");
            // The player is not below the context object, so its installer has to be listed
            // explicitly; the one on "Services" is found without that.
            sceneContext.InstallerComponents.Add(player.AddComponent<PlayerInstaller>());
            player.AddComponent<Visitor>();

            // Installer on a character: belongs to the character's own context, not the scene's.
            var elephant = scene.CreateObject("Elephant");
            elephant.AddComponent<ModuleInstaller>();
            scene.CreateObject("Head", elephant.Transform).AddComponent<Brain>();
            // Added after the installer and the Brain, which shows that the context need not come
            // first on its object.
            elephant.AddComponent<ObjectContext>();
        });
        return (host, journal);
    }

    [Fact]
    public void Contexts_fall_back_object_to_scene_to_project_and_inject_before_creation()
    {
        Forwarder.Created = 0;
        var (host, journal) = StartZoo();
        using var _ = host;
        var scene = host.Scene;
        var sceneContext = scene.FindObjectOfType<SceneContext>()!;
        var brain = scene.FindObject("Elephant")!.Transform.Find("Head")!.SceneObject.GetComponent<Brain>()!;
        var visitor = scene.FindObjectOfType<Visitor>()!;
        var spawner = scene.FindObjectOfType<Spawner>()!;
        var objectContext = scene.FindObject("Elephant")!.GetComponent<ObjectContext>()!;
        var project = (ProjectContext)host.Host.ProjectScope!;

        Assert.Same(sceneContext, scene.Scope);
        // Together with the next check this fixes the chain used by the lookups below: object,
        // then scene, then project.
        Assert.Same(project.Container, sceneContext.Container.Parent);
        Assert.Same(sceneContext.Container, objectContext.Container.Parent);

        // The character part sees its own module, the scene's services and the project's.
        Assert.Same(objectContext.Container, brain.Container);
        Assert.Same(brain.Module, brain.SeenInCreate);
        // The module was created by the character's container and was therefore given that one,
        // not the scene's.
        Assert.Same(objectContext.Container, ((Module)brain.Module).Container);
        Assert.Same(spawner, brain.Spawner);
        Assert.Same(project.Container.Resolve<IProjectService>(), brain.Project);

        // Outside the character: scene scope; object-level bindings stay out of reach.
        Assert.Same(sceneContext.Container, visitor.Container);
        Assert.True(visitor.InjectedBeforeCreate);
        // IModule is bound only in the elephant's container, and a lookup never goes down into
        // child containers.
        Assert.Null(visitor.Module);
        Assert.Same(sceneContext.Container.Resolve<AttackService>().Spawner, spawner);

        // Engine objects are in the project container.
        Assert.Same(host.Host, project.Container.Resolve<GameHost>());
        Assert.Same(host.Time, sceneContext.Container.Resolve<GameTime>());
        Assert.Same(host.Host.Scenes, objectContext.Container.Resolve<SceneManager>());

        // Project starts first, the scene's initialisables in binding order, all before any creation step; lazy waits.
        Assert.Equal(new[] { "project.init", "attack.init", "repo.init", "brain.create(Head)" }, journal.Lines);
        Assert.Equal(0, Forwarder.Created);
        Assert.Same(sceneContext.Container.Resolve<Forwarder>(), sceneContext.Container.Resolve<Forwarder>());
        // Zero before the first request and one after two, so the binding is both lazy and shared.
        Assert.Equal(1, Forwarder.Created);
    }

    [Fact]
    public void Unloading_disposes_the_scene_container_in_reverse_order_and_the_host_disposes_the_project()
    {
        // Held without a using declaration because disposing the host is a step of this test.
        var (host, journal) = StartZoo();
        var sceneName = host.Scene.Name;
        // Drops the start-up entries so that the comparisons below see disposals only.
        journal.Lines.Clear();
        host.StepFrames(2);

        host.Host.Scenes.LoadScene("empty", _ => { });
        // The character's container goes before the scene's. Within the scene, the repository was
        // bound after the attack service and is disposed before it. The Spawner leaves no entry,
        // since the container does not own it.
        Assert.Equal(new[] { "module.dispose(object context 'Elephant')", "repo.dispose", "attack.dispose" }, journal.Lines);
        Assert.Equal("zoo", sceneName);

        // A new scene without a context falls back to the project scope.
        var late = host.CreateObject("late").AddComponent<Visitor>();
        // The project container has no Spawner, so the field stays null.
        Assert.Null(late.Spawner);

        journal.Lines.Clear();
        host.Dispose();
        // The scene's services were disposed when it was unloaded, so only the project's remain
        // and nothing is disposed twice.
        Assert.Equal(new[] { "project.dispose" }, journal.Lines);
    }

    [Fact]
    public void Templates_instantiated_by_a_container_are_injected_from_it_and_characters_get_their_own_container()
    {
        var (host, journal) = StartZoo();
        using var _ = host;
        // The scope is exposed as a more general type, so the test asks for the interface that
        // carries a container and stops at once if there is none.
        var sceneContainer = host.Scene.Scope is IContainerScope s ? s.Container : throw new InvalidOperationException();

        // A character template: its root's object context wins over the scope the template was given.
        var monkey = sceneContainer.InstantiateTemplate(CharacterTemplate("Monkey"), host.Scene, null, new Vector3(1, 2, 3), null);
        var brain = monkey.GetComponentInChildren<Brain>()!;
        var context = monkey.GetComponent<ObjectContext>()!;
        Assert.Equal(new Vector3(1, 2, 3), monkey.Transform.Position);
        Assert.Same(context.Container, brain.Container);
        // The character's own container hangs below the scene's, so its Brain still reaches the
        // Spawner and the project service.
        Assert.Same(sceneContainer, context.Container.Parent);
        Assert.Same(brain.Module, brain.SeenInCreate);

        // A plain template through a child container: that container's bindings apply, and it starts by itself.
        var child = new DiContainer(sceneContainer, "spawn");
        child.Bind<IModule, Module>();
        // The Brain finds IModule in the child container and its other dependencies further up the
        // chain.
        var plain = child.InstantiateTemplate(new Template("Part", o => o.AddComponent<Brain>()), host.Scene);
        Assert.Same(child.Resolve<IModule>(), plain.GetComponent<Brain>()!.SeenInCreate);
        // No Start is called in this test; instantiating a template through the container was
        // enough.
        Assert.True(child.IsStarted);

        // Destroying the character disposes its container.
        journal.Lines.Clear();
        monkey.Destroy();
        // Stepping a frame lets the destruction run to its end before the journal is read.
        host.StepFrame();
        Assert.Equal(new[] { "module.dispose(object context 'Monkey')" }, journal.Lines);
        Assert.True(context.Container.IsDisposed);
    }

    [Fact]
    public void Scene_errors_are_logged_with_clear_messages_and_a_missing_binding_stops_the_scenes_start()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        ProjectContext.Install(host.Host, new ProjectInstaller());
        // Assigned inside the scene builder, which runs during LoadScene, so the assertions after
        // it can use the variable.
        Broken broken = null!;
        host.LoadScene("broken", scene =>
        {
            var context = scene.CreateObject("Context");
            context.AddComponent<SceneContext>();
            context.AddComponent<Spawner>();
            context.AddComponent<ServicesInstaller>();
            context.AddComponent<ServicesInstaller>();   // binds everything a second time
            var disabled = context.AddComponent<ModuleInstaller>();
            // A disabled installer has to be skipped; the last assertion confirms that IModule was
            // not bound.
            disabled.Enabled = false;
            broken = scene.CreateObject("Broken").AddComponent<Broken>();
            scene.CreateObject("Broken too").AddComponent<Broken>();
        });

        // A missing required binding stops the start: nothing is created, and two such components give one error
        // naming member, type and target.
        Assert.False(broken.Created);
        // The Spawner lacks nothing itself, yet it is not created either: one missing binding
        // holds back the whole scene.
        Assert.False(host.Scene.FindObject("Context")!.GetComponent<Spawner>()!.IsCreated);
        Assert.Null(broken.Missing);
        // Single rather than Contains, because the second Broken misses the same member and must
        // not add another error.
        Assert.Single(log.Errors, m => m.Contains("Cannot inject Broken") && m.Contains("IMissing") && m.Contains("field '_missing'") && m.Contains("Target: Broken on 'Broken'"));
        host.StepFrame();
        Assert.Contains(log.Errors, m => m.Contains("Installer ServicesInstaller") && m.Contains("Spawner is already bound"));
        Assert.False(host.Scene.Scope is IContainerScope c && c.Container.HasBinding<IModule>());
    }

    [Fact]
    public void Templates_instantiated_while_installing_are_injected_at_once_and_the_start_waits_for_all_installers()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var project = ProjectContext.Install(host.Host, new GlobalInstaller());
        var loader = project.Container.Resolve<SceneLoader>();
        // Creation is recorded while the template is being instantiated, so it comes before the
        // installer's own call to OnGlobalStart.
        Assert.Equal(new[] { "create", "global-start(injected)" }, loader.Steps);
        Assert.True(project.Container.IsStarted);
        var journal = project.Container.Resolve<Journal>();

        host.LoadScene("zoo", scene =>
        {
            var context = scene.CreateObject("Context");
            context.AddComponent<SceneContext>();
            context.AddComponent<Spawner>();
            // Runs ahead of ServicesInstaller, which explains both the Spawner missing from the
            // Visitor and the order of the entries checked at the end.
            context.AddComponent<SpawningInstaller>();
            context.AddComponent<ServicesInstaller>();
        });
        var early = host.Scene.FindObject("Early")!.GetComponent<Visitor>();

        // Injected while installing: what was bound before it, not the rest.
        Assert.NotNull(early!.Container);
        // Container was filled although Spawner could not be, so one failed member does not undo
        // the others.
        Assert.Null(early.Spawner);
        Assert.Contains(log.Errors, m => m.Contains("Cannot inject Visitor") && m.Contains("Spawner"));
        // The repository comes first because SpawningInstaller binds it before ServicesInstaller
        // binds the attack service. It is initialised once, although both installers try to bind
        // it, and the entry shows that the early template did not start the container without the
        // later bindings.
        Assert.Equal(new[] { "repo.init", "attack.init" }, journal.Lines);
    }
}
