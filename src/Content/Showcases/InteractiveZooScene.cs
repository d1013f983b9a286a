using Zoo.Content.Props;
using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>The zoo with the interaction core, played by hand: E grabs what the view aims at, F throws it.</summary>
public static class InteractiveZooScene
{
    public const string Name = "InteractiveZoo";

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        ZooInteraction.Build(scene, ZooWorld.Build(scene, controls));
    }
}
