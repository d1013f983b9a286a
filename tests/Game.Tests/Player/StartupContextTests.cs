/*
 * Checks how global services are bound and initialised, and how the scene loading service follows
 * scene changes. The installer tests load a scene first, then run ProjectContext.Install and
 * resolve the service from the container, so that there is an active scene for the service to
 * read. The others use InitializeAll or the service directly, without a context. Where a test
 * judges log output, Log.Capture is opened before the work starts, so that no message is missed.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Player;

public sealed class StartupContextTests
{
    /// <summary>
    /// Each call returns a new template, which adds a bare SceneLoadingService to the object it is
    /// given.
    /// </summary>
    private static Template ServiceTemplate() => new("SceneLoading", o => o.AddComponent<SceneLoadingService>());

    [Fact]
    public void Global_installer_binds_the_scene_loading_service_and_initialises_it_once()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", _ => { });
        var context = ProjectContext.Install(host.Host, new GlobalInstaller { sceneLoadingServiceTemplate = ServiceTemplate() });

        var service = context.Container.Resolve<SceneLoadingService>();
        // Both keys must give the same instance; otherwise the object that was initialised would
        // not be the one callers resolve.
        Assert.Same(service, context.Container.Resolve<IGlobalInitializable>());
        Assert.Equal(SceneType.Zoo, service.CurrentSceneType);
        Assert.Equal(1, log.Count("[GlobalInstaller] Initializing SceneLoadingService"));
    }

    [Fact]
    public void An_unknown_active_scene_is_logged_and_the_installer_carries_on()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.LoadScene("Backstage", _ => { });
        var context = ProjectContext.Install(host.Host, new GlobalInstaller { sceneLoadingServiceTemplate = ServiceTemplate() });
        var service = context.Container.Resolve<SceneLoadingService>();
        var ended = 0;
        service.OnEndSceneLoading += () => ended++;

        // For an unknown name GetCurrentSceneType yields None while CurrentSceneType still reads
        // Zoo, so the property alone cannot tell whether the scene was recognised.
        Assert.Equal(SceneType.Zoo, service.CurrentSceneType);
        Assert.Equal(SceneType.None, service.GetCurrentSceneType());
        Assert.Single(log.Warnings, w => w.Contains("\"Backstage\"", StringComparison.Ordinal));

        // Still subscribed: a later load is reported.
        host.LoadScene("Zoo", _ => { });
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_missing_template_is_logged_and_a_bare_service_is_bound()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", _ => { });
        // The template is left unset here; the installer reports an error but still binds a
        // service, so resolving it succeeds.
        var context = ProjectContext.Install(host.Host, new GlobalInstaller());

        Assert.NotNull(context.Container.Resolve<SceneLoadingService>());
        Assert.Contains(log.Errors, e => e.Contains("No template for SceneLoadingService", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_global_service_does_not_stop_the_others()
    {
        using var log = Log.Capture();
        var container = new DiContainer();
        var second = new CountingService();
        // The throwing service is bound ahead of the counting one, so a count of 1 shows that its
        // exception did not end the initialisation.
        container.BindInterfacesAndSelfTo<ThrowingService>().FromInstance(new ThrowingService()).AsSingle();
        container.BindInterfacesAndSelfTo<CountingService>().FromInstance(second).AsSingle();

        GlobalInstaller.InitializeAll(container);

        Assert.Equal(1, second.Calls);
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData(SceneType.None)]
    [InlineData(SceneType.Development)]
    public void Loading_an_entry_without_a_scene_does_nothing(SceneType type)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", _ => { });
        var service = host.CreateObject("svc").AddComponent<SceneLoadingService>();
        var started = 0;
        service.OnStartSceneLoading += () => started++;
        service.LoadScene(type);
        host.StepFrames(3);
        // No start event within three frames is taken as proof that the call began no load.
        Assert.Equal(0, started);
    }

    [Fact]
    public void Loading_a_known_scene_raises_start_then_end()
    {
        using var host = new HeadlessHost();
        host.Host.Scenes.Register("Zoo", s => s.CreateObject("ground"));
        host.Host.Scenes.Register("MainMenu", _ => { });
        // Starting from MainMenu makes the later load a real change of scene; were Zoo already
        // active, the wait for its name would end at once.
        host.Host.Scenes.LoadScene("MainMenu");
        host.StepFrame();
        var holder = host.CreateObject("svc");
        // Changing scene destroys the old scene's objects, so the holder must outlive it for the
        // service to raise the end event.
        holder.DontDestroyOnLoad();
        var service = holder.AddComponent<SceneLoadingService>();
        // No installer runs in this test, so the service is initialised by hand before it is used.
        service.OnInitialize();
        var journal = new List<string>();
        service.OnStartSceneLoading += () => journal.Add("start");
        service.OnEndSceneLoading += () => journal.Add("end");

        service.LoadScene(SceneType.Zoo);
        host.StepUntil(() => host.Scene.Name == "Zoo", 30);
        // One more frame after the name has changed leaves time for the end event to arrive.
        host.StepFrame();

        Assert.Equal(new[] { "start", "end" }, journal);
        Assert.Equal(SceneType.Zoo, service.CurrentSceneType);
    }

    /// <summary>
    /// Matching is by name and case-sensitive: "zoo" fails, and so does "1", which a plain
    /// Enum.TryParse would accept as a number.
    /// </summary>
    [Theory]
    [InlineData("Zoo", true)]
    [InlineData("zoo", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Scene_names_parse_exactly(string name, bool known) => Assert.Equal(known, SceneLoadingService.TryParse(name, out _));

    private sealed class ThrowingService : IGlobalInitializable
    {
        public void OnInitialize() => throw new InvalidOperationException("broken");
    }

    private sealed class CountingService : IGlobalInitializable
    {
        public int Calls { get; private set; }

        public void OnInitialize() => Calls++;
    }
}
