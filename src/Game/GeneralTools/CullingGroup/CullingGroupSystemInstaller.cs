using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>Binds the scene's culling-group service as a single instance and initialises it while installing.</summary>
public sealed class CullingGroupSystemInstaller : InstallerComponent
{
    public CullingGroupSystem? _cullingGroupSystem;

    public override void InstallBindings(DiContainer container)
    {
        if (_cullingGroupSystem is null)
        {
            Log.Error($"[CullingGroupSystem] The installer on {Name} has no service assigned; nothing is bound.");
            return;
        }

        container.BindInstance(_cullingGroupSystem).NonLazy();
        _cullingGroupSystem.Initialize();
    }
}
