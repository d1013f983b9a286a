namespace Zoo.Engine.Injection;

/// <summary>
/// The scope of a container that no context owns (used for templates it instantiates). The container starts,
/// if it has not yet, once the first batch injected through this scope is complete.
/// </summary>
internal sealed class ContainerScope(DiContainer container) : IContainerScope
{
    private bool _startClaimed;

    public DiContainer Container => container;

    public bool EnsureInstalled()
    {
        if (container.IsStarted || container.IsDisposed || _startClaimed)
        {
            return false;
        }

        _startClaimed = true;
        return true;
    }

    public void Inject(Component component) => container.Inject(component);

    public void OnInstalledBatchInjected()
    {
        if (!container.IsDisposed)
        {
            container.Start();
        }
    }
}
