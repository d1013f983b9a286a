using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>The zoo, with a director that plays its voices through the player's input (see <see cref="VoicesShowcaseDirector"/>).</summary>
public static class VoicesShowcaseScene
{
    public const string Name = "VoicesShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var zoo = ZooScene.BuildParts(scene, controls);
        var director = scene.CreateObject("Voices Showcase Director").AddComponent<VoicesShowcaseDirector>();
        director.attractor = zoo.Interaction.Attractor;
        director.looseItems = zoo.Interaction.LooseItems;
    }
}
