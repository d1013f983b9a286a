/*
 * Hands the referenced sphere overlap factory to the container as the single instance for its
 * type; when the reference is empty it logs an error and leaves the type unbound.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>Binds the scene's sphere overlap factory as a single instance.</summary>
public class OverlapSphereFactoryInstaller : InstallerComponent
{
    public OverlapSphereFactory? _overlapSphereFactory;

    public override void InstallBindings(DiContainer container)
    {
        if (_overlapSphereFactory == null)
        {
            Log.Error($"[OverlapSphereFactoryInstaller] {Name}: no factory referenced; nothing bound.");
            return;
        }

        container.Bind<OverlapSphereFactory>().FromInstance(_overlapSphereFactory).AsSingle().NonLazy();
    }
}
