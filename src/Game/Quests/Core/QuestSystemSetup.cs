using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// Puts the quest layer's scene services into a scene and binds them through the scene's installer: an object
/// "QuestServices" with the services, the task event hub and the pickup listener hub, an object "QuestSystem" with
/// the quest manager and the cooldown timer, and the remote quest repository, which the container creates and
/// initialises when it starts, before any quest restores. The neighbours (the elephant's speech and state machine,
/// clock, level reports, remote settings, area notifications, grabber, guide, spawns) are the scene's to bind.
/// Quest containers are added by the scene's content.
/// </summary>
public static class QuestSystemSetup
{
    public static QuestSystemParts Create(Scene scene, SceneInstaller bindings, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(bindings);
        var servicesObject = scene.CreateObject("QuestServices", parent);
        var services = bindings.Bind(servicesObject.AddComponent<QuestSceneServices>());
        var hub = bindings.Bind(servicesObject.AddComponent<TaskEventCollector>());
        var pickups = bindings.Bind(servicesObject.AddComponent<PickupListenerService>());

        var systemObject = scene.CreateObject("QuestSystem", parent);
        var system = bindings.Bind(systemObject.AddComponent<NewQuestSystem>());
        var timer = bindings.Bind(systemObject.AddComponent<QuestTimerService>());
        system.QuestTimerService = timer;
        timer.NewQuestSystem = system;
        bindings.BindMethod(c => new QuestRemoteRepository(c.Resolve<IRemoteQuestSettings>()));
        return new QuestSystemParts(services, system, timer, hub, pickups);
    }
}
