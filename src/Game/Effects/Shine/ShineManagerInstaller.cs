using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Effects;

/// <summary>Binds the scene's <see cref="ShineManager"/> (on this object or referenced) as a single instance, created eagerly.</summary>
public sealed class ShineManagerInstaller : InstallerComponent
{
    public ShineManager? _shineManager;

    public override void InstallBindings(DiContainer container)
    {
        _shineManager ??= GetComponent<ShineManager>();
        if (_shineManager == null)
        {
            Log.Error($"[ShineManagerInstaller] {Name}: no shine manager referenced or on the object; nothing bound.");
            return;
        }

        container.Bind<ShineManager>().FromInstance(_shineManager).AsSingle().NonLazy();
    }
}
