using Zoo.Content.Props;
using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>The interactive zoo with the cage shelf and the test dummy, playing the hat road by itself.</summary>
public static class HatShowcaseScene
{
    public const string Name = "HatShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var zoo = ZooWorld.Build(scene, controls);
        var interaction = ZooInteraction.Build(scene, zoo);
        var props = ZooSocketProps.Build(scene, zoo, interaction);
        var director = scene.CreateObject("Hat Showcase Director").AddComponent<HatShowcaseDirector>();
        director.props = props;
        director.attractor = interaction.Attractor;
        director.grabber = interaction.Grabber;
        director.mover = zoo.Player.GetComponentInChildren<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>(includeInactive: true);
    }
}
