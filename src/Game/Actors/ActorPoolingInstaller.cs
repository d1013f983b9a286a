/*
 * Hands the pool referenced in _pooling to the container as its one ActorPooling, so fields
 * injected with that type receive it; without a reference it logs an error and binds nothing.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Binds the scene's character pool as a single instance.</summary>
public class ActorPoolingInstaller : InstallerComponent
{
    public ActorPooling? _pooling;

    public override void InstallBindings(DiContainer container)
    {
        if (_pooling == null)
        {
            Log.Error($"[ActorPoolingInstaller] {Name}: no pool referenced; nothing bound.");
            return;
        }

        container.Bind<ActorPooling>().FromInstance(_pooling).AsSingle().NonLazy();
    }
}
