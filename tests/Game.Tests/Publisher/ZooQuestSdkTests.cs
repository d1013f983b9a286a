/*
 * Plays the zoo's first quest on a headless host created by SdkRun. One test initialises the SDK
 * with an in-memory config, builds a zoo scene by hand and checks that quest events reach the
 * bridge and that the config sets a cooldown. The other loads the zoo scene from the catalog and
 * finishes the first task through simulated key input. Quest progress is awaited by stepping a
 * bounded number of frames, so a stuck quest fails an assertion instead of hanging.
 */
using System.Numerics;
using OrvantaSpace;
using Publisher;
using Quests;
using GeneralTools;
using Zoo.Content.Quests;
using Zoo.Content.Scenes;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.UI;

using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Publisher;

public sealed class ZooQuestSdkTests
{
    /// <summary>
    /// The value of questOverrides is itself a JSON array stored as a string, hence the escaped
    /// quotes. Its Id has to match ZooQuests.FirstQuest, whose cooldown is read back as 90 further
    /// down.
    /// </summary>
    private const string Shipped = """{"game_config":{"questOverrides":"[{\"Id\":\"Meet the elephant\",\"cooldown\":90}]"}}""";

    [Fact]
    public void The_zoo_quests_report_their_levels_to_the_sdk_and_take_their_cooldowns_from_its_remote_game_config()
    {
        // remoteConfig is static and outlives the test, so its overrides are saved here and put
        // back in the finally block; otherwise other tests would run with this cooldown.
        var before = OrvantaConfig.remoteConfig.questOverrides;
        try
        {
            using var run = new SdkRun();
            // The environment carrying the shipped config goes in before Init, and the scene loads
            // only once initialisation has finished, so the quest layer is built after the SDK is
            // ready.
            OrvantaManager.UseEnvironment(run.Environment(null, new InMemoryShipped(Shipped)));
            Orvanta.Init(SdkRun.GameId, OrvantaConfig.remoteConfig);
            Assert.True(run.StepUntilInitialized());

            ZooQuestLayer layer = null!;
            SceneObject player = null!;
            run.Host.Scenes.LoadScene("zoo", scene =>
            {
                var bindings = ZooScenes.QuestBindings(scene);
                TestSpeech.Add(scene, bindings);
                layer = ZooQuestLayer.Build(scene, bindings);
                player = scene.CreateObject("Player");
                ZooQuestStage.MakePlayerAgent(player);
            });
            run.Headless.StepFrame();

            Assert.Same(OrvantaLevelReporter.Of(run.Host), layer.Services.LevelReporter);
            Assert.Equal(90, layer.Services.Repository.GetCooldown(ZooQuests.FirstQuest));
            var quest = layer.Services.QuestSystem!.CurrentQuest!;
            Assert.Equal(ZooQuests.FirstQuest, quest.Name);
            // Matches the quest's name inside the event record as well, so a level_start sent for
            // another quest would not pass.
            Assert.Contains(run.Bridge.Events, e => e.Name == "level_start" && e.Record.Contains(ZooQuests.FirstQuest, StringComparison.Ordinal));

            // Puts the player straight onto the lookout's X and Z instead of walking there; the
            // stepped frames then let the task notice the position. StepUntil has to return zero
            // or more, within a limit of 900 frames.
            player.Transform.Position = new Vector3(ZooQuestStage.LookoutCentre.X, 1f, ZooQuestStage.LookoutCentre.Z);
            Assert.True(run.Headless.StepUntil(() => quest.ActiveTask is TaskButton, 900) >= 0);
            layer.Stage.TroughButton.Press();
            Assert.True(run.Headless.StepUntil(() => quest.ActiveTask is TaskSocket, 900) >= 0);
            layer.Stage.HatSocket.ForceAttachSmooth(Zoo.Game.Tests.Quests.ZooQuestsTests.Hat(run.Host.Scenes.Active), null);
            Assert.True(run.Headless.StepUntil(() => quest.IsQuestCompleted, 900) >= 0);
            Assert.Contains("level_complete", run.Bridge.EventNames);
        }
        finally
        {
            OrvantaConfig.remoteConfig.questOverrides = before;
        }
    }

