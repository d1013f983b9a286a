namespace Zoo.Engine.Injection;

/// <summary>
/// The context of one scene: put it on a scene object and it becomes the scene's injection scope. Its container's
/// parent is the project context's. It installs when the scene's objects are first injected, running the enabled
/// installer components on its object and below (not those under an object context), then
/// <see cref="InstallerComponents"/> listed from elsewhere in the scene, then the plain <see cref="Installers"/>;
/// its container starts before the first creation step. Unloading the scene disposes the container.
/// </summary>
public sealed class SceneContext : Component, IContainerScope, IDisposable
{
    private readonly ContextInstallation _installation = new();
    private DiContainer? _container;

    /// <summary>Installer components elsewhere in the scene (on the player, on a service object) that belong to this context.</summary>
    public List<InstallerComponent> InstallerComponents { get; } = new();

    public List<Installer> Installers { get; } = new();

    public DiContainer Container => _container ??= CreateContainer();

    public bool IsInstalled => _installation.Installed;

    public bool EnsureInstalled() => _installation.EnsureInstalled(Container, Host.ProjectScope, RunInstallers);

    public void Inject(Component component) => Container.Inject(component);

    public void OnInstalledBatchInjected() => _installation.OnInstalledBatchInjected(Container);

    /// <summary>Disposes the container (the scene manager does this when the scene unloads).</summary>
    void IDisposable.Dispose() => _container?.Dispose();

    protected internal override void OnAttached()
    {
        var scene = SceneObject.Scene;
        if (scene.Scope != null && !ReferenceEquals(scene.Scope, this))
        {
            Log.Error($"Scene '{scene.Name}' already has the scope {scene.Scope.GetType().Name}; the scene context on '{Name}' serves only its own objects.");
            return;
        }

        scene.Scope = this;
    }

    protected internal override void OnDestroy()
    {
        // The scene's own scope lives until the scene unloads, so objects destroyed after it can still resolve.
        if (!ReferenceEquals(SceneObject.Scene.Scope, this))
        {
            _container?.Dispose();
        }
    }

    private DiContainer CreateContainer()
    {
        var parent = (Host.ProjectScope as IContainerScope)?.Container;
        return new DiContainer(parent, $"scene context '{SceneObject.Scene.Name}'") { Scope = this };
    }

    private void RunInstallers() =>
        ContextInstallation.RunInstallers(Container, SceneObject, InstallerComponents, Installers, $"the scene context on '{Name}'");
}
