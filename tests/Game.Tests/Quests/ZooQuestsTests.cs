/*
 * Plays the zoo's quests in a headless scene and checks that their props stand where the player
 * can use them. The nested Zoo fixture builds the quest layer with a fake clock, a recording
 * reporter, fake remote settings and the short test speech. Tests then act for the player by
 * moving it, pressing the button, attaching the hat or shifting balls, and step frames until the
 * quest moves on. Progress is kept in the host's settings: completing the first quest stores a
 * value there, and the second-quest test writes such values to begin further on.
 */
using System.Numerics;
using Quests;
using Veltrane.VR;
using Zoo.Content.Player;
using Zoo.Content.Quests;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Quests;

public sealed class ZooQuestsTests
{
    /// <summary>
    /// Within ZooQuestsTests the plain name Zoo means this fixture and hides the root namespace, so
    /// a qualified name starting with Zoo would not resolve here.
    /// </summary>
    private sealed class Zoo : IDisposable
    {
        public Zoo(string overrides = ZooQuests.SuggestedQuestOverrides)
        {
            Headless.LoadScene("zoo", scene =>
            {
                // The publisher SDK's adapters are the defaults; these tests keep clear of its run-wide state.
                var bindings = ZooScenes.QuestBindings(scene);
                Speech = TestSpeech.Add(scene, bindings);
                var layer = ZooQuestLayer.Build(scene, bindings, speechBubble: scene.CreateObject("Speech bubble").Transform,
                    levelReporter: Reporter, remoteSettings: new FakeRemoteSettings { QuestOverrides = overrides });
                (Services, Stage, Container) = (layer.Services, layer.Stage, layer.Container);
                // Replaces the bound clock, so the quest timer counts from Clock.Now and not from
                // real time.
                bindings.Override<IQuestClock>(Clock);
                Player = scene.CreateObject("Player");
                ZooQuestStage.MakePlayerAgent(Player);
            });
        }

        /// <summary>
        /// Headless, Clock and Reporter have initialisers, which run before the constructor's body,
        /// so the loading code there can already use them.
        /// </summary>
        public HeadlessHost Headless { get; } = new();

        public FakeClock Clock { get; } = new() { Now = 1_700_000_000 };

        public RecordingReporter Reporter { get; } = new();

        public QuestSceneServices Services { get; private set; } = null!;

        public ZooQuestStage Stage { get; private set; } = null!;

        public QuestContainer Container { get; private set; } = null!;

        public SceneObject Player { get; private set; } = null!;

        public NewQuestSystem System => Services.QuestSystem!;

        public ElephantSpeakManager Speech { get; private set; } = null!;

        public void Dispose() => Headless.Dispose();
    }

    /// <summary>A loose hat, as the shelf hands one out.</summary>
    internal static Socketable Hat(Scene scene)
    {
        var hat = scene.CreateObject("Hat");
        hat.Transform.Position = new Vector3(0f, 0.5f, 3f);
        // Without gravity the loose hat stays at its place until it is attached to the socket.
        hat.AddComponent<Rigidbody>().UseGravity = false;
        hat.AddComponent<BoxCollider>();
        hat.AddComponent<Pickup>();
        var socketable = hat.AddComponent<Socketable>();
        socketable._category = SocketCategory.Hat;
        return socketable;
    }