    [Fact]
    public void In_the_zoo_scene_the_elephant_speaks_the_briefing_above_its_head_and_the_player_walking_to_the_lookout_completes_the_first_task()
    {
        using var run = new SdkRun();
        var input = InputSystem.Of(run.Host); // before the player's controls bind to the current input
        SceneCatalog.RegisterAll(run.Host.Scenes);
        run.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        // Steps up to n frames and returns how many ran before the condition held, or -1 if it
        // never did. The condition is tested before each frame and once more after the last, so
        // one that already holds gives 0 and one met by the final frame of 900 gives 900.
        int Frames(int n, Func<bool>? until = null)
        {
            for (var i = 0; i < n; i++)
            {
                if (until != null && until())
                {
                    return i;
                }

                input.Update();
                run.Headless.StepFrame();
            }

            return until == null || until() ? n : -1;
        }

        Frames(20);
        var zoo = run.Host.Scenes.Active;
        // The elephant speaks the briefing letter by letter in the label above its head.
        var speech = zoo.FindObjectOfType<ElephantSpeakManager>()!;
        Assert.True(speech.IsSpeaking);
        // The shown text is passed as the expected prefix because the phrase is still being
        // spelled out; the check after it rules out a label that shows nothing yet.
        Assert.StartsWith(speech.ShownText, "Hey, you! Yes, you in the cage!", StringComparison.Ordinal);
        Assert.NotEmpty(speech.ShownText);
        Assert.True(speech.textMesh!.Transform.Position.Y > speech.jawBone!.Position.Y, "the label hangs above the elephant's head");
        var objective = zoo.FindObjectOfType<Interface.ObjectivePanel>()!;
        Assert.Equal(zoo.FindObjectOfType<NewQuestSystem>()!.CurrentQuest!.ActiveTask!.TaskDescription, objective.Text);

        // The player's agent is the animal's: it rides on the avatar's head, not on the camera behind it.
        var body = zoo.FindObjectOfType<NonVrLocomotion>()!;
        var agent = body.DistanceCheckAgent!;
        Assert.Equal((int)CheckAgentKind.Player, agent.agentType.Value);
        // Only X and Z are compared, so the agent's height on the head does not matter.
        Assert.True(Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(body.BodyPosition.X, body.BodyPosition.Z)) < 0.1f);
        var agents = new List<DistanceCheckAgent>();
        zoo.FindObjectsOfType(agents);
        Assert.Single(agents, a => a.agentType == (int)CheckAgentKind.Player);

        var quest = zoo.FindObjectOfType<NewQuestSystem>()!.CurrentQuest!;
        var dress = quest.Tasks.OfType<TaskSocket>().Single();
        Assert.Equal("Test Dummy", ((Component)dress.SocketBase!).Transform.Root.SceneObject.Name); // the cage's dummy wears the quest's hat
        Assert.Null(zoo.FindObject("Scarecrow"));
        Assert.True(Frames(900, () => quest.ActiveTask is TaskMoveToSomeArea && !quest.ActiveTask.IsCompleted) >= 0);
        var task = quest.ActiveTask!;
        var deaths = 0;
        zoo.FindObjectOfType<PlayerDamageController>()!.OnPostDeath += () => deaths++;

        // From the spawn point (facing the bars) sidestep left, to the elephant's window in the wall.
        Assert.False(task.IsCompleted);
        var praised = false;
        input.Devices.SetKey(Key.A, true);
        // The praise is latched with |= on every check because speech.text can move on to another
        // phrase before the task counts as completed. On a timeout the message gives the player's
        // position.
        Assert.True(Frames(900, () =>
        {
            praised |= ZooQuests.Praise.TaskReaction!.Texts.Contains(speech.text);
            return task.IsCompleted && praised;
        }) >= 0, body.BodyPosition.ToString());
        input.Devices.SetKey(Key.A, false);
        Assert.True(praised);
        Assert.Equal(0, deaths);
        Assert.IsType<TaskButton>(quest.ActiveTask);
        Assert.Equal(quest.ActiveTask!.TaskDescription, objective.Text); // the next task shows in the top bar
    }
}
