using Veltrane.Zoo;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// Puts the quest layer's scene services into a scene: an object "QuestServices" with the services, the task
/// event hub and the pickup listener hub, an object "QuestSystem" with the quest manager and the cooldown timer,
/// and the elephant's speech bubble. Quest containers are added by the scene's content.
/// </summary>
public static class QuestSystemSetup
{
    public static QuestSceneServices Create(Scene scene, Transform? parent = null)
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
        return services;
    }
}
