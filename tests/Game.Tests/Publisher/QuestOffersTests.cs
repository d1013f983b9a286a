/*
 * Builds the zoo's quest scene together with the publisher services and checks how they act on
 * each other. Build starts the SDK with an instant local ad mediation, or reuses a run that is
 * already started, then loads the scene and returns its parts in a World. Tests drive it by
 * stepping frames, finishing ads by hand and calling the services. Quest progress and the rate-us
 * answer live in the run's settings, so a second World on the same run behaves like a later visit.
 */
using GeneralTools;
using OrvantaSpace;
using Publisher;
using Quests;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Publisher;

/// <summary>The zoo's quests with the SDK's glue beside them: reward spots, the claim through the rewarded ad, rate-us and offers.</summary>
public sealed class QuestOffersTests
{
    private const string Shipped = """{"ad_internals":{"rewarded_id":"unit-1"}}""";

    /// <summary>
    /// Build fills the fields, most of them while the scene loads. Disposing a World disposes its
    /// run, so when several share one run, that run is disposed more than once and has to tolerate
    /// it.
    /// </summary>
    private sealed class World : IDisposable
    {
        public SdkRun Run = null!;
        public LocalMediation Mediation = null!;
        public ZooQuestLayer Layer = null!;
        public PickupUnlockService Unlocks = null!;
        public SceneObject ChickenSpot = null!;
        public SceneObject PistolSpot = null!;
        public QuestRewardClaimKey Claim = null!;
        public RateUsScreen RateUs = null!;
        public CrossPromoService Offers = null!;

        public NewQuestSystem System => Layer.Services.QuestSystem!;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Without a run, a new one is created and its SDK started; a given run must already be started
    /// and keeps its stored settings. The names in doneQuests are settings keys: a quest's name
    /// marks it completed, and the name behind ClaimedKeyPrefix marks its reward as claimed.
    /// </summary>
    private static World Build(SdkRun? run = null, params string[] doneQuests)
    {
        var world = new World { Run = run ?? new SdkRun() };
        // The keys have to be stored before the scene loads, because the quests and reward spots
        // take their starting state from them.
        foreach (var name in doneQuests)
        {
            world.Run.Settings.SetInt(name, 1);
        }

        if (run is null)
        {
            // With no panel and no delays, an ad is ready after a few frames and stays open until
            // the test calls FinishShow.
            var outside = new OrvantaOutside();
            outside.Mediation.ShowPanel = false;
            outside.Mediation.InitDelaySeconds = 0f;
            outside.Mediation.LoadDelaySeconds = 0f;
            world.Run.Start(world.Run.Environment(null, new InMemoryShipped(Shipped), outside: outside));
            Assert.True(world.Run.StepUntilInitialized());
        }

        // Taken from the static services rather than from the local variable above, so it also
        // works for a reused run.
        world.Mediation = OrvantaServices.Outside!.Mediation;
        world.Run.Host.Scenes.LoadScene("zoo", scene =>
        {
            var bindings = ZooScenes.QuestBindings(scene);
            TestSpeech.Add(scene, bindings);
            world.Layer = ZooQuestLayer.Build(scene, bindings);
            var services = scene.CreateObject("Publisher services");
            world.Unlocks = bindings.Bind(services.AddComponent<PickupUnlockService>());
            world.ChickenSpot = Spot(scene, services, PickupKind.RubberChicken);
            world.PistolSpot = Spot(scene, services, PickupKind.Pistol);
            world.Claim = services.AddComponent<QuestRewardClaimKey>();
            var panel = scene.CreateObject("Rate us");
            world.RateUs = panel.AddComponent<RateUsScreen>();
            world.RateUs.panel = panel;
            panel.SetActive(false);
            services.AddComponent<RateUsService>().rateUsScreen = world.RateUs;
            world.Offers = bindings.Bind(services.AddComponent<CrossPromoService>());
            // The numbers 3 and 0 are the quest indices that the offer tests expect wherever no
            // override replaces them.
            world.Offers.crossPromoRecords = new[]
            {
                new CrossPromoRecord("a", null, "https://example.test/a", 3),
                new CrossPromoRecord("b", null, "https://example.test/b", 0),
            };
        });
        // Gives the new components frames in which to start before a test looks at them.
        world.Run.Headless.StepFrames(2);
        return world;
    }

    /// <summary>
    /// The unlocker is attached to the services object and not to the spot, so hiding the spot does
    /// not switch off the component that has to show it later.
    /// </summary>
    private static SceneObject Spot(Scene scene, SceneObject services, PickupTypes kind)
    {
        var spot = scene.CreateObject("Spot " + kind.Value);
        spot.SetActive(false);
        var unlocker = services.AddComponent<PickupUnlocker>();
        unlocker.pickupType = kind;
        unlocker.itemSocket = spot;
        return spot;
    }

    /// <summary>
    /// The second quest is completed and claimed, so its pistol spot shows at once. The first is
    /// completed but unclaimed, which makes it the claimable one and keeps its chicken spot hidden
    /// until an ad ends with a reward.
    /// </summary>
    [Fact]
    public void A_claimed_quest_shows_its_spot_at_start_and_a_claim_shows_it_once_the_rewarded_ad_is_watched()
    {
        using var world = Build(null, ZooQuests.FirstQuest, ZooQuests.SecondQuest, Quest.ClaimedKeyPrefix + ZooQuests.SecondQuest);
        Assert.True(world.PistolSpot.ActiveSelf);
        Assert.False(world.ChickenSpot.ActiveSelf);
        var first = world.Layer.Container.Quests[0];
        Assert.Same(first, world.Claim.Claimable);

        // The ad closed before its reward: nothing is claimed.
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));
        world.Claim.Claim();
        Assert.NotNull(world.Mediation.Showing);
        world.Mediation.FinishShow(rewarded: false);
        Assert.False(first.IsQuestClaimed);
        Assert.False(world.ChickenSpot.ActiveSelf);

