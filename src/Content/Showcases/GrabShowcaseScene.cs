using Zoo.Content.Props;
using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo with the interaction core, playing the grab road by itself: the banana is grabbed from the ground,
/// held, and thrown at the crates.
/// </summary>
public static class GrabShowcaseScene
{
    public const string Name = "GrabShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var zoo = ZooWorld.Build(scene, controls);
        var interaction = ZooInteraction.Build(scene, zoo);
        var director = scene.CreateObject("Grab Showcase Director").AddComponent<GrabShowcaseDirector>();
        director.items = interaction.LooseItems;
        director.attractor = interaction.Attractor;
        director.grabber = interaction.Grabber;
    }
}
