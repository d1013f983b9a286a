using System.Numerics;
using OrvantaSpace;
using Publisher;
using Quests;
using GeneralTools;
using Zoo.Content.Quests;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

[Collection(OrvantaCollection.Name)]
public sealed class ZooQuestSdkTests
{
    private const string Shipped = """{"game_config":{"questOverrides":"[{\"Id\":\"Meet the elephant\",\"cooldown\":90}]"}}""";

    [Fact]
    public void The_zoo_quests_report_their_levels_to_the_sdk_and_take_their_cooldowns_from_its_remote_game_config()
    {
        var before = OrvantaConfig.remoteConfig.questOverrides;
        try
        {
            using var run = new SdkRun();
            OrvantaManager.UseEnvironment(run.Environment(null, new InMemoryShipped(Shipped)));
            Orvanta.Init(SdkRun.GameId, OrvantaConfig.remoteConfig);
            Assert.True(run.StepUntilInitialized());

            ZooQuestLayer layer = null!;
            SceneObject player = null!;
            run.Host.Scenes.LoadScene("zoo", scene =>
            {
                layer = ZooQuestLayer.Build(scene);
                player = scene.CreateObject("Player");
                ZooQuestStage.MakePlayerAgent(player);
            });
            run.Headless.StepFrame();

            Assert.Same(OrvantaLevelReporter.Instance, layer.Services.LevelReporter);
            Assert.Equal(90, layer.Services.Repository.GetCooldown(ZooQuests.FirstQuest));
            var quest = layer.Services.QuestSystem!.CurrentQuest!;
            Assert.Equal(ZooQuests.FirstQuest, quest.Name);
            Assert.Contains(run.Bridge.Events, e => e.Name == "level_start" && e.Record.Contains(ZooQuests.FirstQuest, StringComparison.Ordinal));

            player.Transform.Position = ZooQuestStage.EnclosureCentre;
            Assert.True(run.Headless.StepUntil(() => quest.ActiveTask is TaskButton, 900) >= 0);
            layer.Stage.TroughButton.Press();
            Assert.True(run.Headless.StepUntil(() => quest.ActiveTask is TaskSocket, 900) >= 0);
            layer.Stage.ScarecrowHead.Attach(layer.Stage.Hat);
            Assert.True(run.Headless.StepUntil(() => quest.IsQuestCompleted, 900) >= 0);
            Assert.Contains("level_complete", run.Bridge.EventNames);
        }
        finally
        {
            OrvantaConfig.remoteConfig.questOverrides = before;
        }
    }

    [Fact]
    public void In_the_zoo_scene_the_briefing_shows_in_the_hud_bubble_and_the_camera_walking_into_the_enclosure_completes_the_first_task()
    {
        using var run = new SdkRun();
        SceneCatalog.RegisterAll(run.Host.Scenes);
        run.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        run.Headless.StepFrames(20);

        var zoo = run.Host.Scenes.Active;
        var view = zoo.FindObjectOfType<ElephantSpeechBubbleView>()!;
        Assert.True(view.Panel!.ActiveSelf);
        Assert.StartsWith("Hey, you!", view.ShownText, StringComparison.Ordinal);

        var camera = zoo.FindWithTag(Tags.MainCamera)!;
        Assert.Equal(ZooQuestKinds.Player, camera.GetComponent<DistanceCheckAgent>()!.agentType);
        var quest = zoo.FindObjectOfType<NewQuestSystem>()!.CurrentQuest!;
        Assert.True(run.Headless.StepUntil(() => quest.ActiveTask is TaskMoveToSomeArea && !quest.ActiveTask.IsCompleted, 900) >= 0);

        // The free-look camera flies at its height; the enclosure's area reaches up to it.
        var task = quest.ActiveTask!;
        camera.Transform.Position = ZooQuestStage.EnclosureCentre + new Vector3(0, camera.Transform.Position.Y, 0);
        Assert.True(run.Headless.StepUntil(() => task.IsCompleted, 900) >= 0);
        Assert.Contains(view.ShownText.Replace('\n', ' '), ZooQuests.Praise.TaskReaction!.Texts);
    }
}
