/*
 * Drives the SDK's ads against a local mediation and checks what the game gets back, which events
 * go out and what is stored about revenue. Started sets up the outside services, starts a run with
 * a config built as JSON text and steps it until the SDK is initialised. A test then steps until
 * an ad is loaded, shows it through Orvanta and ends it with FinishShow, and reads the result from
 * the bridge's events, the settings and the fields of OrvantaAds. The tests of context texts need
 * no run and call the static formatters directly. Each run belongs to the test that started it,
 * which has to dispose it.
 */
using System.Text.Json;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class AdsTests
{
    /// <summary>
    /// Two records are off and one is on. The one for rew_placement_empty decides the case of an
    /// empty placement name: with this list an empty name is refused, without the list it is
    /// allowed.
    /// </summary>
    private const string Placements = """
        [{"placement":"p_off","status":"off","type":"rewarded"},{"placement":"p_on","status":"on","type":"rewarded"},
         {"placement":"rew_placement_empty","status":"off","type":"rewarded"}]
        """;

    /// <summary>
    /// The text is joined without escaping, so the id must be safe inside JSON quotes, and
    /// internals and placements must be complete JSON values. Null placements leave the key out
    /// altogether, which is how the tests get a config without a list.
    /// </summary>
    private static string Config(string rewardedId = "unit-1", string? placements = Placements, string internals = "{}") =>
        "{\"ad_internals\":{\"rewarded_id\":\"" + rewardedId + "\"},\"internals\":" + internals
        + (placements is null ? string.Empty : ",\"ads_placements\":" + placements) + "}";

    private static (SdkRun Run, OrvantaAds Ads, LocalMediation Mediation) Started(string config, Action<LocalMediation>? setup = null,
        string? adQualityError = null)
    {
        var outside = new OrvantaOutside();
        // The outside services are set before Start, so that the start already meets them. The
        // short load delay means an ad may still be loading when Started returns, so tests that
        // need one must step until it is there.
        outside.AdQuality.InitError = adQualityError;
        outside.Mediation.ShowPanel = false;
        outside.Mediation.InitDelaySeconds = 0f;
        outside.Mediation.LoadDelaySeconds = 0.1f;
        // The test's own setup runs after the defaults, so it can replace them, as the retry test
        // does with the load delay.
        setup?.Invoke(outside.Mediation);
        // The run is not disposed here, because it has to outlive this method; the caller takes it
        // over.
        var run = new SdkRun();
        run.Start(run.Environment(null, new InMemoryShipped(config), outside: outside));
        Assert.True(run.StepUntilInitialized());
        return (run, Assert.IsType<OrvantaAds>(OrvantaServices.Ads), outside.Mediation);
    }

    [Fact]
    public void Interstitial_calls_answer_at_once_the_banner_shows_nothing_and_the_start_reports_networks_banner_and_ad_quality()
    {
        var (run, _, _) = Started(Config(internals: """{"interstitial_enabled":true,"banner_enabled":true}"""));
        using var _ = run;
        var closed = false;
        // No frame is stepped before closed is checked, so the callback must run inside the call
        // itself, even though the config enables interstitials. The later call without a callback
        // must be accepted too.
        Assert.False(Orvanta.ShowInterstitial("int_gameplay", () => closed = true));
        Assert.True(closed);
        Assert.False(Orvanta.InterstitialAvailable("Interstisial"));
        Assert.False(Orvanta.ShowInterstitial("int_gameplay"));
        Orvanta.ShowBanner();
        // These events arrive over later frames, so the run is stepped until they are there
        // instead of being checked right after the calls.
        Assert.True(run.StepUntil(() => run.Bridge.EventNames.Contains("banner_start") && run.Bridge.EventNames.Contains("banner_disabled")));
        Assert.True(run.StepUntil(() => run.Bridge.EventNames.Contains("appharbr_disabled")));

        var networks = JsonDocument.Parse(run.Bridge.Events.Single(e => e.Name == "networks_info").Context).RootElement;
        Assert.Equal("1.0.0", networks.GetProperty("network_info").GetProperty("local").GetProperty("SdkVersion").GetString());
        Assert.Equal("Banner disabled in remote config.", run.Bridge.Events.Single(e => e.Name == "banner_disabled").Context);
        Assert.DoesNotContain(run.Host.Scenes.Active.RootObjects, o => o.Name.Contains("Banner", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(null, "appharbr_init")]
    [InlineData("bad key", "appharbr_init_error")]
    public void With_ad_quality_on_its_key_goes_out_masked_and_its_answer_is_reported_before_the_ads_start(string? initError, string reported)
    {
        var (run, ads, _) = Started(
            """{"ad_internals":{"rewarded_id":"unit-1","appharbr_rewarded_watch":true,"appharbr_api_key":"aq-key-0123456789"},"internals":{"appharbr_enabled":true}}""",
            adQualityError: initError);
        using var _ = run;
        // Waiting for networks_info as well makes sure that the ads went on starting after ad
        // quality answered, also when that answer was an error.
        Assert.True(run.StepUntil(() => run.Bridge.EventNames.Contains(reported) && run.Bridge.EventNames.Contains("networks_info")));

        var id = run.Bridge.Events.Single(e => e.Name == "appharbr_id");
        // The key is searched for in the whole record and not just in the context, so it cannot
        // slip out through another field.
        Assert.DoesNotContain("aq-key-0123456789", id.Record, StringComparison.Ordinal);
        Assert.Equal(OrvantaRedaction.Mask, id.Context);
        // The flag is set after a failed start too, so it says that ad quality has answered, not
        // that it works. Only a start without an error leads to rewarded ads being watched.
        Assert.True(ads._isAdQualityInitialized);
        Assert.Equal(initError is null, OrvantaServices.Outside!.AdQuality.WatchingRewarded);
    }

    [Theory]
    [InlineData("p_off", true, false)]
    [InlineData("p_on", true, true)]
    [InlineData("p_unlisted", true, true)]
    [InlineData("", true, false)]
    [InlineData("", false, true)]
    [InlineData("p_off", false, true)]
    public void A_placement_is_off_only_when_its_record_says_so(string placement, bool withList, bool available)
    {
        var (run, _, mediation) = Started(Config(placements: withList ? Placements : null));
        using var _ = run;
        // The wait asks the mediation and not Orvanta, since Orvanta would keep saying no for a
        // placement that is off. With an ad loaded in each case, a refusal below can only come
        // from the placement.
        Assert.True(run.StepUntil(() => mediation.IsRewardedAdReady("unit-1")));

        Assert.Equal(available, Orvanta.RewardedAvailable(placement));
        // Null means that the callback has not run yet. Assert.False fails on null, so a refused
        // placement must answer false before ShowRewarded returns, while an allowed one stays null
        // as long as its ad is showing.
        bool? answer = null;
        Orvanta.ShowRewarded(placement, w => answer = w);
        if (!available)
        {
            Assert.False(answer);
            Assert.Null(mediation.Showing);
        }
        else
        {
            Assert.Null(answer);
            Assert.NotNull(mediation.Showing);
        }
    }

    [Fact]
    public void A_rewarded_ad_reports_its_life_and_its_callback_gets_whether_the_reward_came()
    {
        var (run, ads, mediation) = Started(Config());
        using var _ = run;
        Assert.True(run.StepUntil(() => Orvanta.RewardedAvailable("p_on")));
        bool? first = null;
        Orvanta.ShowRewarded("p_on", w => first = w);
        mediation.FinishShow(rewarded: true);
        Assert.True(first);

        // The first ad is used up, so the next show has to wait for a fresh load.
        Assert.True(run.StepUntil(() => Orvanta.RewardedAvailable("p_on")));
        bool? second = null;
        Orvanta.ShowRewarded("p_on", w => second = w);
        mediation.FinishShow(rewarded: false);
        Assert.False(second);

        var names = run.Bridge.EventNames.ToList();
        // Start and close are counted for each show, but rew_shown comes once over one rewarded
        // and one unrewarded show.
        Assert.Equal(2, names.Count(n => n == "rew_start"));
        Assert.Equal(1, names.Count(n => n == "rew_shown"));
        Assert.Equal(2, names.Count(n => n == "rew_closed"));
        Assert.Contains("rew_fetch", names);
        Assert.Contains("rew_loaded", names);
        Assert.Contains("waterfall_info_rew_loaded", names);
        var paid = run.Bridge.Events.First(e => e.Name == "rew_paid");
        var context = JsonDocument.Parse(paid.Context).RootElement;
        // The context gives the revenue times 100000 as text, so 0.0025 becomes "250", while the
        // event's own field keeps the plain number.
        Assert.Equal("250", context.GetProperty("revenue_cpm").GetString());
        Assert.Equal("p_on", context.GetProperty("placement").GetString());
        Assert.Equal("p_on", paid.Json.GetProperty("placement").GetString());
        Assert.Equal(0.0025, paid.Json.GetProperty("revenue").GetDouble(), 6);
        // Both shows were paid, also the one without a reward, so the stored sum is 2 x 0.0025 =
        // 0.005.
        Assert.Equal(2, run.Bridge.AdRevenues.Count);
        Assert.Equal("0.005", run.Settings.GetString(OrvantaAds.RevenueSumKey));
        Assert.Equal(2, ads._counterForAdsRevenue);
        Assert.False(ads.rewardedShowing);
    }

    [Fact]
    public void Failed_loads_are_retried_after_waits_of_0_5_up_to_35_s_by_one_routine_at_a_time()
    {
        var (run, ads, mediation) = Started(Config(), m =>
        {
            // Loads fail without any delay, so the time between two requests is the retry wait
            // alone.
            m.FailLoads = true;
            m.LoadDelaySeconds = 0f;
        });
        using var _ = run;
        var times = new List<double>();
        var seen = 0;
        // Ten requests have nine waits between them, 5+10+15+20+25+30+35+35+35 = 210 s, which fits
        // into the limit of 260 s at 60 frames a second.
        for (var frame = 0; frame < 60 * 260 && times.Count < 10; frame++)
        {
            run.Headless.StepFrame();
            if (mediation.LoadRequests > seen)
            {
                seen = mediation.LoadRequests;
                times.Add(run.Host.Time.RealtimeSinceStartup);
            }
        }

        // The loop stops in the frame that sees the tenth request; two more frames let its failure
        // reach the bridge before the events are counted.
        run.Headless.StepFrames(2);
        // A request is noticed only once a frame, so the gaps are slightly off and are rounded to
        // whole seconds.
        var waits = times.Zip(times.Skip(1), (a, b) => (int)Math.Round(b - a)).ToArray();
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 30, 35, 35, 35 }, waits);
        Assert.Equal(10, run.Bridge.EventNames.Count(n => n == "rew_not_loaded"));
        var failure = JsonDocument.Parse(run.Bridge.Events.First(e => e.Name == "rew_not_loaded").Context).RootElement;
        Assert.Contains("No fill", failure.GetProperty("error_info").GetString(), StringComparison.Ordinal);
        Assert.True(ads.fetchRewardDelay >= 35f);

        // A display failure starts no second routine beside the running one.
        Orvanta.ShowRewarded("p_on", _ => { });
        // After the tenth failure one wait of 35 s is running, so 36 s bring exactly one more
        // request. A second routine would push the count past 11.
        run.Headless.StepSeconds(36f);
        Assert.Equal(11, mediation.LoadRequests);
    }

    [Fact]
    public void Without_a_rewarded_ad_unit_nothing_is_loaded_or_retried_and_that_is_said_once()
    {
        // Capture starts before the SDK does, so a line logged during the start is counted along
        // with any from the later show.
        using var log = Log.Capture();
        var (run, _, mediation) = Started(Config(rewardedId: string.Empty));
        using var _ = run;
        // With a unit set, failed loads would be retried after 5 s and again 10 s later, so 20 s
        // are enough to show that no retry is running.
        run.Headless.StepSeconds(20f);
        bool? answer = null;
        Orvanta.ShowRewarded("p_on", w => answer = w);

        Assert.Equal(0, mediation.LoadRequests);
        Assert.False(answer);
        Assert.Equal(1, log.Count("names no rewarded ad unit"));
    }

    [Fact]
    public void The_tenth_paid_ad_sends_the_aggregate_and_resets_the_stored_sum_and_count()
    {
        var (run, ads, mediation) = Started(Config());
        using var _ = run;
        for (var i = 0; i < 10; i++)
        {
            Assert.True(run.StepUntil(() => Orvanta.RewardedAvailable("p_on")));
            Orvanta.ShowRewarded("p_on", _ => { });
            mediation.FinishShow(rewarded: true);
        }

        // Assert.Single also proves that none of the first nine ads sent an aggregate of its own.
        var (name, parameters) = Assert.Single(run.Bridge.CustomEvents);
        Assert.Equal("AdsShown10", name);
        // Ten ads at 0.0025 make 0.025; nine decimals leave room for the rounding error of adding
        // doubles.
        Assert.Equal(0.025, (double)parameters["RevenueAdsShown10"]!, 9);
        // The sum, the count and the counter in memory must be reset together, or the next ten ads
        // would start from a wrong total.
        Assert.Equal("0", run.Settings.GetString(OrvantaAds.RevenueSumKey));
        Assert.Equal(0, run.Settings.GetInt(OrvantaAds.RevenueCountKey));
        Assert.Equal(0, ads._counterForAdsRevenue);
    }

    [Theory]
    [InlineData("Level_REWARDED_video", true, OrvantaAds.WatchedRewardedKey)]
    [InlineData("end_interstitial", true, OrvantaAds.WatchedInterstitialKey)]
    [InlineData("rew_RandomItemClaim", false, null)]
    [InlineData("", false, null)]
    public void A_paid_ad_counts_by_the_format_word_in_its_placement_ignoring_case(string placement, bool counted, string? key)
    {
        var (run, ads, _) = Started(Config());
        using var _ = run;

        // It is counted twice so that the 2 below shows the stored number growing, where a value
        // merely set to 1 would pass after one call. The short "rew" is not a format word, so
        // rew_RandomItemClaim is not counted.
        Assert.Equal(counted, ads.CountWatchedAds(placement));
        Assert.Equal(counted, ads.CountWatchedAds(placement));
        if (key is not null)
        {
            Assert.Equal(2, run.Settings.GetInt(key));
            Assert.Equal(2, ads.watchedAdsCounter);
        }
    }

    [Fact]
    public void Context_texts_escape_what_would_break_them_and_keep_ordinary_values_as_they_are()
    {
        var none = new MediationWaterfall("w", 12, Array.Empty<MediationNetworkResponse>());
        Assert.Equal("[]", OrvantaAds.WaterfallText(none));
        Assert.Equal("[]", OrvantaAds.WaterfallText(null));

        var plain = new MediationAdInfo("local", "np", 0.0025, "unit", "cr", "p", "REWARDED", none);
        // The text is compared character by character, uneven spaces included, and the numbers in
        // it are written as strings.
        Assert.Equal(
            "{\"waterfall_info_name\": \"w\", \"waterfall_info_latency\": \"12\", \"network\": \"local\", \"ad_unit_identifier\": \"unit\" , "
            + "\"network_placement\":\"np\", \"creative_identifier\":\"cr\", \"ad_info_placement\": \"p\", \"revenue_cpm\": \"250\"}",
            OrvantaAds.LoadedText(plain));

        // Quotes, a backslash and a line break go into the values. The result is parsed again and
        // the values compared, so the test holds for any correct way of escaping them.
        var quoted = plain with { NetworkName = "net \"A\" \\ x", Waterfall = new MediationWaterfall("w", 3,
            new[] { new MediationNetworkResponse("n\"1", "FAILED", 3, new MediationError("E\"1", "bad \"thing\"\n", null)) }) };
        var loaded = JsonDocument.Parse(OrvantaAds.LoadedText(quoted)).RootElement;
        Assert.Equal("net \"A\" \\ x", loaded.GetProperty("network").GetString());
        var waterfall = JsonDocument.Parse(OrvantaAds.WaterfallText(quoted.Waterfall)).RootElement;
        Assert.Equal("bad \"thing\"\n", waterfall[0].GetProperty("error_message").GetString());
        // A response without an error still has both error fields, as empty strings.
        Assert.Equal("[{\"network_name\":\"n1\",\"ad_load_state\":\"AD_LOADED\", \"latency\":\"4\", \"error_code\":\"\", \"error_message\":\"\"}]",
            OrvantaAds.WaterfallText(new MediationWaterfall("w", 4, new[] { new MediationNetworkResponse("n1", "AD_LOADED", 4, null) })));
    }

    [Theory]
    [InlineData("0.5", 0.5)]
    [InlineData("abc", 0)]
    [InlineData("1,5", 0)]
    public void The_stored_revenue_sum_is_read_in_the_invariant_culture(string stored, double expected)
    {
        var (run, ads, _) = Started(Config());
        using var _ = run;
        // The sum is stored after the SDK has started, so LoadRevenueData has to be called by hand
        // to read it. "1,5" must give 0: taking the comma as a decimal or a thousands sign would
        // give 1.5 or 15.
        run.Settings.SetString(OrvantaAds.RevenueSumKey, stored);

        ads.LoadRevenueData();

        Assert.Equal(expected, ads._sumAdsRewarded);
    }
}
