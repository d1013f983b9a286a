/*
 * Plays the quest screen from stored progress through claiming, cooldown and the start of the next
 * quest, with a simulated ad deciding whether a claim goes through. Build starts the SDK, loads a
 * scene with the quest layer, unlock service and screen, and returns them in one World. A claim
 * follows a fixed path: open the screen, wait out the reveal, wait until a rewarded ad is
 * available, press the button, then finish the show. Quests move on when the screen closes, so
 * tests close it before looking at the next quest's progress.
 */
using GeneralTools;
using Interface;
using OrvantaSpace;
using Publisher;
using Quests;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Game.Tests.Publisher;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Screens;

/// <summary>The zoo's quest screen over the zoo's quest line, with the SDK's rewarded ad behind its claim.</summary>
public sealed class QuestScreenTests
{
    private const string Shipped = """{"ad_internals":{"rewarded_id":"unit-1"}}""";

    private sealed class World : IDisposable
    {
        public SdkRun Run = null!;
        public LocalMediation Mediation = null!;
        public ZooQuestLayer Layer = null!;
        public PickupUnlockService Unlocks = null!;
        public ZooQuestScreen.Parts Screen = null!;
        /// <summary>
        /// Events in the order they arrived, written by the unlock handler in Build and by handlers
        /// a test adds.
        /// </summary>
        public readonly List<string> Order = new();

        public NewQuestSystem System => Layer.Services.QuestSystem!;

        public QuestScreen View => Screen.Screen;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Each name is a settings key stored as 1 before the SDK and scene start. Quest names mark
    /// completion and names with the claimed prefix mark a claim; with no names the first quest
    /// starts fresh.
    /// </summary>
    private static World Build(params string[] doneQuests)
    {
        var world = new World { Run = new SdkRun() };
        foreach (var name in doneQuests)
        {
            world.Run.Settings.SetInt(name, 1);
        }

        var outside = new OrvantaOutside();
        outside.Mediation.ShowPanel = false;
        outside.Mediation.InitDelaySeconds = 0f;
        outside.Mediation.LoadDelaySeconds = 0f;
        world.Run.Start(world.Run.Environment(null, new InMemoryShipped(Shipped), outside: outside));
        Assert.True(world.Run.StepUntilInitialized());
        // Read after the SDK has initialized, and kept so that tests can play the ad network's
        // part.
        world.Mediation = OrvantaServices.Outside!.Mediation;
        world.Run.Host.Scenes.LoadScene("zoo", scene =>
        {
            var bindings = ZooScenes.QuestBindings(scene);
            TestSpeech.Add(scene, bindings);
            world.Layer = ZooQuestLayer.Build(scene, bindings);
            world.Unlocks = bindings.Bind(scene.CreateObject("Unlocks").AddComponent<PickupUnlockService>());
            world.Screen = ZooQuestScreen.Add(scene, bindings);
        });
        world.Run.Headless.StepFrames(2);
        // The label records whether the rubber chicken was already unlocked when the event
        // arrived, so the longer text proves that the unlock came before the announcement.
        // Subscribing after the first frames keeps startup events out of the list.
        world.Unlocks.OnPickupAvailable += _ => world.Order.Add(world.Unlocks.IsUnlocked(PickupKind.RubberChicken) ? "OnAdWatched,PickupAvailable" : "PickupAvailable");
        return world;
    }

