/*
 * Takes the service set in the field, or else the one on the same object, and binds it to the
 * container.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Publisher;

/// <summary>Binds its scene's <see cref="CrossPromoService"/> as one instance, made at once.</summary>
public class CrossPromoServiceInstaller : InstallerComponent
{
    public CrossPromoService? _crossPromoService;

    public override void InstallBindings(DiContainer container)
    {
        // A service already referenced in the field wins; the lookup on this object runs only when
        // the field is null.
        _crossPromoService ??= GetComponent<CrossPromoService>();
        if (_crossPromoService == null)
        {
            Log.Error($"[CrossPromoServiceInstaller] {Name}: no cross-promotion service referenced or on the object; nothing bound.");
            return;
        }

        container.Bind<CrossPromoService>().FromInstance(_crossPromoService).AsSingle().NonLazy();
    }
}
