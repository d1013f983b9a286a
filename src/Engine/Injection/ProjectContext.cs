namespace Zoo.Engine.Injection;

/// <summary>
/// The project-wide context: lives for the whole run and is the parent of every scene context. Its container
/// binds the <see cref="GameHost"/>, <see cref="GameTime"/>, <see cref="SceneManager"/> and
/// <see cref="RoutineScheduler"/>; creating it makes it the host's <see cref="GameHost.ProjectScope"/>.
/// </summary>
/// <remarks>
/// Call <see cref="Install()"/> (or the static <see cref="Install(GameHost, Installer[])"/>) before the first scene
/// loads: the installers run in order, then the container starts (eager instances, initialise calls). Templates an
/// installer instantiates with <see cref="DiContainer.InstantiateTemplate"/> are injected and created at once, from
/// the bindings made so far, so the installer can bind them and use them. Without an explicit install the context
/// installs the first time a component needs it. The host disposes it when it is disposed.
/// </remarks>
public sealed class ProjectContext : IContainerScope, IDisposable
{
    private readonly ContextInstallation _installation = new();

    public ProjectContext(GameHost host, params Installer[] installers)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        Container = new DiContainer(null, "project context") { Scope = this };
        Container.BindInstance(host);
        Container.BindInstance(host.Time);
        Container.BindInstance(host.Scenes);
        Container.BindInstance(host.Routines);
        Installers.AddRange(installers);
        if (host.ProjectScope != null && !ReferenceEquals(host.ProjectScope, this))
        {
            Log.Warning($"A new project context replaces the project scope {host.ProjectScope.GetType().Name}.");
        }

        host.ProjectScope = this;
    }

    public GameHost Host { get; }

    public DiContainer Container { get; }

    /// <summary>Installers run on install, in list order.</summary>
    public List<Installer> Installers { get; } = new();

    public bool IsInstalled => _installation.Installed;

    /// <summary>Creates the project context of <paramref name="host"/>, runs <paramref name="installers"/> and starts it.</summary>
    public static ProjectContext Install(GameHost host, params Installer[] installers) => new ProjectContext(host, installers).Install();

    /// <summary>Runs the installers (once) and starts the container.</summary>
    public ProjectContext Install()
    {
        _installation.InstallOnce(null, RunInstallers);
        if (!Container.IsDisposed)
        {
            Container.Start();
        }

        return this;
    }

    public bool EnsureInstalled() => _installation.EnsureInstalled(Container, null, RunInstallers);

    public void Inject(Component component) => Container.Inject(component);

    public void OnInstalledBatchInjected() => _installation.OnInstalledBatchInjected(Container);

    public void Dispose()
    {
        Container.Dispose();
        if (ReferenceEquals(Host.ProjectScope, this))
        {
            Host.ProjectScope = null;
        }
    }

    private void RunInstallers() => ContextInstallation.RunPlain(Container, Installers, "the project context");
}
