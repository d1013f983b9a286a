namespace Zoo.Engine.Injection;

/// <summary>
/// An installer living on a scene object, so it can bind the objects around it (its own components, references it
/// was given). It belongs to the nearest context at or above its object; a disabled installer does not run.
/// The installer itself is injected afterwards like any other component.
/// </summary>
public abstract class InstallerComponent : Component
{
    public abstract void InstallBindings(DiContainer container);
}
