using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// Binds the quest layer's shared services from its object: the <see cref="QuestSceneServices"/>, the elephant's
/// speech bubble, the task event hub (unless another installer of the scene binds it) and the remote quest
/// repository, which the container creates and initialises when it starts, before any quest restores.
/// </summary>
public sealed class QuestServicesInstaller : InstallerComponent
{
    /// <summary>Whether this installer binds the task event hub; switch off where the zoo's character installer does.</summary>
    public bool BindTaskEventCollector { get; set; } = true;

    public override void InstallBindings(DiContainer container)
    {
        var services = GetComponent<QuestSceneServices>();
        if (services == null)
        {
            Log.Error($"[Quests] '{Name}' has a quest services installer but no quest services.");
            return;
        }

        container.BindInstance(services).NonLazy();
        container.Bind<QuestRemoteRepository>()
            .FromMethod(c => new QuestRemoteRepository(c.TryResolve<IRemoteQuestSettings>() ?? services.RemoteSettings))
            .NonLazy();

        var bubble = GetComponent<ElephantSpeechBubble>() ?? SceneObject.Scene.FindObjectOfType<ElephantSpeechBubble>(includeInactive: true);
        if (bubble != null)
        {
            container.BindInstance(bubble).NonLazy();
        }

        if (BindTaskEventCollector && GetComponent<TaskEventCollector>() is { } hub)
        {
            container.BindInstance(hub).NonLazy();
        }
    }
}
