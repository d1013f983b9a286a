/*
 * Passes the dispatcher assigned in the public field to the injection container when bindings are
 * installed.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>Binds the scene's update dispatcher as a single instance, created eagerly.</summary>
public sealed class PersistentUpdateServiceInstaller : InstallerComponent
{
    public PersistentUpdateService? _persistentUpdateService;

    public override void InstallBindings(DiContainer container)
    {
        // An unassigned field is logged and skipped, not thrown, so installation continues without
        // this binding.
        if (_persistentUpdateService is null)
        {
            Log.Error($"[PersistentUpdateService] The installer on {Name} has no dispatcher assigned; nothing is bound.");
            return;
        }

        container.BindInstance(_persistentUpdateService).NonLazy();
    }
}
