using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Binds the scene's zone registry until the zoo's scene-services installer takes it over.</summary>
public sealed class ZonesInstaller : InstallerComponent
{
    public Zones? zones;

    public override void InstallBindings(DiContainer container)
    {
        zones ??= GetComponentInChildren<Zones>(includeInactive: true);
        if (zones == null)
        {
            Log.Warning($"[ZonesInstaller] \"{Name}\" has no zone registry; it is not bound");
            return;
        }

        container.Bind<Zones>().FromInstance(zones).AsSingle().NonLazy();
    }
}
