/*
 * Hands the referenced capsule overlap factory to the container as the single instance for its
 * type; when the reference is empty it logs an error and leaves the type unbound.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>Binds the scene's capsule overlap factory as a single instance.</summary>
public class OverlapCapsuleFactoryInstaller : InstallerComponent
{
    public OverlapCapsuleFactory? _overlapCapsuleFactory;

    public override void InstallBindings(DiContainer container)
    {
        if (_overlapCapsuleFactory == null)
        {
            Log.Error($"[OverlapCapsuleFactoryInstaller] {Name}: no factory referenced; nothing bound.");
            return;
        }

        container.Bind<OverlapCapsuleFactory>().FromInstance(_overlapCapsuleFactory).AsSingle().NonLazy();
    }
}
