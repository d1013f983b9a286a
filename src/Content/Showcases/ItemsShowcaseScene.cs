using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo with a director playing the player through its input facade: it takes each item from the rack, uses it on
/// a crate, the demonstration visitor or the dart board, throws the banana at the visitor, and works the food
/// machine, the water and the lever, logging what each did.
/// </summary>
public static class ItemsShowcaseScene
{
    public const string Name = "ItemsShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        DirectorInputFacade? facade = null;
        var zoo = ZooScene.BuildParts(scene, controls, null, root => facade = root.AddComponent<DirectorInputFacade>()).Installer;

        var director = scene.CreateObject("Items Showcase Director").AddComponent<ItemsShowcaseDirector>();
        director.input = facade;
        director.zoo = zoo;
    }
}
