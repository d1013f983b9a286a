namespace Zoo.Engine.Injection;

/// <summary>A plain installer: adds bindings to a context's container when the context installs.</summary>
public abstract class Installer
{
    public abstract void InstallBindings(DiContainer container);

    public override string ToString() => GetType().Name;
}
