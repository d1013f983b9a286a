using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.World;

/// <summary>Binds the zoo's scene services that have no installer of their own yet (the distance check system).</summary>
public sealed class ZooServicesInstaller : InstallerComponent
{
    public DistanceCheckSystem? distanceCheckSystem;

    public override void InstallBindings(DiContainer container)
    {
        distanceCheckSystem ??= GetComponentInChildren<DistanceCheckSystem>(includeInactive: true);
        if (distanceCheckSystem == null)
        {
            Log.Warning($"[ZooServicesInstaller] \"{Name}\" has no distance check system; it is not bound");
            return;
        }

        container.Bind<DistanceCheckSystem>().FromInstance(distanceCheckSystem).AsSingle().NonLazy();
    }
}
