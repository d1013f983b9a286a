using GeneralTools;
using Quests;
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

    /// <summary>
    /// The dispatcher, and the zoo's interaction core (the events' forwarder, the overlap factories and the audio
    /// manager) from the zoo's own builder, which sockets and pickups need.
    /// </summary>
    public static void AddInteractionServices(Scene scene, SceneInstaller bindings)
    {
        bindings.Bind(scene.CreateObject("Services").AddComponent<PersistentUpdateService>());
        global::Zoo.Content.Interaction.ZooInteractionKit.AddCore(scene, bindings);
    }
}
