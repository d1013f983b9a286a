using Zoo.Content.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Props;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo: the player's cage, the enclosures and the player (see <see cref="ZooWorld"/>), the interaction core
/// with the loose items in the cage, the cage shelf with the wearables and the test dummy, the visitors walking the
/// path (see <see cref="ZooActors"/>), and the elephant's quest layer.
/// </summary>
public static class ZooScene
{
    public static void Build(Scene scene)
    {
        var controls = ZooWorld.Controls;
        var context = ZooWorld.Build(scene, controls);
        ZooInteraction.Build(scene, controls);
        ZooSocketProps.Build(scene);
        ZooActors.Build(scene, context);
        DemoCharacter.Build(scene);
        ZooSceneQuests.Add(scene);
    }
}
