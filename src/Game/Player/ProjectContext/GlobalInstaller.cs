using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Installer of the project-wide context: creates the scene-loading service from its template, binds it, then
/// starts every bound <see cref="IGlobalInitializable"/>.
/// </summary>
public sealed class GlobalInstaller : Installer
{
    /// <summary>Template carrying a <see cref="SceneLoadingService"/>.</summary>
    public Template? sceneLoadingServiceTemplate;

    /// <summary>Template of the VR input system; not used by the flat-screen game.</summary>
    public Template? vrInputSystemTemplate;

    public override void InstallBindings(DiContainer container)
    {
        var host = container.Resolve<GameHost>();
        BindFromTemplate<SceneLoadingService>(container, host, sceneLoadingServiceTemplate, "SceneLoadingService");
        InitializeAll(container);
    }

    /// <summary>
    /// Instantiates the template into the persistent scene, injecting it, and binds its component as itself and
    /// its interfaces. A missing template or component is logged and replaced by a bare object with the component.
    /// </summary>
    internal static T BindFromTemplate<T>(DiContainer container, GameHost host, Template? template, string objectName)
        where T : Component, new()
    {
        var scene = host.Scenes.Persistent;
        T? service = null;
        if (template == null)
        {
            Log.Error($"[GlobalInstaller] No template for {typeof(T).Name}; creating a bare one");
        }
        else
        {
            var root = container.InstantiateTemplate(template, scene);
            service = root.GetComponentInChildren<T>(includeInactive: true);
            if (service == null)
            {
                Log.Error($"[GlobalInstaller] The template \"{template.Name}\" has no {typeof(T).Name}; adding one");
                service = root.AddComponent<T>();
            }
        }

        service ??= scene.CreateObject(objectName).AddComponent<T>();
        container.BindInterfacesAndSelfTo<T>().FromInstance(service).AsSingle().NonLazy();
        return service;
    }

    /// <summary>
    /// Starts every bound global service in resolution order. A failing service is logged and the others still
    /// start, so one bad service never takes the whole project context down.
    /// </summary>
    internal static void InitializeAll(DiContainer container)
    {
        foreach (var service in container.ResolveAll<IGlobalInitializable>())
        {
            Log.Info("[GlobalInstaller] Initializing " + service.GetType().Name);
            try
            {
                service.OnInitialize();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[GlobalInstaller] {service.GetType().Name} failed to initialize");
            }
        }
    }
}
