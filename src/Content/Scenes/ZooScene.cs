using Zoo.Content.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Props;
using Zoo.Content.Quests;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo: the player's cage, the enclosures and the player (see <see cref="ZooWorld"/>), the interaction core
/// with the loose items in the cage, the cage shelf with the wearables and the test dummy, the visitors walking the
/// path (see <see cref="ZooActors"/>), the three little monkeys in the cage, the elephant at its window, and its
/// quest layer.
/// </summary>
public static class ZooScene
{
    public static void Build(Scene scene) => Build(scene, PlayerControls.Desktop);

    /// <summary>Builds the zoo; <paramref name="adjust"/> sees the scene's installer last (a test overrides or removes a binding there).</summary>
    public static ZooSceneInstaller Build(Scene scene, PlayerControls controls, Action<ZooSceneInstaller>? adjust = null) =>
        BuildParts(scene, controls, adjust).Installer;

    /// <summary>
    /// Builds the zoo as <see cref="Build(Scene, PlayerControls, Action{ZooSceneInstaller}?)"/> does and returns what its builders made;
    /// <paramref name="facade"/>, when given, makes the player's input facade (a showcase's director).
    /// </summary>
    public static ZooSceneParts BuildParts(Scene scene, PlayerControls controls, Action<ZooSceneInstaller>? adjust = null,
        Func<SceneObject, global::Input.Scripts.API.BasePlayerInputFacade>? facade = null)
    {
        var zoo = ZooWorld.Build(scene, controls, facade);
        var interaction = ZooInteraction.Build(scene, zoo);
        var props = ZooSocketProps.Build(scene, zoo, interaction);
        zoo.Creatures = ZooCreatures.Build(scene, zoo, interaction);
        var actors = ZooActors.Build(scene, zoo);
        zoo.DemoCharacter = DemoCharacter.Build(scene);
        var elephant = ZooElephant.Build(scene, zoo);
        LittleMonkeys.Place(scene);
        var quests = ZooSceneQuests.Add(scene, zoo, props, elephant, actors.Lifecycle, interaction.Pickups);
        zoo.Interaction = interaction;
        zoo.Props = props;
        zoo.Mechanisms = ZooMechanisms.Add(scene, zoo, interaction, quests.Stage.TroughButton);
        Publisher.ZooPublisher.Add(scene, zoo, quests);
        var questScreen = ZooQuestScreen.Add(scene, zoo);
        ZooQuestButton.Add(scene, questScreen.Screen);
        Screens.ZooSettingsScreen.Add(scene);
        ZooLevelReset.Add(scene, zoo);
        adjust?.Invoke(zoo);
        return new ZooSceneParts(zoo, interaction, props, actors.Pool, elephant, quests) { QuestScreen = questScreen.Screen };
    }
}
