/*
 * Runs the SDK's real start-up against a local HTTP server and a temporary data folder to pin down
 * where its configuration comes from. A download takes two requests: the first answer names the
 * address of the full configuration, the second delivers it. When that fails the SDK falls back to
 * the cache file, then the shipped copy, then the defaults, and loadedFrom names the source used.
 * The tests prepare the answers or files, call Start, step frames until the SDK is initialized and
 * then inspect settings, log, bridge events and files. OrvantaRemoteConfig is static, so its
 * values must be checked before the next launch replaces them.
 */
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Both values differ from the defaults (2 and 30) and from GoodConfig (7 and 41), so one
    /// assertion on either of them tells which source was used. Keep the three sets distinct when
    /// changing a number.
    /// </summary>
    private const string Shipped = """{ "game_config": { "rateUsQuestIndex": 3 }, "ad_config": { "after_start": 33 } }""";

    /// <summary>
    /// Mixes valid data with things the reader has to tolerate: section and member names in another
    /// letter case, an unknown member, an unknown section, an end token without text, and Germany
    /// listed in two tiers, once in lower case.
    /// </summary>
    private const string GoodConfig = """
        {
          "Game_Config": { "rateUsQuestIndex": 7, "questOverrides": "[{\"Id\":\"q1\",\"cooldown\":5}]", "noSuchField": 1 },
          "game_settings": { "adjust_level_end_tokens": ["2:a", "3:", "3:b"], "firebase_level_end": 3 },
          "internals": { "block_fraud_events": ["none"] },
          "ad_config": { "AFTER_START": 41, "additional_time_settings": { "countries": [
              { "id": "tier-de", "countries": ["de", "at"], "after_rewarded": 50 },
              { "id": "tier-late", "countries": ["DE"], "after_start": 99 } ] } },
          "something_new": { "x": 1 },
          "version": ""
        }
        """;

    /// <summary>
    /// The server has to exist before its first answer can be built, because that answer carries
    /// the server's own address for the full configuration. Tests may replace either answer until
    /// the SDK is started, and the caller disposes the server.
    /// </summary>
    private static LocalConfigServer ServerWith(string fullConfig)
    {
        var server = new LocalConfigServer();
        server.FirstAnswer = LocalConfigServer.Answer.Json(LocalConfigServer.FirstJson(server.FullConfigAddress));
        server.SecondAnswer = LocalConfigServer.Answer.Json(fullConfig);
        return server;
    }

    [Fact]
    public void A_downloaded_configuration_fills_the_games_object_in_place_is_published_and_cached()
    {
        using var server = ServerWith(GoodConfig);
        using var run = new SdkRun();
        // Held from before the start so that the checks below read the very object given to Init.
        // A loader that built a new object and swapped it in would leave this one at its defaults.
        var config = run.Config;
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());
        run.Headless.StepFrame();

        Assert.Equal("remote", OrvantaRemoteConfig.loadedFrom);
        Assert.Same(config, OrvantaManager.remoteConfig);
        Assert.Equal(7, config.rateUsQuestIndex);
        Assert.Equal("[{\"Id\":\"q1\",\"cooldown\":5}]", config.questOverrides);
        // GoodConfig does not mention these two members, so they must keep their defaults of 60
        // and 15 while their neighbours are overwritten.
        Assert.Equal(60, config.interstisialCooldown);
        Assert.Equal(15, config.interstisialUITimer);

        // Sections, the first answer's flags and country, the first matching tier only.
        Assert.Equal(41, OrvantaRemoteConfig.adsConfig.after_start);
        // The country "DE" matches "de" in tier-de whatever the case, which brings 50 here.
        // Tier-late matches as well, and had it been applied too, after_start would be 99 instead
        // of the 41 checked above.
        Assert.Equal(50, OrvantaRemoteConfig.adsConfig.after_rewarded);
        Assert.Equal("tier-de", OrvantaRemoteConfig.statusOfAdsTimeConfig);
        Assert.True(OrvantaRemoteConfig.debug);
        Assert.True(OrvantaRemoteConfig.gdpr);
        Assert.Equal("DE", run.Settings.GetString("orvanta_country"));
        // Order and duplicates survive parsing: "2:a" gives (2, "a"), "3:" is kept with an empty
        // token, and "3:b" adds a second entry for level 3 rather than replacing the first.
        Assert.Equal(new[] { new AdjustLevelEndTokens(2, "a"), new AdjustLevelEndTokens(3, ""), new AdjustLevelEndTokens(3, "b") },
            OrvantaRemoteConfig.parsedEndTokens);

        // The cache holds the downloaded text unchanged, unknown members included, not a rewritten
        // form of the parsed objects.
        Assert.Equal(GoodConfig, File.ReadAllText(run.CacheFile));
        Assert.Contains(run.Bridge.Events, e => e.Name == "remote_config" && e.Context == "remote");
    }

    [Fact]
    public void Offline_the_cache_is_used_then_the_shipped_copy_then_the_defaults()
    {
        // A download leaves a cache behind.
        using var server = ServerWith(GoodConfig);
        // This run creates the data folder and is the one that deletes it; the relaunched runs
        // borrow it. Using declarations dispose in reverse order, so the folder outlives the later
        // runs.
        using var first = new SdkRun();
        first.Start(server.BaseAddress);
        Assert.True(first.StepUntilInitialized());

        // Offline: the cache, without a "remote_config" event.
        using var second = first.Relaunch();
        // The null endpoint becomes a loopback port where nothing listens. A shipped copy is
        // offered as well, so reading 7 instead of 3 below proves that the cache comes before it.
        second.Start(null, new InMemoryShipped(Shipped));
        Assert.True(second.StepUntilInitialized());
        second.Headless.StepFrames(3);
        Assert.Equal("cache", OrvantaRemoteConfig.loadedFrom);
        Assert.Equal(7, second.Config.rateUsQuestIndex);
        // The cached text has no country in it. The first launch left "DE" in the settings, and
        // Relaunch saves those before it ends the launch.
        Assert.Equal("DE", OrvantaRemoteConfig.country);
        Assert.DoesNotContain("remote_config", second.Bridge.EventNames);

        // Without the cache: the shipped copy, named like the cache file; the fraud flag is reset.
        File.Delete(second.CacheFile);
        using var third = second.Relaunch();
        third.Settings.SetInt("orvanta_fraud", 0);
        var shipped = new InMemoryShipped(Shipped);
        // A capture per launch keeps the count of 1 meaningful, since messages of the earlier
        // launches are not in it.
        using (var log = Log.Capture())
        {
            third.Start(null, shipped);
            Assert.True(third.StepUntilInitialized());
            Assert.Equal(1, log.Count("Local GameConfig for version 1.0.0 not found"));
        }

        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
        // Single fails on no lookup and on a second one, so the shipped source must be asked
        // exactly once per start.
        Assert.Equal(Path.GetFileName(third.CacheFile), shipped.Asked.Single());
        Assert.Equal(3, third.Config.rateUsQuestIndex);
        Assert.Equal(33, OrvantaRemoteConfig.adsConfig.after_start);

        // Nothing at all: the defaults, and the SDK still starts.
        using var fourth = third.Relaunch();
        using (var log = Log.Capture())
        {
            fourth.Start();
            Assert.True(fourth.StepUntilInitialized());
            Assert.Equal(1, log.Count("Embedded GameConfig for version 1.0.0 not found"));
        }

        Assert.Equal("defaults", OrvantaRemoteConfig.loadedFrom);
        Assert.Equal(30, OrvantaRemoteConfig.adsConfig.after_start);
        Assert.Equal("default", OrvantaRemoteConfig.statusOfAdsTimeConfig);
        var c = fourth.Config;
        // These are the values of an untouched configuration object. The index of 2 rules out
        // leftovers from the launches before, which had 7 and 3.
        Assert.Equal((60, 15, false, 2, "", ""), (c.interstisialCooldown, c.interstisialUITimer, c.bannerEnabled, c.rateUsQuestIndex, c.questOverrides, c.crossPromoOverrides));
        // The fallback of -1 tells a stored 0 from a missing key, so this also shows that the
        // value set for the third launch survived the relaunch.
        Assert.Equal(0, fourth.Settings.GetInt("orvanta_fraud", -1));
    }

    /// <summary>
    /// Pairs a scenario key with a fragment of the log line it must cause. The key selects a case
    /// in the test's switch; without a matching case the good answers would be served and the run
    /// would end as "remote". Keys containing "empty" or "redirect" also turn on extra checks. One
    /// bad answer may have two rows to check two fragments, as the empty second answer does.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "unreachable", "[REMOTECONFIG] 1st remote config error: " },
        { "first-500", "HTTP 500" },
        { "first-empty", "1st remote config error: Error while fetching remote config from http://127.0.0.1" },
        { "second-empty-cause", "2nd remote config error: Error while fetching remote config from http://127.0.0.1" },
        { "first-not-json", "The 1st remote config answer is unusable" },
        { "first-no-url", "names no configuration address" },
        { "first-file-url", "is not http or https" },
        { "second-404", "[REMOTECONFIG] 2nd remote config error: " },
        { "second-empty", "Problem with getting 2nd remote config from URL: " },
        { "second-truncated", "The 2nd remote config is unusable" },
        { "second-html", "The 2nd remote config is unusable" },
        { "second-array", "The 2nd remote config is unusable" },
        { "second-slow", "no complete answer within" },
        { "second-oversized", "over the limit" },
        { "first-redirect-to-file", "redirected to an address that is not http or https" },
        { "second-redirect-to-file", "redirected to an address that is not http or https" },
    };

    /// <summary>
    /// Starts from a server that would succeed and spoils one thing per scenario, so the failure
    /// can be traced to that thing. Whatever goes wrong, the outcome is the same: one log line, the
    /// shipped values, no cache file and no "remote_config" event.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_logged_once_neither_used_nor_cached_and_the_shipped_copy_is_used(string scenario, string logged)
    {
        using var server = ServerWith(GoodConfig);
        string? endpoint = server.BaseAddress;
        var timeout = TimeSpan.FromSeconds(2);
        switch (scenario)
        {
            case "unreachable": endpoint = null; break;
            case "first-500": server.FirstAnswer = LocalConfigServer.Answer.Error(500); break;
            case "first-empty": server.FirstAnswer = LocalConfigServer.Answer.Json(""); break;
            // The text contains a working address but is not JSON, so a loader that merely
            // searched the answer for an address would be caught here.
            case "first-not-json": server.FirstAnswer = LocalConfigServer.Answer.Json("url=" + server.FullConfigAddress); break;
            case "first-no-url": server.FirstAnswer = LocalConfigServer.Answer.Json("""{"country":"DE","url":null}"""); break;
            case "first-file-url": server.FirstAnswer = LocalConfigServer.Answer.Json("""{"url":"file:///etc/passwd"}"""); break;
            case "second-404": server.SecondAnswer = LocalConfigServer.Answer.Error(404); break;
            case "second-empty" or "second-empty-cause": server.SecondAnswer = LocalConfigServer.Answer.Json(""); break;
            // The first 60 characters already hold a complete rateUsQuestIndex of 7. The check for
            // 3 further down therefore shows that nothing from the readable part of a broken
            // download is applied.
            case "second-truncated": server.SecondAnswer = LocalConfigServer.Answer.Json(GoodConfig[..60]); break;
            case "second-html": server.SecondAnswer = LocalConfigServer.Answer.Json("<html>busy</html>"); break;
            case "second-array": server.SecondAnswer = LocalConfigServer.Answer.Json("[1, 2]"); break;
            case "second-slow":
                // The answer takes 3 seconds against a limit of 400 ms, a gap wide enough for a
                // slow test machine. The limit covers the first request too, which the local
                // server answers without a delay.
                server.SecondAnswer = LocalConfigServer.Answer.Slow(GoodConfig, TimeSpan.FromSeconds(3));
                timeout = TimeSpan.FromMilliseconds(400);
                break;
            // The run's default limit is 64 * 1024 = 65,536 bytes, so 200,000 is well above it.
            // Raising that default in SdkRun past this size would make the scenario succeed.
            case "second-oversized": server.SecondAnswer = LocalConfigServer.Answer.Oversized(GoodConfig, 200_000); break;
            case "first-redirect-to-file": server.FirstAnswer = LocalConfigServer.Answer.Redirect("file:///etc/passwd"); break;
            case "second-redirect-to-file": server.SecondAnswer = LocalConfigServer.Answer.Redirect("file:///etc/passwd"); break;
        }

        using var log = Log.Capture();
        using var run = new SdkRun();
        run.Start(endpoint, new InMemoryShipped(Shipped), timeout);
        Assert.True(run.StepUntilInitialized());
        if (scenario.Contains("redirect", StringComparison.Ordinal))
        {
            // Refused at once, not left to the time-out.
            Assert.True(run.StepUntilInitialized(wallSeconds: 1.5));
        }
        // A few more frames give a late event or cache write time to appear; the checks for
        // absence below would otherwise prove little.
        run.Headless.StepFrames(3);

        Assert.Equal(1, log.Count(logged));
        // Applies to the empty first answer and to both rows for the empty second one. The log has
        // to name the cause, because the status of 200 alone looks like success.
        if (scenario.Contains("empty", StringComparison.Ordinal))
        {
            Assert.Equal(1, log.Count("an empty answer (HTTP 200)"));
        }

        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
        Assert.Equal(3, run.Config.rateUsQuestIndex);
        Assert.False(File.Exists(run.CacheFile));
        Assert.DoesNotContain("remote_config", run.Bridge.EventNames);
        Assert.Contains("app_start", run.Bridge.EventNames);
        // Shows that a file address was not turned into a request for the same path on the web
        // server. With the unreachable endpoint the request list is empty, and Assert.All passes
        // on an empty list.
        Assert.All(server.Requests, r => Assert.NotEqual("/etc/passwd", r.Path));
    }

    /// <summary>
    /// In a download a bad member costs just itself: it is logged, keeps its default, and its
    /// siblings are still read. A cache file gets stricter treatment, as the corrupt cache test
    /// shows.
    /// </summary>
    [Fact]
    public void Members_of_the_wrong_type_are_logged_and_skipped_while_the_rest_is_read()
    {
        const string config = """
            {
              "game_config": { "rateUsQuestIndex": "three", "interstisialCooldown": 90, "bannerEnabled": [true] },
              "ad_config": { "after_start": { "a": 1 }, "between_interstitial": 50 },
              "internals": "yes",
              "ads_placements": [ { "placement": "p1", "status": "on" } ]
            }
            """;
        using var server = ServerWith(config);
        using var log = Log.Capture();
        using var run = new SdkRun();
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());

        Assert.Equal("remote", OrvantaRemoteConfig.loadedFrom);
        Assert.Equal(2, run.Config.rateUsQuestIndex);
        Assert.Equal(90, run.Config.interstisialCooldown);
        Assert.False(run.Config.bannerEnabled);
        Assert.Equal(30, OrvantaRemoteConfig.adsConfig.after_start);
        Assert.Equal(50, OrvantaRemoteConfig.adsConfig.between_interstitial);
        // The whole section is a string here, so none of it can be read and its members keep their
        // defaults.
        Assert.True(OrvantaRemoteConfig.gameInternalSettings.banner_enabled);
        Assert.Equal("p1", OrvantaRemoteConfig.adsPlacmentSettings!.Single().placement);
        // The four are rateUsQuestIndex as text, bannerEnabled as an array, after_start as an
        // object and internals as text.
        Assert.Equal(4, log.Errors.Count(e => e.StartsWith("[REMOTECONFIG] Could not read", StringComparison.Ordinal)));
        // Used for this run, but not kept for offline starts: a cache is read whole or not at all.
        Assert.False(File.Exists(run.CacheFile));
        Assert.Equal(1, log.Count("it is used for this run but not cached"));
    }

    [Fact]
    public void Explicit_nulls_count_as_absent_for_sections_and_members()
    {
        const string config = """
            {
              "game_config": null, "game_settings": null, "internals": null, "localization": null, "version": null,
              "ad_config": { "after_start": null, "between_interstitial": 12, "banner_position": null }
            }
            """;
        using var server = ServerWith(config);
        using var run = new SdkRun();
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());

        Assert.Equal("remote", OrvantaRemoteConfig.loadedFrom);
        // A null game_config must not replace the game's object with null or with a new one; the
        // game still holds the old reference.
        Assert.Same(run.Config, OrvantaManager.remoteConfig);
        Assert.Equal(2, run.Config.rateUsQuestIndex);
        Assert.Equal(-1, OrvantaRemoteConfig.gameSettings.firebase_level_end);
        Assert.True(OrvantaRemoteConfig.gameInternalSettings.rewarded_enabled);
        Assert.Equal(30, OrvantaRemoteConfig.adsConfig.after_start);
        Assert.Equal(12, OrvantaRemoteConfig.adsConfig.between_interstitial);
        Assert.Equal("bottom", OrvantaRemoteConfig.adsConfig.banner_position);
        // Callers get an empty string for a null version, so they need no null check.
        Assert.Equal("", OrvantaRemoteConfig.version);
    }

    /// <summary>
    /// Each kind of damage is planted before the first start. A parse failure and an input/output
    /// failure are logged with different texts, but both end with the entry renamed and the shipped
    /// copy in use.
    /// </summary>
    [Theory]
    [InlineData("truncated", "The cached configuration is unusable")]
    [InlineData("zeros", "The cached configuration is unusable")]
    [InlineData("folder", "LoadLocalGameConfig exception: ")]
    [InlineData("wrong-types", "The cached configuration is unusable (Could not read 'internals'")]
    public void A_corrupt_cache_is_logged_once_moved_aside_and_the_shipped_copy_is_used(string damage, string logged)
    {
        using var log = Log.Capture();
        using var run = new SdkRun();
        Directory.CreateDirectory(run.Paths.PersistentDataPath);
        switch (damage)
        {
            case "truncated": File.WriteAllText(run.CacheFile, "{ \"game_config\": { \"rateUsQuestIndex\": 9 "); break;
            case "zeros": File.WriteAllBytes(run.CacheFile, new byte[512]); break;
            // A folder under the cache file's name makes reading itself fail, which is a different
            // path from text that cannot be parsed.
            case "folder": Directory.CreateDirectory(run.CacheFile); break;
            case "wrong-types":
                // Valid JSON with a wrong type in five sections. Reading must stop at the first
                // one, internals, because a cache with any unreadable part is rejected whole; the
                // expected log fragment names that section.
                File.WriteAllText(run.CacheFile, """
                    { "internals": "yes", "game_config": { "rateUsQuestIndex": "nine" }, "ad_config": [1],
                      "game_settings": 4, "ads_placements": { "p": 1 } }
                    """);
                break;
        }

        run.Start(null, new InMemoryShipped(Shipped));
        Assert.True(run.StepUntilInitialized());
        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
        Assert.Equal(3, run.Config.rateUsQuestIndex);
        Assert.Equal(1, log.Count(logged));
        Assert.Contains("moved aside", Assert.Single(log.Errors, e => e.Contains(logged, StringComparison.Ordinal)), StringComparison.Ordinal);
        // Catches a reader that goes on after the first bad section and logs the others one by
        // one.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Could not read", StringComparison.Ordinal) && !e.Contains(logged, StringComparison.Ordinal));
        // File.Exists is false for a folder, so both checks are needed to cover the scenario where
        // the entry is one.
        Assert.False(File.Exists(run.CacheFile) || Directory.Exists(run.CacheFile));
        Assert.Single(Directory.GetFileSystemEntries(run.Paths.PersistentDataPath, Path.GetFileName(run.CacheFile) + ".corrupt-*"));

        // The next start no longer trips over it.
        using var next = run.Relaunch();
        next.Start(null, new InMemoryShipped(Shipped));
        Assert.True(next.StepUntilInitialized());
        // The capture spans both launches, so a count still at 1 means the second start added no
        // such line.
        Assert.Equal(1, log.Count(logged));
    }

    /// <summary>
    /// The server is running and would deliver a good configuration, so an empty request list means
    /// the SDK chose not to ask, not that it failed to connect.
    /// </summary>
    [Fact]
    public void A_stored_fraud_flag_skips_the_network()
    {
        using var server = ServerWith(GoodConfig);
        using var run = new SdkRun();
        run.Settings.SetInt("orvanta_fraud", 1);
        run.Start(server.BaseAddress, new InMemoryShipped(Shipped));
        Assert.True(run.StepUntilInitialized());
        Assert.Empty(server.Requests);
        Assert.True(OrvantaManager.blockFraudEvents);
        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
    }

    [Fact]
    public void No_log_line_carries_the_token_or_the_ids_and_no_event_carries_a_secret()
    {
        // These two secrets arrive with the configuration, so the redaction has to learn them
        // while running. The app token, by contrast, is known from the environment at the start.
        const string config = """
            { "game_settings": { "ga_secret": "ga-secret-value-42", "appharbr_api_key": "harbr-key-77" },
              "internals": { "block_fraud_events": ["none"] } }
            """;
        using var server = ServerWith(config);
        using var log = Log.Capture();
        using var run = new SdkRun();
        run.Bridge.DeviceUniqueIdentifier = "device-secretish-9";
        run.Bridge.AdvertisingIdValue = "idfa-value-55";
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());

        // A failing run afterwards logs addresses and errors.
        OrvantaRemoteConfig.initialized = false;
        server.SecondAnswer = LocalConfigServer.Answer.Error(503);
        var routine = OrvantaRemoteConfig.RemoteConfigRoutine();
        OrvantaManager.instance!.StartRoutine(routine);
        Assert.True(run.StepUntil(() => OrvantaRemoteConfig.initialized));
        OrvantaRedaction.Error("[Orvanta] test line with " + SdkRun.AppToken + " and harbr-key-77");

        Orvanta.SendEvent("custom", "token " + SdkRun.AppToken + " secret ga-secret-value-42");
        var custom = run.Bridge.Events.Single(e => e.Name == "custom");
        Assert.DoesNotContain(SdkRun.AppToken, custom.Record);
        Assert.DoesNotContain("ga-secret-value-42", custom.Record);
        // The device id is hidden from the log but belongs in events, so redaction of events must
        // not remove it.
        Assert.Contains("device-secretish-9", custom.Record);

        // Confirms that the failing run did log its address. Without such lines the loop below
        // could pass simply because nothing was written.
        Assert.Contains(log.Entries, e => e.Message.Contains("Error while fetching remote config from http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.Contains("test line with [redacted] and [redacted]", StringComparison.Ordinal));
        foreach (var entry in log.Entries)
        {
            foreach (var hidden in new[] { SdkRun.AppToken, SdkRun.GameId, "device-secretish-9", "idfa-value-55", "harbr-key-77" })
            {
                Assert.DoesNotContain(hidden, entry.Message);
            }
        }
    }
}
