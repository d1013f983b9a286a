namespace Zoo.Engine.Injection;

/// <summary>
/// The install-then-start protocol shared by the contexts. A context installs once, the first time the scene model
/// needs it (installing the scope above first); its container starts after the batch in which it installed has been
/// injected, before any creation step of that batch. Templates instantiated by an installer are injected (and
/// created) at once, from the bindings made so far.
/// </summary>
internal sealed class ContextInstallation
{
    private IInjectionScope? _parentToFinish;
    private bool _startClaimed;
    private bool _installing;

    public bool Installed { get; private set; }

    /// <summary>Runs the installers once; no start is claimed (for contexts installed from code).</summary>
    public void InstallOnce(IInjectionScope? parent, Action install)
    {
        if (Installed)
        {
            return;
        }

        Installed = true;
        if (parent != null && parent.EnsureInstalled())
        {
            _parentToFinish = parent;
        }

        _installing = true;
        try
        {
            install();
        }
        finally
        {
            _installing = false;
        }
    }

    public bool EnsureInstalled(DiContainer container, IInjectionScope? parent, Action install)
    {
        // Objects instantiated by an installer are injected at once with the bindings made so far; the start
        // waits until every installer has run.
        if (container.IsDisposed || _installing)
        {
            return false;
        }

        InstallOnce(parent, install);
        if (container.IsStarted || _startClaimed)
        {
            return _parentToFinish != null;
        }

        _startClaimed = true;
        return true;
    }

    public void OnInstalledBatchInjected(DiContainer container)
    {
        var parent = _parentToFinish;
        _parentToFinish = null;
        parent?.OnInstalledBatchInjected();
        if (!container.IsDisposed)
        {
            container.Start();
        }
    }

    /// <summary>
    /// Runs, in this order: the enabled installer components of <paramref name="root"/>'s subtree that belong to
    /// this context (the walk stops at other contexts and at objects with a scope of their own), then the listed
    /// installer components, then the plain installers. A failing installer is logged and the others still run.
    /// </summary>
    public static void RunInstallers(
        DiContainer container,
        SceneObject root,
        IEnumerable<InstallerComponent> listed,
        IEnumerable<Installer> plain,
        string owner)
    {
        var components = new List<InstallerComponent>();
        Collect(root, components, isRoot: true);
        foreach (var c in listed)
        {
            if (c != null && !components.Contains(c))
            {
                components.Add(c);
            }
        }

        foreach (var c in components)
        {
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            Run(() => c.InstallBindings(container), c.GetType().Name, owner);
        }

        RunPlain(container, plain, owner);
    }

    public static void RunPlain(DiContainer container, IEnumerable<Installer> plain, string owner)
    {
        foreach (var installer in plain.ToArray())
        {
            if (installer != null)
            {
                Run(() => installer.InstallBindings(container), installer.GetType().Name, owner);
            }
        }
    }

    private static void Run(Action install, string installer, string owner)
    {
        try
        {
            install();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Installer {installer} of {owner} failed");
        }
    }

    private static void Collect(SceneObject obj, List<InstallerComponent> into, bool isRoot)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (!isRoot)
        {
            if (obj.InjectionScope != null)
            {
                return;
            }

            foreach (var c in obj.Components)
            {
                if (c is IInjectionScope)
                {
                    return;
                }
            }
        }

        foreach (var c in obj.Components)
        {
            if (c is InstallerComponent installer)
            {
                into.Add(installer);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into, isRoot: false);
        }
    }
}
