/*
 * Follows events from the calls on Orvanta and OrvantaManager to the records the bridge receives:
 * their shape, the filters that drop or cut them, the timing of pings and the reports about
 * levels. Tests that need a running SDK take it from StartedRun, which also empties the bridge's
 * event list, so indexes and exact name lists count just what the test sends. The switches on
 * OrvantaRemoteConfig and OrvantaManager are static, so a test sets them after its own run has
 * started.
 */
using System.Text.Json;
using OrvantaSpace;

namespace Zoo.Game.Tests.Publisher;

public sealed class EventTests
{
    /// <summary>
    /// Returns a run that is past initialization. One more frame is stepped before the list is
    /// cleared, so events of the start and of that frame don't show up in the test's counts. The
    /// caller owns the run and must dispose it.
    /// </summary>
    private static SdkRun StartedRun()
    {
        var run = new SdkRun();
        run.Start();
        Assert.True(run.StepUntilInitialized());
        run.Headless.StepFrame();
        run.Bridge.Events.Clear();
        return run;
    }

    [Fact]
    public void The_event_record_has_its_25_members_in_order()
    {
        using var run = StartedRun();
        OrvantaManager.SendAdEvent("ad_shown", "place", "net", "net-place", -1, "ctx", false);

        var record = run.Bridge.Events.Single();
        var names = record.Json.EnumerateObject().Select(p => p.Name).ToArray();
        // Comparing arrays checks order and count as well as names, so a member that is added,
        // renamed or moved fails here.
        Assert.Equal(new[]
        {
            "level", "stage", "context", "app_ver", "device", "device_id", "device_idfa", "device_os", "source", "campaign",
            "creative", "tracker", "external_device_id", "source_app_id", "placement", "ad_network", "network_placement_id",
            "init_app_ver", "init_ts", "bundle_id", "sdk_version", "play_time", "revenue", "install_store", "batch_mode",
        }, names);

        var json = record.Json;
        Assert.Equal("place", json.GetProperty("placement").GetString());
        Assert.Equal("net-place", json.GetProperty("network_placement_id").GetString());
        // The call passes -1 as its one number, yet the record must hold a revenue of 0.
        Assert.Equal(0, json.GetProperty("revenue").GetDouble());
        Assert.False(json.GetProperty("batch_mode").GetBoolean());
        Assert.Equal("03112025", json.GetProperty("sdk_version").GetString());
        Assert.Equal("device-1", json.GetProperty("device_id").GetString());
        Assert.Equal("com.test.zoo", json.GetProperty("bundle_id").GetString());
        // Just the kind is checked: with no attribution known, source must still be a string and
        // not null.
        Assert.Equal(JsonValueKind.String, json.GetProperty("source").ValueKind);
        Assert.Equal(string.Empty, record.Fps);
    }

    [Fact]
    public void Events_before_initialized_are_lost_but_the_deferred_form_waits()
    {
        using var run = new SdkRun();
        // Holding back the consent answer keeps the SDK from finishing its start, which opens the
        // gap in which both events are sent.
        run.Bridge.AutoConsent = false;
        run.Start();
        OrvantaManager.SendEvent("early", "x");
        OrvantaManager.SendEventAfterInit("deferred", "y");
        run.Headless.StepFrames(5);
        Assert.Empty(run.Bridge.Events);

        run.Bridge.AnswerConsent("Done");
        Assert.True(run.StepUntilInitialized());
        // The deferred event needs frames after initialization to go out, so the test steps two
        // before it looks.
        run.Headless.StepFrames(2);
        Assert.DoesNotContain("early", run.Bridge.EventNames);
        Assert.Single(run.Bridge.Events, e => e.Name == "deferred" && e.Context == "y");
    }

    [Fact]
    public void Empty_names_disabled_events_and_disabled_custom_events_are_dropped()
    {
        using var run = StartedRun();
        OrvantaManager.SendEvent("", "x");
        // The order of the switches matters. With custom events off, the call on Orvanta.SendEvent
        // is dropped but LevelStart still passes; events_disable_all comes last because it stops
        // the rest. Of the four sends, one arrives.
        OrvantaRemoteConfig.gameInternalSettings.events_disable_custom = true;
        Orvanta.SendEvent("custom", "x");
        Orvanta.LevelStart(1, "q");
        OrvantaRemoteConfig.gameInternalSettings.events_disable_all = true;
        OrvantaManager.SendEvent("any", "x");
        Assert.Equal(new[] { "level_start" }, run.Bridge.EventNames);
    }

