/*
 * Hands the scene's one unlock service to the injection container, so that components with an
 * injected field of that type share its stored flags and its event.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Publisher;

/// <summary>Binds the scene's <see cref="PickupUnlockService"/> as a single instance, created eagerly.</summary>
public class PickupUnlockServiceInstaller : InstallerComponent
{
    public PickupUnlockService? _pickupUnlockService;

    public override void InstallBindings(DiContainer container)
    {
        // A reference set beforehand wins; the object's own components are searched only without
        // one.
        _pickupUnlockService ??= GetComponent<PickupUnlockService>();
        if (_pickupUnlockService == null)
        {
            Log.Error($"[PickupUnlockServiceInstaller] {Name}: no unlock service referenced or on the object; nothing bound.");
            return;
        }

        container.Bind<PickupUnlockService>().FromInstance(_pickupUnlockService).AsSingle().NonLazy();
    }
}
