/*
 * Connects scene names to the methods that build them. RegisterAll hands each pair to the scene
 * manager in a fixed order, with the launch scene and the zoo first and the showcases behind them.
 * The chosen player controls reach the scenes that build a player through the lambdas.
 */
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>
/// Every scene of the game in build order: 0 the launch scene, 1 the zoo. Showcase scenes go after them.
/// </summary>
public static class SceneCatalog
{
    public const string Launch = "Launch";
    public const string Zoo = "Zoo";
    /// <summary>
    /// These indices restate the registration order in RegisterAll and must change with it.
    /// </summary>
    public const int LaunchIndex = 0;
    public const int ZooIndex = 1;

    /// <summary>Registers every scene; the zoo's scenes build the player with <paramref name="controls"/>.</summary>
    public static void RegisterAll(SceneManager scenes, PlayerControls controls = PlayerControls.Desktop)
    {
        // Must stay the first call, with Zoo second, to match LaunchIndex 0 and ZooIndex 1; add
        // new scenes further down.
        scenes.Register(Launch, LaunchScene.Build);
        scenes.Register(Zoo, scene => ZooScene.Build(scene, controls));
        scenes.Register(RigsScene.Name, RigsScene.Build);
        // The lambda captures controls to fit a builder that takes only a scene; builders without
        // that parameter are passed directly.
        scenes.Register(Showcases.GrabShowcaseScene.Name, scene => Showcases.GrabShowcaseScene.Build(scene, controls));
        scenes.Register(Showcases.InteractiveZooScene.Name, scene => Showcases.InteractiveZooScene.Build(scene, controls));
        scenes.Register(Showcases.HatShowcaseScene.Name, scene => Showcases.HatShowcaseScene.Build(scene, controls));
        scenes.Register(Showcases.ItemsShowcaseScene.Name, scene => Showcases.ItemsShowcaseScene.Build(scene, controls));
        scenes.Register(Showcases.ToolsShowcaseScene.Name, scene => Showcases.ToolsShowcaseScene.Build(scene, controls));
        scenes.Register(Effects.RenderShowcaseScene.Name, Effects.RenderShowcaseScene.Build);
        scenes.Register(HandRig.HandRigScene.Name, HandRig.HandRigScene.Build);
        scenes.Register(LocomotionTestScene.Name, LocomotionTestScene.Build);
        scenes.Register(Showcases.RoadShowcaseScene.Name, scene => Showcases.RoadShowcaseScene.Build(scene, controls));
        scenes.Register(Showcases.FaceCloseUpScene.Name, scene => Showcases.FaceCloseUpScene.Build(scene, controls));
        scenes.Register(Showcases.QuestsShowcaseScene.Name, scene => Showcases.QuestsShowcaseScene.Build(scene, controls));
        scenes.Register(Showcases.VoicesShowcaseScene.Name, scene => Showcases.VoicesShowcaseScene.Build(scene, controls));
    }
}
