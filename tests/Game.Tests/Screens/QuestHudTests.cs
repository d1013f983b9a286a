/*
 * Runs the HUD's quest button and objective panel against a real quest layer, quest screen and ad
 * SDK with simulated mediation. Build prepares stored progress, starts the SDK and assembles the
 * scene; each test then drives the button, the screen or the pointer and steps the host until the
 * widgets have reacted. The stored settings decide the starting situation, so they have to be
 * written before the scene loads. Button and panel are checked together because both follow the
 * same quest state.
 */
using Interface;
using OrvantaSpace;
using Publisher;
using Quests;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Engine.UI;
using Zoo.Game.Tests.Publisher;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Screens;

/// <summary>The HUD's objective panel and quest widget over the zoo's quest line and its quest screen.</summary>
public sealed class QuestHudTests
{
    private const string Shipped = """{"ad_internals":{"rewarded_id":"unit-1"}}""";

    private sealed class World : IDisposable
    {
        /// <summary>
        /// Build fills these fields, some of them inside the scene callback, so they are valid only
        /// once it has returned.
        /// </summary>
        public SdkRun Run = null!;
        public ZooQuestLayer Layer = null!;
        public ZooQuestScreen.Parts Screen = null!;
        public QuestButton Button = null!;
        public ObjectivePanel Panel = null!;
        public SceneObject Exclamation = null!;
        public SceneObject Sleep = null!;
        public SceneObject Glow = null!;

        public NewQuestSystem System => Layer.Services.QuestSystem!;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Each name in doneQuests is a settings key set to 1, which marks that quest as completed but
    /// not claimed. questTimerFromNow is in seconds and is stored as an absolute Unix time, so 185
    /// means a cooldown ending 185 seconds from now; null stores no timer.
    /// </summary>
    private static World Build(string[] doneQuests, long? questTimerFromNow = null)
    {
        var world = new World { Run = new SdkRun() };
        foreach (var name in doneQuests)
        {
            world.Run.Settings.SetInt(name, 1);
        }

        if (questTimerFromNow is { } ahead)
        {
            world.Run.Settings.SetString("QuestTimer", (DateTimeOffset.UtcNow.ToUnixTimeSeconds() + ahead).ToString());
        }

        var outside = new OrvantaOutside();
        // With no ad panel and no delays, an ad can be loaded within a few steps and a test ends
        // the show itself through FinishShow.
        outside.Mediation.ShowPanel = false;
        outside.Mediation.InitDelaySeconds = 0f;
        outside.Mediation.LoadDelaySeconds = 0f;
        world.Run.Start(world.Run.Environment(null, new InMemoryShipped(Shipped), outside: outside));
        Assert.True(world.Run.StepUntilInitialized());
        // The order matters: the layer and the screen take the shared bindings, and the button
        // takes the finished screen, so each is created after what it uses.
        world.Run.Host.Scenes.LoadScene("zoo", scene =>
        {
            var bindings = ZooScenes.QuestBindings(scene);
            TestSpeech.Add(scene, bindings);
            world.Layer = ZooQuestLayer.Build(scene, bindings);
            bindings.Bind(scene.CreateObject("Unlocks").AddComponent<PickupUnlockService>());
            world.Screen = ZooQuestScreen.Add(scene, bindings);
            world.Button = ZooQuestButton.Add(scene, world.Screen.Screen);
            var canvas = Zoo.Content.Scenes.SceneKit.AddCanvas(scene, "HUD", 1);
            var bar = UIUtility.CreateElement(scene, "Objective", canvas.Transform);
            world.Panel = bar.SceneObject.AddComponent<ObjectivePanel>();
            world.Panel.questDescription = Zoo.Content.Scenes.SceneKit.AddText(scene, "Text", bar.Transform, string.Empty, 20, Color.White);
            world.Panel.exclamationImage = world.Exclamation = scene.CreateObject("Exclamation", bar.Transform);
            world.Panel.sleepImage = world.Sleep = scene.CreateObject("Sleep", bar.Transform);
            world.Panel.completeParticle = world.Glow = scene.CreateObject("Glow", bar.Transform);
        });
        // Gives the new components frames to start and show the stored state before a test looks
        // at them.
        world.Run.Headless.StepFrames(2);
        return world;
    }

    /// <summary>
    /// Names the single offer on the widget. The checks run in order, so start would hide a claim
    /// shown at the same time, and "none" is what a quest in progress gives.
    /// </summary>
    private static string Shown(QuestButton button) =>
        button.startButton.IsShown ? "start" : button.freeClaimButton.IsShown ? "claim" : button.timeSkipButton.IsShown ? "time skip" : "none";

    [Fact]
    public void A_completed_quest_shows_the_claim_and_its_arrow_the_claim_moves_on_and_the_started_quest_hides_the_widget()
    {
        using var world = Build(new[] { ZooQuests.FirstQuest });
        var first = world.Layer.Container.Quests[0];
        var second = world.Layer.Container.Quests[1];
        Assert.Equal("claim", Shown(world.Button));
        Assert.True(world.Button.arrow!.ActiveSelf);
        // Passes when there is no look-at sign; when there is one, it must be active.
        Assert.True(world.Button.lookAtButton?.ActiveSelf ?? true);
        Assert.Equal(world.Panel.questCompleteText, world.Panel.Text);
        Assert.True(world.Exclamation.ActiveSelf);
        Assert.True(world.Glow.ActiveSelf);

        // The widget's claim opens the quest screen, which claims.
        world.Button.freeClaimButton.Click();
        Assert.True(world.Screen.Screen.IsOpen);
        // The quest screen reveals the reward only after a delay, and the claim cannot be pressed
        // before that.
        world.Run.Headless.StepSeconds(2.2f);
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));
        world.Screen.Screen.PressOfferedButton();
        OrvantaServices.Outside!.Mediation.FinishShow(rewarded: true);
        Assert.True(first.IsQuestClaimed);
        world.Run.Headless.StepSeconds(2f);
        // The widget hears the claim at once: the time skip with a cooldown, else the next quest's start, never the old claim.
        Assert.Equal(first.Cooldown ? "time skip" : "start", Shown(world.Button));
        Assert.False(world.Button.arrow.ActiveSelf);

