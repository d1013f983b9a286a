using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// Puts the quest layer's scene services into a scene: an object "QuestServices" with the services, the task
/// event hub and the pickup listener hub, an object "QuestSystem" with the quest manager and the cooldown timer,
/// and the elephant's speech bubble. Quest containers are added by the scene's content. Call it while the scene
/// is being built. With a scene context, the objects carry their installers and the context runs them; without
/// one, quest components find the services in their scene.
/// </summary>
public static class QuestSystemSetup
{
    public static QuestSceneServices Create(Scene scene, Transform? parent = null, SceneContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var servicesObject = scene.CreateObject("QuestServices", parent);
        var services = servicesObject.AddComponent<QuestSceneServices>();
        services.TaskEvents = servicesObject.AddComponent<TaskEventCollector>();
        services.PickupListener = servicesObject.AddComponent<PickupListenerService>();

        var bubble = scene.CreateObject("ElephantSpeechBubble", parent).AddComponent<ElephantSpeechBubble>();
        services.Speech = bubble;

        var systemObject = scene.CreateObject("QuestSystem", parent);
        var system = systemObject.AddComponent<NewQuestSystem>();
        var timer = systemObject.AddComponent<QuestTimerService>();
        services.QuestSystem = system;
        services.Timer = timer;
        system.QuestTimerService = timer;
        timer.NewQuestSystem = system;

        if (context != null)
        {
            Install(context, servicesObject.AddComponent<QuestServicesInstaller>());
            Install(context, servicesObject.AddComponent<PickupListenerServiceInstaller>());
            Install(context, systemObject.AddComponent<NewQuestSystemInstaller>());
            Install(context, systemObject.AddComponent<QuestTimerServiceInstaller>());
        }

        return services;
    }

    private static void Install(SceneContext context, InstallerComponent installer)
    {
        // The context runs the installers below its own object by itself; the others it must be told about.
        for (var t = installer.Transform; t != null; t = t.Parent)
        {
            if (t == context.Transform)
            {
                return;
            }
        }

        context.InstallerComponents.Add(installer);
    }
}
