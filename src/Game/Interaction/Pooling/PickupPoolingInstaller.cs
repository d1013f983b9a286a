/*
 * Registers the pool referenced in _pooling with the container, which lets injected PickupPooling
 * fields resolve, such as the one PickupPoolingItem uses when it has no OwnerPool.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>Binds the scene's pickup pool as a single instance.</summary>
public class PickupPoolingInstaller : InstallerComponent
{
    public PickupPooling? _pooling;

    public override void InstallBindings(DiContainer container)
    {
        if (_pooling == null)
        {
            Log.Error($"[PickupPoolingInstaller] {Name}: no pool referenced; nothing bound.");
            return;
        }

        container.Bind<PickupPooling>().FromInstance(_pooling).AsSingle().NonLazy();
    }
}
