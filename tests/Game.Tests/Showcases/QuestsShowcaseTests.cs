using OrvantaSpace;
using Publisher;
using Zoo.Content.Showcases;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Game.Tests.Publisher;

namespace Zoo.Game.Tests.Showcases;

/// <summary>The quests showcase: the whole quest line played through the input device and claimed on the quest screen.</summary>
public sealed class QuestsShowcaseTests
{
    private const string Shipped = """{"ad_internals":{"rewarded_id":"unit-1"}}""";

    [Fact]
    public void The_director_plays_every_quest_through_the_input_device_and_claims_each_with_a_level_complete_per_quest()
    {
        using var log = Log.Capture();
        using var run = new SdkRun();
        var outside = new OrvantaOutside();
        outside.Mediation.InitDelaySeconds = 0f;
        outside.Mediation.LoadDelaySeconds = 0f;
        run.Start(run.Environment(null, new InMemoryShipped(Shipped), outside: outside));
        Assert.True(run.StepUntilInitialized());
        var input = InputSystem.Of(run.Host);
        QuestsShowcaseDirector director = null!;
        Zoo.Content.Scenes.ZooSceneParts parts = null!;
        run.Host.Scenes.LoadScene(QuestsShowcaseScene.Name, scene =>
        {
            outside.Mediation.Screen = scene;
            parts = QuestsShowcaseScene.Build(scene, PlayerControls.Desktop);
            director = scene.FindObjectOfType<QuestsShowcaseDirector>()!;
        });

        var quests = parts.Quests.Container.Quests.Count;
        for (var frame = 0; frame < 60 * 900 && !director.Done; frame++)
        {
            input.Update();
            run.Headless.StepFrame();
        }

        Assert.True(director.Done && director.Claimed == quests, string.Join(Environment.NewLine, director.Lines));
        Assert.True(log.Contains($"[QuestsShowcase] done: {quests} quests claimed"));
        Assert.Equal(quests, run.Bridge.EventNames.Count(n => n == "level_complete"));
    }
}
