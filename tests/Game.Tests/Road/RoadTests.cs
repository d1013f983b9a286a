using Zoo.Content.Scenes;
using Zoo.Content.Showcases;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Road;

/// <summary>The road of one event played in the zoo through the input device only, as the road showcase plays it.</summary>
public sealed class RoadTests
{
    [Fact(Skip = "Not reliable yet: the knock-out steps pass in about half the runs (where the visitors stand and what their hands hold before their faces is unseeded chance); run it by hand with this test's name until the road is made robust on a seeded zoo.")]
    public void The_road_plays_through_the_input_device_and_every_step_passes()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        RoadDirector director = null!;
        host.LoadScene(RoadShowcaseScene.Name, scene =>
        {
            RoadShowcaseScene.Build(scene, PlayerControls.Desktop);
            director = scene.FindObjectOfType<RoadDirector>()!;
        });

        // Game time, bounded: the road's own waits are bounded well inside it.
        for (var frame = 0; frame < 60 * 180 && !director.Done; frame++)
        {
            input.Update();
            host.StepFrame();
        }

        Assert.True(director.Done, "the road did not end: " + string.Join(" / ", director.Steps));
        Assert.True(director.Passed == director.Tried, string.Join(Environment.NewLine, director.Steps.Where(s => s.Contains("FAILED", StringComparison.Ordinal))));
        Assert.True(log.Contains($"[Road] done: {director.Tried} of {director.Tried} steps"));
    }
}
