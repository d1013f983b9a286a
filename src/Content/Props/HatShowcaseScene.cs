using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Props;

/// <summary>The interactive zoo with the cage shelf and the test dummy, playing the hat road by itself.</summary>
public static class HatShowcaseScene
{
    public const string Name = "HatShowcase";

    public static void Build(Scene scene)
    {
        var zoo = ZooWorld.Build(scene);
        var interaction = ZooInteraction.Build(scene, zoo);
        var props = ZooSocketProps.Build(scene, zoo, interaction);
        scene.CreateObject("Hat Showcase Director").AddComponent<HatShowcaseDirector>().props = props;
    }
}