    /// <summary>
    /// The two rows sit on either side of the limit. 10000 characters pass unchanged; 10001 lose
    /// the last one and gain the 41 characters of the notice, so the context sent is 10041 long and
    /// exceeds the limit itself.
    /// </summary>
    [Theory]
    [InlineData(10000, false)]
    [InlineData(10001, true)]
    public void Long_contexts_are_cut_at_10000_characters_with_a_notice(int length, bool cut)
    {
        using var run = StartedRun();
        var context = new string('c', length);
        OrvantaManager.SendEvent("long", context);
        var sent = run.Bridge.Events.Single().Context;
        Assert.Equal(cut ? new string('c', 10000) + " [Max context length 10000 chars reached]" : context, sent);
    }

    /// <summary>
    /// The block lets one app_start through, with the fraud note added to its context, and sets
    /// orvanta_send_fraud_app_start to 1; the second app_start is dropped. app_store passes too,
    /// while level_start does not.
    /// </summary>
    [Fact]
    public void Under_the_fraud_block_only_the_first_app_start_and_app_store_go_out()
    {
        using var run = StartedRun();
        OrvantaManager.blockFraudEvents = true;
        OrvantaManager.SendEvent("app_start", "v");
        OrvantaManager.SendEvent("app_store", "s");
        OrvantaManager.SendEvent("level_start", "l");
        OrvantaManager.SendEvent("app_start", "again");
        Assert.Equal(new[] { "app_start", "app_store" }, run.Bridge.EventNames);
        Assert.Equal("v; Fraud: All events blocked!", run.Bridge.Events[0].Context);
        Assert.Equal(1, run.Settings.GetInt("orvanta_send_fraud_app_start"));
    }

    /// <summary>
    /// "all" blocks a desktop install but not one from com.android.vending, and a country rule must
    /// match the case of the country code, so "US" does not catch "us". "none" beside "all", with
    /// an empty installer, blocks nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "none", "all" }, "", "DE", false)]
    [InlineData(new[] { "all" }, "com.android.vending", "DE", false)]
    [InlineData(new[] { "all" }, "desktop", "DE", true)]
    [InlineData(new[] { "US" }, "desktop", "US", true)]
    [InlineData(new[] { "US" }, "desktop", "us", false)]
    public void The_fraud_decision_follows_the_rules_the_store_and_the_country(string[] rules, string installer, string country, bool blocked)
    {
        using var run = StartedRun();
        OrvantaRemoteConfig.gameInternalSettings.block_fraud_events = rules;
        // Called by hand because the rules were replaced after the start; the decision lands both
        // in the static flag and in the stored settings.
        OrvantaRemoteConfig.CheckFraudInstallation(country, installer);
        Assert.Equal(blocked, OrvantaManager.blockFraudEvents);
        Assert.Equal(blocked ? 1 : 0, run.Settings.GetInt("orvanta_fraud"));
    }

    [Fact]
    public void The_ping_goes_out_every_20_seconds_and_at_once_when_a_level_starts_or_ends()
    {
        using var run = StartedRun();
        // A function rather than a list: each call filters the events again, so later lines see
        // pings sent in the meantime.
        var pings = () => run.Bridge.Events.Where(e => e.Name == "ping").ToList();

        // One window of 20 real seconds on the host's fixed clock (60 frames a second).
        run.Headless.StepFrames(20 * 60 + 2);
        var first = Assert.Single(pings());
        var samples = JsonSerializer.Deserialize<int[]>(first.Fps)!;
        // A full window holds 19 samples, not 20, each a frame rate close to the 60 frames a
        // second of the clock.
        Assert.Equal(19, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, 58, 61));
        Assert.Equal(0, first.Level);
        Assert.Equal(string.Empty, first.Context);

        // A level starting at second 7 of the next window closes it at once, with level 0.
        run.Headless.StepFrames(6 * 60);
        Orvanta.LevelStart(4, "Quest");
        // 360 frames before the level and 62 after make 422, just over 7 seconds, which gives the
        // 7 samples below. Waiting for the regular ping would take 20.
        run.Headless.StepFrames(62);
        var second = pings()[1];
        Assert.Equal(0, second.Level);
        Assert.Equal(7, JsonSerializer.Deserialize<int[]>(second.Fps)!.Length);

