using GeneralTools;
using Quests;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests;

/// <summary>Scene contexts for tests that build a part of the zoo without its world.</summary>
internal static class ZooScenes
{
    /// <summary>A scene context for the quest layer alone: the dispatcher and overlap factories its props need, and no hand.</summary>
    public static SceneInstaller QuestBindings(Scene scene)
    {
        var bindings = TestScene.Context(scene);
        AddInteractionServices(scene, bindings);
        bindings.BindNull<IQuestGrabber>(NoNeighbour.Instance, "no player's hand in this scene");
        bindings.Bind<Input.Scripts.API.IPlayerInputFacade>(scene.CreateObject("Input").AddComponent<Player.TestInputFacade>());
        return bindings;
    }

    /// <summary>The dispatcher, the overlap factories and the audio manager that sockets and pickups need.</summary>
    public static void AddInteractionServices(Scene scene, SceneInstaller bindings)
    {
        var services = scene.CreateObject("Services");
        bindings.Bind(services.AddComponent<PersistentUpdateService>());
        bindings.Bind(services.AddComponent<OverlapSphereFactory>());
        bindings.Bind(services.AddComponent<OverlapCapsuleFactory>());
        bindings.Bind(services.AddComponent<AudioManager>());
    }
}
