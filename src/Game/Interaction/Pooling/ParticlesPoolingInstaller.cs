/*
 * Registers the pool referenced in _pooling with the container, which lets injected
 * ParticlesPooling fields resolve, such as the one ParticlesPoolingItem uses when it has no
 * OwnerPool.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>Binds the scene's particle pool as a single instance.</summary>
public class ParticlesPoolingInstaller : InstallerComponent
{
    public ParticlesPooling? _pooling;

    public override void InstallBindings(DiContainer container)
    {
        if (_pooling == null)
        {
            Log.Error($"[ParticlesPoolingInstaller] {Name}: no pool referenced; nothing bound.");
            return;
        }

        container.Bind<ParticlesPooling>().FromInstance(_pooling).AsSingle().NonLazy();
    }
}