        // The next regular ping carries the running level.
        run.Headless.StepFrames(20 * 60 + 2);
        Assert.Equal(4, pings()[2].Level);
        // The windows add up to 20 + 7 + 20 = 47 seconds; the frames stepped here, 2826 at 60 a
        // second, come to 47.1.
        Assert.True(run.Settings.GetInt("orvanta_play_time") >= 47);
    }

    /// <summary>
    /// Completing level 3 tracks nothing although "3:b" is listed, because "3:" comes first for
    /// that level and its token is empty. Level 2 tracks "a". Three of the six entries survive
    /// parsing; malformed ones are skipped without an exception.
    /// </summary>
    [Fact]
    public void Level_start_and_complete_report_the_level_store_it_and_track_the_first_matching_token()
    {
        using var run = StartedRun();
        var attribution = new RecordingAttribution();
        OrvantaServices.Attribution = attribution;
        OrvantaRemoteConfig.gameSettings.adjust_level_end_tokens = new List<string> { "2:a", "3:", "3:b", "x:def", "7", "9:g:h" };
        // Picks the level whose end goes to the bridge: completing 3 leaves LevelEnds empty,
        // completing 2 adds it.
        OrvantaRemoteConfig.gameSettings.firebase_level_end = 2;
        // The token list was set after the start, so it has to be parsed here before a level is
        // completed.
        OrvantaRemoteConfig.ParseAdjustLevelEndTokens();

        Orvanta.LevelStart(3, "Find the banana");
        Assert.True(OrvantaManager._level_started);
        Assert.Equal(3, run.Settings.GetInt("orvanta_level"));
        Assert.Equal("3", run.Bridge.CrashKeys["level_start"]);
        // No frame is stepped after LevelStart, so the level must already be in the file on disk
        // when the call returns.
        Assert.Contains("\"level\": 3", File.ReadAllText(run.SettingsFile));

        Orvanta.LevelComplete(3, "Find the banana");
        Orvanta.LevelComplete(2, "Second");
        Assert.False(OrvantaManager._level_started);
        Assert.Equal(new[] { ("a", 2) }, attribution.Tracked);
        Assert.Equal(new long[] { 2 }, run.Bridge.LevelEnds);

        var events = run.Bridge.Events;
        Assert.Equal(new[] { "level_start", "level_complete", "level_complete" }, events.Select(e => e.Name));
        Assert.Equal((3, 0, "Find the banana"), (events[0].Level, events[0].Json.GetProperty("stage").GetInt32(), events[0].Context));
        Assert.Equal(3, OrvantaRemoteConfig.parsedEndTokens.Count);
    }

    [Fact]
    public void The_quest_layer_reports_levels_and_reads_overrides_through_the_publisher_adapters()
    {
        using var run = StartedRun();
        // Inside this namespace a plain "Publisher" would mean Zoo.Game.Tests.Publisher, hence the
        // global:: prefix.
        global::Quests.IQuestLevelReporter reporter = global::Publisher.OrvantaLevelReporter.Of(run.Host);
        reporter.LevelStart(2, "Bring the banana");
        reporter.LevelComplete(2, "Bring the banana");
        Assert.Equal(new[] { "level_start", "level_complete" }, run.Bridge.EventNames);
        Assert.Equal(2, run.Settings.GetInt("orvanta_level"));

        run.Config.questOverrides = "[{\"Id\":\"q\",\"cooldown\":3}]";
        global::Quests.IRemoteQuestSettings remote = new global::Publisher.RemoteQuestSettings(run.Config);
        // The adapter hands the override text on unchanged, without parsing it.
        Assert.Equal(run.Config.questOverrides, remote.QuestOverrides);
    }

    /// <summary>
    /// Five calls give four events, since the second LogGameLoadTime sends nothing. The promo's
    /// place goes into the record's placement member and not into the context.
    /// </summary>
    [Fact]
    public void Facade_contexts_are_json_objects_with_their_members_in_order()
    {
        using var run = StartedRun();
        Orvanta.SoftIncome(5, 10, "shop");
        Orvanta.ProgressionCompleted("w", "s", 2, 1.5f);
        Orvanta.SendEventPromoShow("Other \"App\"", "menu");
        Orvanta.LogGameLoadTime();
        Orvanta.LogGameLoadTime();

        var contexts = run.Bridge.Events.Select(e => e.Context).ToArray();
        Assert.Equal("{\"amount\":5,\"total\":10,\"place\":\"shop\"}", contexts[0]);
        Assert.Equal("{\"world\":\"w\",\"stage\":\"s\",\"seq\":2,\"duration\":1.5}", contexts[1]);
        // The name contains quotes, so it is read back through a parser: badly escaped quotes
        // would make the context invalid JSON.
        Assert.Equal("Other \"App\"", JsonDocument.Parse(contexts[2]).RootElement.GetProperty("promo_target_app_name").GetString());
        // The load time depends on the clock, so the pattern takes any whole number, negative ones
        // included.
        Assert.Matches("^\\{\"load_time\": \"-?\\d+\",\"session_nr\": \"1\"\\}$", contexts[3]);
        Assert.Equal(4, contexts.Length);
        Assert.Equal("menu", run.Bridge.Events[2].Json.GetProperty("placement").GetString());
    }

    /// <summary>
    /// Keeps the tracked pairs in call order, so a test can prove both what was tracked and that
    /// nothing else was.
    /// </summary>
    private sealed class RecordingAttribution : IOrvantaAttribution
    {
        public List<(string, int)> Tracked { get; } = new();

        public void Init(string attributionAppToken)
        {
        }

        public void TrackLevelEvent(string eventToken, int level) => Tracked.Add((eventToken, level));
    }
}
