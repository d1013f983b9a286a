namespace Zoo.Engine;

/// <summary>
/// A dependency-injection scope that the scene model asks to inject components before their creation step.
/// The host finds a component's scope by walking up from its object: on each object, a component implementing this
/// interface (an object context; it is itself injected by the scope above it), then an explicit scope set on the
/// object; past the root, the scene's scope, then the project's.
/// </summary>
public interface IInjectionScope
{
    /// <summary>Runs the scope's installers the first time it is needed; returns true when this call installed it.</summary>
    bool EnsureInstalled();

    /// <summary>Fills the component's members marked for injection.</summary>
    void Inject(Component component);

    /// <summary>Called once, after the whole batch in which the scope was installed has been injected, before any creation step of that batch.</summary>
    void OnInstalledBatchInjected();
}
