using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>
/// Every scene of the game in build order: 0 the launch scene, 1 the zoo. Showcase scenes go after them.
/// </summary>
public static class SceneCatalog
{
    public const string Launch = "Launch";
    public const string Zoo = "Zoo";
    public const int LaunchIndex = 0;
    public const int ZooIndex = 1;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Launch, LaunchScene.Build);
        scenes.Register(Zoo, ZooScene.Build);
        scenes.Register(RigsScene.Name, RigsScene.Build);
        scenes.Register(LocomotionTestScene.Name, LocomotionTestScene.Build);
        scenes.Register(Interaction.GrabShowcaseScene.Name, Interaction.GrabShowcaseScene.Build);
        scenes.Register(Interaction.InteractiveZooScene.Name, Interaction.InteractiveZooScene.Build);
        scenes.Register(Props.HatShowcaseScene.Name, Props.HatShowcaseScene.Build);
        scenes.Register(Effects.RenderShowcaseScene.Name, Effects.RenderShowcaseScene.Build);
        scenes.Register(HandRig.HandRigScene.Name, HandRig.HandRigScene.Build);
    }
}
