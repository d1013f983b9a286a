using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Binds the pickup listener hub on this object as a single instance, created eagerly.</summary>
public sealed class PickupListenerServiceInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
        var service = GetComponent<PickupListenerService>();
        if (service == null)
        {
            Log.Error($"[Quests] '{Name}' has a {nameof(PickupListenerServiceInstaller)} but no {nameof(PickupListenerService)}.");
            return;
        }

        container.BindInstance(service).NonLazy();
    }
}
