using GeneralTools;
using Zoo.Engine;

namespace Zoo.Content.World;

/// <summary>The project-wide context's installer with the templates of its two services.</summary>
public static class ProjectServices
{
    public static GlobalInstaller CreateGlobalInstaller() => new()
    {
        sceneLoadingServiceTemplate = new Template("SceneLoadingService", root => root.AddComponent<SceneLoadingService>()),
        speedometerSystemTemplate = new Template("SpeedometerSystem", root => root.AddComponent<SpeedometerSystem>()),
    };
}
