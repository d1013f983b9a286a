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
    public void The_director_plays_the_first_quests_through_the_input_device_and_claims_each_on_the_quest_screen_with_a_level_complete_each()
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

        // The first four need no visitor: the lookout, the button, the hat on the dummy, the pool, the button again and
        // the banana to the trunk. Game time, bounded.
        const int quests = 4;
        for (var frame = 0; frame < 60 * 60 * quests && !director.Done && director.Claimed < quests; frame++)
        {
            input.Update();
            run.Headless.StepFrame();
        }

        Assert.True(director.Claimed == quests, string.Join(Environment.NewLine, director.Lines));
        Assert.Equal(parts.Quests.Container.Quests.Take(quests).Select(q => "claimed: " + q.Name), director.Lines.Where(l => l.StartsWith("claimed", StringComparison.Ordinal)));
        Assert.Equal(quests, run.Bridge.EventNames.Count(n => n == "level_complete"));
        Assert.All(parts.Quests.Container.Quests.Take(quests), q => Assert.True(q.IsQuestClaimed && parts.Props.Unlocks.IsUnlocked(q.PickupType), q.Name));
        // The quest line's own lines: nothing of the quests, their screen or the director is an error.
        var errors = log.Errors.Where(e => e.StartsWith("[Quest", StringComparison.Ordinal) || e.StartsWith("[Targeter", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }
}
