using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo, playing the hat road by itself: the player takes the shelf's hat and puts it on the test dummy. The whole
/// zoo is built, since the rack's items reach the characters' and the quests' services.
/// </summary>
public static class HatShowcaseScene
{
    public const string Name = "HatShowcase";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var parts = ZooScene.BuildParts(scene, controls);
        var zoo = parts.Installer;
        var director = scene.CreateObject("Hat Showcase Director").AddComponent<HatShowcaseDirector>();
        director.props = parts.Props;
        director.attractor = parts.Interaction.Attractor;
        director.grabber = parts.Interaction.Grabber;
        director.mover = zoo.Player.GetComponentInChildren<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>(includeInactive: true);
    }
}