    [Fact]
    public void The_claim_reveals_the_reward_after_the_delay_then_claims_through_the_ad_in_order_and_closing_starts_the_next_quest()
    {
        using var world = Build(ZooQuests.FirstQuest);
        var first = world.Layer.Container.Quests[0];
        var second = world.Layer.Container.Quests[1];
        // Notes whether the claimed quest is still the current one while its claim event runs; the
        // system must move on only afterwards.
        first.OnClaim += () => world.Order.Add("Claim:" + (world.System.CurrentQuest == first ? "current" : "moved on"));
        Assert.False(world.View.IsOpen);

        world.View.Open();
        Assert.True(world.View.IsOpen);
        var card = world.View.QuestItemViews[0];
        Assert.Equal(QuestCardState.Claimable, card.State);
        Assert.True(card.ShowsQuestionMark);
        Assert.False(world.View.freeClaimButton.IsShown);
        // Outlasts the reveal delay: the question mark is gone and the claim appears.
        world.Run.Headless.StepSeconds(2.2f);
        Assert.False(card.ShowsQuestionMark);
        Assert.True(world.View.freeClaimButton.IsShown);

        // The ad closed before its reward: nothing is claimed and the claim is offered again.
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));
        world.View.PressOfferedButton();
        world.Mediation.FinishShow(rewarded: false);
        Assert.False(first.IsQuestClaimed);
        Assert.True(world.View.freeClaimButton.IsShown);

