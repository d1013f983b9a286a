using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Scenes;

public sealed class SceneCatalogTests
{
    /// <summary>
    /// Every scene but the launch menu and the zoo (which have tests of their own): the showcases build the zoo's
    /// pieces in other combinations, so a service that only one combination binds shows up here as a stopped start.
    /// </summary>
    public static TheoryData<string> Scenes() => new(
        "rigs", "GrabShowcase", "InteractiveZoo", "HatShowcase", "ItemsShowcase", "ToolsShowcase", "RenderShowcase",
        "HandRig", "locomotion", "RoadShowcase", "FaceCloseUp", "QuestsShowcase", "VoicesShowcase");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_starts_with_no_error(string name)
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 1);
        SceneCatalog.RegisterAll(host.Host.Scenes);
        Assert.True(host.Host.Scenes.LoadScene(name));
        host.StepFrames(5);

        Assert.Equal(name, host.Host.Scenes.Active.Name);
        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
    }
}
