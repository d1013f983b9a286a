using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo with a director playing the player through its input facade: it takes each tool from the tool rack and
/// uses it on a crate or the demonstration visitor (saw, nunchaku, clipper, handcuffs, knife, shocker), logging what
/// each did.
/// </summary>
public static class ToolsShowcaseScene
{
    public const string Name = "ToolsShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        DirectorInputFacade? facade = null;
        var zoo = ZooScene.BuildParts(scene, controls, null, root => facade = root.AddComponent<DirectorInputFacade>()).Installer;
        var director = scene.CreateObject("Tools Showcase Director").AddComponent<ToolsShowcaseDirector>();
        director.input = facade;
        director.zoo = zoo;
    }
}