        world.Screen.Screen.Close();
        // Closing the screen starts the next quest only when the claimed one has no cooldown, so
        // the in-progress checks apply to that case alone.
        if (!first.Cooldown)
        {
            Assert.True(second.IsQuestInProgress);
            Assert.Equal("none", Shown(world.Button));
            Assert.False(world.Glow.ActiveSelf);
            Assert.False(world.Exclamation.ActiveSelf);
            Assert.Equal(second.ActiveTask!.TaskDescription, world.Panel.Text);
        }
    }

    [Fact]
    public void A_stored_cooldown_shows_the_sleeping_countdown_and_the_time_skip_and_its_end_says_go_to_the_elephant()
    {
        // The same completed quest without a timer offers the claim; the stored timer takes
        // precedence and turns the offer into the time skip.
        using var world = Build(new[] { ZooQuests.FirstQuest }, questTimerFromNow: 185);
        Assert.Equal("time skip", Shown(world.Button));
        Assert.True(world.Panel.OnCooldown);
        Assert.True(world.Panel.IsShown, "a restart during a cooldown keeps the panel, with the countdown");
        Assert.True(world.Sleep.ActiveSelf);
        Assert.False(world.Exclamation.ActiveSelf);
        // 185 seconds is 3 minutes and 5 seconds. The end time comes from the real clock, which
        // moves on while the scene builds, so anything from 3m:05s down to 3m:00s is accepted.
        Assert.Matches(@"^3m:0[0-5]s$", world.Panel.Text);

        world.Screen.Screen.TimerWatchAd(); // the time skip takes more than is left
        world.Run.Headless.StepFrames(2);
        Assert.NotEqual("time skip", Shown(world.Button));
        Assert.False(world.Panel.OnCooldown);
        Assert.False(world.Sleep.ActiveSelf);
        Assert.Equal(ObjectivePanel.TimerCompleteText, world.Panel.Text);
        Assert.True(world.Exclamation.ActiveSelf);
    }

    [Fact]
    public void The_look_at_sign_shows_while_a_claim_waits_and_two_seconds_of_aiming_at_it_open_the_quest_screen()
    {
        using var world = Build(new[] { ZooQuests.FirstQuest });
        var sign = world.Button.lookAtButton!;
        Assert.True(sign.ActiveSelf);
        var look = sign.GetComponent<global::Publisher.LookAtButton>()!;

        // Aimed at for less than its time and left: nothing opens.
        look.OnHover();
        world.Run.Headless.StepSeconds(ZooQuestButton.SignSeconds - 0.5f);
        look.OnDeHover();
        world.Run.Headless.StepFrame();
        Assert.False(world.Screen.Screen.IsOpen);

        // The earlier 0.5 second shortfall plus this hover would exceed the limit if aiming time
        // were kept, but the screen was checked as closed before this second, full-length hover.
        look.OnHover();
        world.Run.Headless.StepSeconds(ZooQuestButton.SignSeconds + 0.2f);
        Assert.True(world.Screen.Screen.IsOpen);
    }

    [Fact]
    public void Hovering_fades_the_outlines_in_and_leaving_fades_them_out_and_disables_them()
    {
        using var world = Build(new[] { ZooQuests.FirstQuest });
        var outline = world.Button.outlines.Single();
        Assert.False(outline.Enabled);

        // The pointer over the widget's claim button (top left) lights it; moving away fades it out.
        var input = Zoo.Engine.Input.InputSystem.Of(world.Run.Host);
        var screen = Zoo.Engine.Rendering.RenderWorld.Of(world.Run.Host);
        // The button's position is laid out for a screen 720 high, so at a height of 1080 the
        // scale is 1.5. Y is added to the screen height, which means it is an offset from the top
        // edge in pointer coordinates that grow upwards.
        var scale = screen.ScreenHeight / 720f;
        input.Devices.MoveMouseTo(new System.Numerics.Vector2(ZooQuestButton.Position.X * scale, screen.ScreenHeight + (ZooQuestButton.Position.Y * scale)));
        input.Update();
        world.Run.Headless.StepFrame();
        Assert.True(outline.Enabled);
        // Long enough for the fade to finish, so the alpha can be compared with its final value.
        world.Run.Headless.StepSeconds(0.4f);
        Assert.Equal(world.Button.baseColor.A, outline.Color.A, 3);
        input.Devices.MoveMouseTo(new System.Numerics.Vector2(screen.ScreenWidth * 0.5f, screen.ScreenHeight * 0.5f));
        input.Update();
        world.Run.Headless.StepSeconds(0.4f);
        Assert.False(outline.Enabled);

        // From here the handlers are called directly, which allows leaving and returning within
        // one frame, something the pointer path above does not do.
        world.Button.OnHover();
        Assert.True(outline.Enabled);
        world.Run.Headless.StepSeconds(0.4f);

        world.Button.OnDeHover();
        world.Button.OnHover(); // a hover back stops the fade-out: the outline stays on
        world.Run.Headless.StepSeconds(0.4f);
        Assert.True(outline.Enabled);
        world.Button.OnDeHover();
        world.Run.Headless.StepSeconds(0.4f);
        Assert.False(outline.Enabled);
        Assert.Equal(0f, outline.Color.A, 3);
    }
}
