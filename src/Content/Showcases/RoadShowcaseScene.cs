using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>The zoo as the game loads it, with the road director playing the road through the input device.</summary>
public static class RoadShowcaseScene
{
    public const string Name = "RoadShowcase";

    public static ZooSceneParts Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var parts = ZooScene.BuildParts(scene, controls);
        scene.CreateObject("Road Director").AddComponent<RoadDirector>().parts = parts;
        return parts;
    }
}
