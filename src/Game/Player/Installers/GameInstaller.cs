using _Sources.Scripts.Interaction;
using Input.Scripts.API;
using _Sources.Scripts.Player;
using Publisher;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace _Sources.Scripts.Installers;

/// <summary>
/// The zoo scene's installer of three plain objects the container creates: the prompt forwarder (on first use),
/// the player attack service and the quest remote repository (both started and disposed with the scene). A type
/// another installer of the scene has bound already is left to that binding, since a container holds one
/// binding per type.
/// </summary>
public sealed class GameInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
        if (!Skip<InteractionEventForwarder>(container))
        {
            container.Bind<InteractionEventForwarder>().AsSingle().Lazy();
        }

        if (!Skip<PlayerAttackService>(container))
        {
            // The service works with whichever of its neighbours the scene has.
            container.BindInterfacesAndSelfTo<PlayerAttackService>()
                .FromMethod(c => new PlayerAttackService(
                    c.TryResolve<IPlayerInputFacade>(), c.TryResolve<PlayerAttackController>(), c.TryResolve<InteractionEventForwarder>()))
                .NonLazy();
        }

        if (!Skip<QuestRemoteRepository>(container))
        {
            container.BindInterfacesAndSelfTo<QuestRemoteRepository>()
                .FromMethod(c => new QuestRemoteRepository(c.TryResolve<IRemoteQuestSettings>() ?? RemoteQuestSettings.Of(Host)))
                .NonLazy();
        }
    }

    private bool Skip<T>(DiContainer container)
    {
        if (!container.HasBinding<T>())
        {
            return false;
        }

        Log.Info($"[GameInstaller] {typeof(T).Name} is bound by another installer of \"{SceneObject.Scene.Name}\"; keeping that binding");
        return true;
    }
}
