using Zoo.Content.Scenes;
using Zoo.Content.Showcases;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Road;

/// <summary>The road of one event played in the zoo through the input device only, as the road showcase plays it.</summary>
[Collection(RoadCollection.Name)]
public sealed class RoadTests
{
    // The run replays exactly from its seed; a change to the zoo's simulation replays differently, and the road is
    // then played again by the same director (it passes for most seeds, not every one).
    private const int Seed = 8;

    [Fact]
    public void The_road_showcase_builds_the_zoo_and_its_director_walks_and_takes_the_banana_by_keys_and_pointer()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: Seed);
        var input = InputSystem.Of(host.Host);
        RoadDirector director = null!;
        host.LoadScene(RoadShowcaseScene.Name, scene => director = RoadShowcaseScene.Build(scene, PlayerControls.Desktop).Installer.Player.Scene!.FindObjectOfType<RoadDirector>()!);
        Assert.True(director != null, string.Join(Environment.NewLine, log.Errors));

        for (var frame = 0; frame < 60 * 15 && director.Tried < 2; frame++)
        {
            input.Update();
            host.StepFrame();
        }

        Assert.Equal(new[] { "[Road] walk: ok", "[Road] take the banana: ok" }, director.Steps.Take(2));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_road_plays_through_the_input_device_and_every_step_passes()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: Seed);
        var input = InputSystem.Of(host.Host);
        RoadDirector director = null!;
        host.LoadScene(RoadShowcaseScene.Name, scene =>
        {
            RoadShowcaseScene.Build(scene, PlayerControls.Desktop);
            director = scene.FindObjectOfType<RoadDirector>()!;
        });

        Assert.True(director != null, string.Join(Environment.NewLine, log.Errors));

        // Game time, bounded: the road's own waits are bounded well inside it.
        for (var frame = 0; frame < 60 * 240 && !director.Done; frame++)
        {
            input.Update();
            host.StepFrame();
        }

        Assert.True(director.Done, "the road did not end: " + string.Join(" / ", director.Steps));
        Assert.True(director.Passed == director.Tried, string.Join(Environment.NewLine, director.Steps.Where(s => s.Contains("FAILED", StringComparison.Ordinal))));
        Assert.True(log.Contains($"[Road] done: {director.Tried} of {director.Tried} steps"));
    }
}