    [Fact]
    public void The_first_quest_is_briefed_and_completed_by_walking_to_the_lookout_pressing_the_button_and_dressing_the_scarecrow()
    {
        // Capture starts before the fixture is built, so warnings raised while the scene is built
        // count in the two checks at the end.
        using var log = Log.Capture();
        using var zoo = new Zoo();
        zoo.Headless.StepFrame();
        var quest = zoo.System.CurrentQuest!;
        Assert.Equal(ZooQuests.FirstQuest, quest.Name);
        Assert.Equal("Hey, you! Yes, you in the cage!", zoo.Speech.text);
        Assert.True(quest.Cooldown);

        // The quest is in cooldown during its briefing; thirty frames let that finish and the
        // first task become active.
        zoo.Headless.StepFrames(30);
        Assert.IsType<TaskMoveToSomeArea>(quest.ActiveTask);
        // Puts the player straight at the centre of the area in X and Z; nothing here simulates
        // the walk.
        zoo.Player.Transform.Position = new Vector3(ZooQuestStage.LookoutCentre.X, 1f, ZooQuestStage.LookoutCentre.Z);
        // The result is negative if the condition is not met within the limit of 600, so a stuck
        // quest fails here and does not hang the test.
        Assert.True(zoo.Headless.StepUntil(() => quest.ActiveTask is TaskButton, 600) >= 0);
        Assert.Contains(zoo.Speech.text, ZooQuests.Praise.TaskReaction!.Texts);

        zoo.Stage.TroughButton.Press();
        Assert.True(zoo.Headless.StepUntil(() => quest.ActiveTask is TaskSocket, 600) >= 0);

        zoo.Stage.HatSocket.ForceAttachSmooth(Hat(zoo.Headless.Scene), null);
        Assert.True(zoo.Headless.StepUntil(() => quest.IsQuestCompleted, 600) >= 0);
        Assert.True(zoo.Stage.Anchors.Celebration!.ActiveSelf);
        Assert.Equal(1, zoo.Headless.Host.Settings.GetInt(ZooQuests.FirstQuest));

        quest.Claim();
        zoo.System.NextQuest();
        Assert.True(zoo.System.AreQuestsUnavailable);
        // With Now at 1,700,000,000 the timer must end at 1,700,000,600. The second quest is
        // already the current one while quests are still unavailable.
        Assert.Equal(zoo.Clock.Now + 600, zoo.Services.Timer!.EndTime);
        Assert.Equal(ZooQuests.SecondQuest, zoo.System.CurrentQuest!.Name);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_first_quests_props_stand_inside_the_cage_the_player_may_not_leave_and_the_pool_in_the_elephants_enclosure()
    {
        using var zoo = new Zoo();
        var cage = Bounds.FromMinMax(new Vector3(-ZooLayout.HalfWidth, 0f, 0f), new Vector3(ZooLayout.HalfWidth, ZooLayout.WallHeight, ZooLayout.Depth));
        var lookout = new Bounds(ZooQuestStage.LookoutCentre, ZooQuestStage.LookoutSize);
        // Testing the two opposite corners is enough, because in an axis-aligned box they bound
        // every other point.
        Assert.True(cage.Contains(lookout.Min) && cage.Contains(lookout.Max), $"{lookout}");
        Assert.True(ZooLayout.MonkeyZoneBox.Contains(lookout.Min) && ZooLayout.MonkeyZoneBox.Contains(lookout.Max));
        Assert.True(lookout.Size.X > 2f * PlayerTemplate.BodyRadius + 0.5f && lookout.Size.Z > 1f); // room for the avatar to walk in
        foreach (var target in new[] { zoo.Stage.TroughButton.Transform.Position, zoo.Stage.HatSocket.Transform.Position })
        {
            Assert.True(cage.Contains(target), target.ToString());
        }

        // The button is beside the lookout, at the avatar's eye height (its camera pivot).
        Assert.InRange(zoo.Stage.TroughButton.Transform.Position.Z, lookout.Min.Z, lookout.Max.Z);
        Assert.InRange(zoo.Stage.TroughButton.Transform.Position.Y, PlayerTemplate.HeadHeight - 0.3f, PlayerTemplate.HeadHeight + 0.4f);
        var pool = new Bounds(ZooQuestStage.PoolCentre, ZooQuestStage.PoolSize);
        Assert.True(ZooLayout.ElephantZoneBox.Contains(pool.Min) && ZooLayout.ElephantZoneBox.Contains(pool.Max), $"{pool}");
        Assert.All(zoo.Stage.PoolBalls, b => Assert.True(pool.Contains(b.Transform.Position)));
    }

    [Fact]
    public void The_second_quest_ends_when_three_balls_leave_the_pool()
    {
        using var zoo = new Zoo(overrides: "");
        // Both values must be in place before the first frame: one marks the first quest completed
        // and the other claimed, so the system begins at the second.
        zoo.Headless.Host.Settings.SetInt(ZooQuests.FirstQuest, 1);
        zoo.Headless.Host.Settings.SetInt("Claimed " + ZooQuests.FirstQuest, 1);
        zoo.Headless.StepFrames(2);
        var quest = zoo.System.CurrentQuest!;
        Assert.Equal(ZooQuests.SecondQuest, quest.Name);

        foreach (var ball in zoo.Stage.PoolBalls)
        {
            // The frame stepped after each move lets the pool notice that ball's departure before
            // the next one goes.
            ball.Transform.Position += new Vector3(0f, 0f, 10f);
            zoo.Headless.StepFrame();
        }

        Assert.True(zoo.Headless.StepUntil(() => quest.IsQuestCompleted, 600) >= 0);
        Assert.Same(quest, zoo.System.CurrentQuest); // completed, waiting for its claim
    }
}