        // The dismissed show used up its ad, so the second attempt waits until one is available
        // again.
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));
        world.View.PressOfferedButton();
        world.Mediation.FinishShow(rewarded: true);
        // One claim must give exactly these two entries: the pickup is unlocked and announced
        // first, then the quest is claimed while still current.
        Assert.Equal(new[] { "OnAdWatched,PickupAvailable", "Claim:current" }, world.Order);
        Assert.True(first.IsQuestClaimed);
        Assert.Same(second, world.System.CurrentQuest);

        // What was earned is stored at once: a kill right after the claim keeps it.
        var reloaded = new SettingsStore(world.Run.Settings.FilePath);
        Assert.Equal(1, reloaded.GetInt(first.ClaimedKey));
        Assert.Equal(PickupUnlockService.UnlockedValue, reloaded.GetInt(PickupUnlockService.GetKey(PickupKind.RubberChicken)));

        world.Run.Headless.StepSeconds(2f);
        Assert.Equal(QuestCardState.Claimed, card.State);
        // A claimed card fills halfway when a cooldown follows and fully when none does; the same
        // flag decides between the time skip and start buttons.
        Assert.Equal(first.Cooldown ? 0.5f : 1f, card.FillAmount, 3);
        Assert.Equal(first.Cooldown, world.View.timeSkipButton.IsShown);
        Assert.Equal(!first.Cooldown, world.View.startButton.IsShown);

        world.View.Close();
        Assert.False(world.View.IsOpen);
        Assert.Equal(!first.Cooldown, second.IsQuestInProgress);
    }

    [Fact]
    public void The_player_claims_with_the_keyboard_Q_opens_the_screen_Enter_claims_and_Q_closes_it_starting_the_next_quest()
    {
        using var world = Build(ZooQuests.FirstQuest);
        var input = Zoo.Engine.Input.InputSystem.Of(world.Run.Host);
        // Input has to be updated before each step, or the simulated keys would not reach the
        // frame.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                input.Update();
                world.Run.Headless.StepFrame();
            }
        }

        // Holds the key for two frames and releases it for one, so the next press of the same key,
        // such as the second Enter, counts as a new one.
        void Press(Zoo.Engine.Input.Key key)
        {
            input.Devices.SetKey(key, true);
            Frames(2);
            input.Devices.SetKey(key, false);
            Frames(1);
        }

        var first = world.Layer.Container.Quests[0];
        Press(Zoo.Engine.Input.Key.Q);
        Assert.True(world.View.IsOpen);
        Press(Zoo.Engine.Input.Key.Enter); // the reward is still a question mark: nothing to press yet
        Assert.False(first.IsQuestClaimed);
        world.Run.Headless.StepSeconds(2.2f);
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));

        Press(Zoo.Engine.Input.Key.Enter);
        world.Mediation.FinishShow(rewarded: true); // the ad network's side: watched to the end
        Assert.True(first.IsQuestClaimed);
        Assert.True(world.Unlocks.IsUnlocked(PickupKind.RubberChicken));
        world.Run.Headless.StepSeconds(2f);
        Press(Zoo.Engine.Input.Key.Q);
        Assert.False(world.View.IsOpen);
        Assert.Same(world.Layer.Container.Quests[1], world.System.CurrentQuest);
    }

    [Fact]
    public void A_quest_played_after_a_claim_is_claimed_in_the_same_run()
    {
        // The first two quests are completed and claimed and the third is only completed, so the
        // third is the one to claim and the fourth has not been played.
        using var world = Build(ZooQuests.FirstQuest, Quest.ClaimedKeyPrefix + ZooQuests.FirstQuest, ZooQuests.SecondQuest, Quest.ClaimedKeyPrefix + ZooQuests.SecondQuest,
            ZooQuests.ThirdQuest);
        var third = world.Layer.Container.Quests[2];
        var fourth = world.Layer.Container.Quests[3];
        // Runs one complete claim and closes the screen, which lets the following quest start. The
        // quest's name goes into the assertions to tell which of the two claims failed.
        void Claim(Quest quest)
        {
            world.View.Open();
            world.Run.Headless.StepSeconds(2.2f);
            Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)), quest.Name);
            Assert.True(world.View.freeClaimButton.IsShown, quest.Name);
            world.View.PressOfferedButton();
            world.Mediation.FinishShow(rewarded: true);
            Assert.True(quest.IsQuestClaimed, quest.Name);
            world.Run.Headless.StepSeconds(2f);
            world.View.Close();
        }

        Claim(third);
        Assert.Same(fourth, world.System.CurrentQuest);
        // The task must be running before the events are raised, since the quest is meant to
        // complete through play and not through stored progress.
        Assert.True(world.Run.StepUntil(() => fourth.Tasks[0].IsInProgress));
        // Raised in the order of a real pickup: the announcement before the take, then the take
        // itself.
        world.Layer.Services.TaskEvents.RaisePreTakeItem(PickupKind.Banana);
        world.Layer.Services.TaskEvents.RaiseTakeItem(PickupKind.Banana);
        Assert.True(world.Run.StepUntil(() => fourth.IsQuestCompleted));
        Claim(fourth);
    }

    [Fact]
    public void The_strip_numbers_its_cards_then_placeholders_and_the_buttons_follow_the_current_quest()
    {
        using var world = Build();
        var n = world.Layer.Container.Quests.Count;
        // Numbering starts at 1 and runs on without a gap: with n quests the cards read 1 to n and
        // the six placeholders n + 1 to n + 6.
        Assert.Equal(Enumerable.Range(1, n), world.View.QuestItemViews.Select(v => int.Parse(v.questIndex!.Text, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(Enumerable.Range(n + 1, 6), world.View.Placeholders.Select(v => int.Parse(v.questIndexText!.Text, System.Globalization.CultureInfo.InvariantCulture)));

        // The first quest runs from the start: resume only, its card active and highlighted, the others locked.
        world.View.Open();
        Assert.True(world.View.resumeButton.IsShown);
        Assert.False(world.View.startButton.IsShown || world.View.freeClaimButton.IsShown || world.View.timeSkipButton.IsShown);
        Assert.Equal(QuestCardState.Active, world.View.QuestItemViews[0].State);
        Assert.Equal(world.View.QuestItemViews[0].highlightScale, world.View.QuestItemViews[0].ContainerScale);
        Assert.All(world.View.QuestItemViews.Skip(1), v => Assert.Equal(QuestCardState.Locked, v.State));
        Assert.Equal(ZooQuests.FirstQuest, world.View.questDescription!.Text);
        world.View.resumeButton.Click();
        Assert.False(world.View.IsOpen);
    }

    /// <summary>
    /// Only the two largest units are shown, the first unpadded and the second with two digits, and
    /// the rest is dropped: 97259 seconds is 1 day, 3 hours and 59 seconds and reads 1d:03h. A time
    /// already past counts as zero.
    /// </summary>
    [Theory]
    [InlineData((1 * 86400) + (3 * 3600) + 59, "1d:03h")]
    [InlineData((2 * 3600) + (5 * 60) + 12, "2h:05m")]
    [InlineData((4 * 60) + 7, "4m:07s")]
    [InlineData(-5, "0m:00s")]
    public void The_countdown_reads_days_and_hours_hours_and_minutes_or_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, QuestScreen.FormatRemaining(seconds));
}
