namespace Zoo.Engine.Injection;

/// <summary>
/// A sub-container for one object and everything below it (one per character, say). Its parent is the scope above
/// its object (an enclosing object context, the scope a container gave the template, the scene's, the project's).
/// It installs the first time a component below it is injected, running the enabled installer components on its
/// object and below (stopping at nested contexts), then <see cref="InstallerComponents"/>, then <see cref="Installers"/>;
/// it starts before their creation steps and is disposed when its object is destroyed.
/// </summary>
public sealed class ObjectContext : Component, IContainerScope
{
    private readonly ContextInstallation _installation = new();
    private DiContainer? _container;

    public List<InstallerComponent> InstallerComponents { get; } = new();

    public List<Installer> Installers { get; } = new();

    /// <summary>The context's container; its parent is taken from the scope above when it is first used.</summary>
    public DiContainer Container => _container ??= CreateContainer();

    public bool IsInstalled => _installation.Installed;

    public bool EnsureInstalled() => _installation.EnsureInstalled(Container, ParentScope(), RunInstallers);

    public void Inject(Component component) => Container.Inject(component);

    public void OnInstalledBatchInjected() => _installation.OnInstalledBatchInjected(Container);

    protected internal override void OnDestroy() => _container?.Dispose();

    private IInjectionScope? ParentScope() => Host.Lifecycle.FindScope(this);

    private DiContainer CreateContainer()
    {
        var parent = (ParentScope() as IContainerScope)?.Container;
        return new DiContainer(parent, $"object context '{Name}'") { Scope = this };
    }

    private void RunInstallers() =>
        ContextInstallation.RunInstallers(Container, SceneObject, InstallerComponents, Installers, $"the object context on '{Name}'");
}