        // The first ad has been used up by its showing, so the test waits until another is
        // available before it claims again.
        Assert.True(world.Run.StepUntil(() => Orvanta.RewardedAvailable(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM)));
        world.Claim.Claim();
        world.Mediation.FinishShow(rewarded: true);
        Assert.True(first.IsQuestClaimed);
        Assert.True(world.ChickenSpot.ActiveSelf);
        Assert.True(world.Unlocks.IsUnlocked(PickupKind.RubberChicken));
        Assert.Null(world.Claim.Claimable);
        Assert.Contains(world.Run.Bridge.Events, e => e.Name == "rew_start" && e.Context == OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM);
    }

    /// <summary>
    /// No quest rewards kind 999, so RewardingQuest stays null and the event is the only way to
    /// show the spot. The chicken notice comes first to prove that another kind is ignored.
    /// </summary>
    [Fact]
    public void An_unlocker_whose_kind_no_quest_rewards_shows_its_spot_only_on_a_matching_notice()
    {
        using var world = Build();
        var spot = world.Run.Host.Scenes.Active.CreateObject("Spot apple");
        spot.SetActive(false);
        var unlocker = world.Run.Host.Scenes.Active.CreateObject("Apple unlocker").AddComponent<PickupUnlocker>();
        unlocker.pickupType = new PickupTypes(999);
        unlocker.itemSocket = spot;
        world.Run.Headless.StepFrames(2);
        Assert.Null(unlocker.RewardingQuest);
        Assert.False(spot.ActiveSelf);

        world.Unlocks.PickupAvailable(PickupKind.RubberChicken);
        Assert.False(spot.ActiveSelf);
        world.Unlocks.PickupAvailable(new PickupTypes(999));
        Assert.True(spot.ActiveSelf);
    }

    /// <summary>
    /// Goes through three scenes on one run. The prompt opens when the third quest completes, opens
    /// again in the second scene because it was left unanswered, and stays closed in the third
    /// because the answer was stored.
    /// </summary>
    [Fact]
    public void The_rate_us_prompt_opens_after_the_third_quest_and_again_at_start_until_answered_and_then_never()
    {
        using var world = Build(null, ZooQuests.FirstQuest, Quest.ClaimedKeyPrefix + ZooQuests.FirstQuest, ZooQuests.SecondQuest,
            Quest.ClaimedKeyPrefix + ZooQuests.SecondQuest);
        Assert.False(world.RateUs.IsOpen);
        var third = world.Layer.Container.Quests[2];
        // StepUntil gives a negative result when the condition is not met within the frame limit,
        // here 3600 frames.
        Assert.True(world.Run.Headless.StepUntil(() => third.ActiveTask is TaskButton, 60 * 60) >= 0);
        world.Layer.Stage.TroughButton.Press();
        Assert.True(world.Run.Headless.StepUntil(() => third.IsQuestCompleted, 60 * 30) >= 0);
        world.Run.Headless.StepFrames(2);
        Assert.True(world.RateUs.IsOpen);

        using var again = Build(world.Run);
        Assert.True(again.RateUs.IsOpen);
        // Only the first answer counts: the repeated refusal and the late RateApp must do nothing,
        // so the rating popup is not requested.
        again.RateUs.DontRate();
        again.RateUs.DontRate();
        again.RateUs.RateApp();
        Assert.DoesNotContain("showRatePopup", again.Run.Bridge.Calls);
        // The panel is given half a second to close; the test does not expect it to be gone at
        // once.
        again.Run.Headless.StepSeconds(0.5f);
        Assert.False(again.RateUs.IsOpen);
        Assert.Equal(1, again.Run.Settings.GetInt(RateUsService.RATE_US));

        using var later = Build(world.Run);
        later.Run.Headless.StepFrames(5);
        Assert.False(later.RateUs.IsOpen);
    }

    /// <summary>
    /// An overridden offer moves ahead of the others with its new index, giving "b:1,a:3". An
    /// unknown id changes nothing, and "a:3,b:0" shows that the list is not sorted by index. Text
    /// that is empty, broken or not a list yields no offers at all, not even the two records.
    /// </summary>
    [Theory]
    [InlineData("""[{"Id":"b","QuestIndex":1}]""", "b:1,a:3")]
    [InlineData("""[{"Id":"zzz","QuestIndex":1}]""", "a:3,b:0")]
    [InlineData("", "")]
    [InlineData("{broken", "")]
    [InlineData("""{"Id":"b"}""", "")]
    public void Offers_follow_the_remote_overrides_and_without_them_there_are_none(string overrides, string expected)
    {
        using var world = Build();
        world.Offers.CreateEntities(CrossPromoService.ParseOverrides(overrides));

        Assert.Equal(expected, string.Join(",", world.Offers.Entities.Select(e => e.Id + ":" + e.QuestIndex)));
    }

    /// <summary>
    /// The override puts offer b at index 1 while a stays at 3. Two quests are completed but one
    /// offer is heard, so a quest whose index has no offer raises nothing.
    /// </summary>
    [Fact]
    public void A_completed_quest_raises_the_first_offer_of_its_index()
    {
        using var world = Build();
        world.Offers.CreateEntities(CrossPromoService.ParseOverrides("""[{"Id":"b","QuestIndex":1}]"""));
        var shown = new List<string>();
        world.Offers.OnShowCrossPromo += e => shown.Add(e.Id);
        var quests = world.Layer.Container.Quests;

        world.Offers.OnQuestComplete(quests[0]);
        world.Offers.OnQuestComplete(quests[1]);

        Assert.Equal(new[] { "b" }, shown);
    }
}
