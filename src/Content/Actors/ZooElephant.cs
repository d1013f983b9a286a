using Quests;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// Places the elephant at its window in the cage's +x wall, facing into the cage, and gives the scene its speech and
/// its state machine for the quests.
/// </summary>
public static class ZooElephant
{
    /// <summary>What the elephant's builder made: the elephant, its speech, and the label the briefings pop in and out.</summary>
    public sealed record Parts(Elephant Elephant, ElephantSpeakManager Speech, StateMachineModule StateMachine, Transform? SpeechLabel);

    public static Parts Build(Scene scene, ZooSceneInstaller zoo)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(zoo);
        var root = ElephantTemplate.Template.Instantiate(scene, ZooLayout.ElephantSpot, ZooLayout.ElephantRotation);
        root.Name = "Elephant";
        var speech = root.GetComponent<ElephantSpeakManager>()!;
        var machine = root.GetComponent<StateMachineModule>()!;
        zoo.Bind<IElephantSpeech>(speech);
        zoo.Bind<IQuestStateMachine>(machine);
        return new Parts(root.GetComponent<Elephant>()!, speech, machine, speech.textMesh?.Transform);
    }
}
