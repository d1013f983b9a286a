/*
 * Hands the registry set on this component to the container, so injected Obstacles fields receive
 * that one instance; with none set it logs an error and binds nothing.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Binds the scene's obstacle registry as a single instance.</summary>
public class ObstaclesInstaller : InstallerComponent
{
    public Obstacles? _obstacles;

    public override void InstallBindings(DiContainer container)
    {
        if (_obstacles == null)
        {
            Log.Error($"[ObstaclesInstaller] {Name}: no obstacle registry referenced; nothing bound.");
            return;
        }

        container.Bind<Obstacles>().FromInstance(_obstacles).AsSingle().NonLazy();
    }
}
