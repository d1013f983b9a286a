/*
 * Follows the SDK from its start to the first events, using an SdkRun with a recording bridge and,
 * where a download matters, a local server. The tests set up the bridge, settings or server
 * answers first, because the start-up reads them, then call Start and step frames until the SDK is
 * initialised. They cover the order of the steps, waits that run out, the values kept between
 * launches, returning to the application and old cache files. Many results are read from the
 * static OrvantaManager, the rest from the bridge, the settings and the requests the server
 * received.
 */
using System.Web;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class StartupTests
{
    private const string FullConfig = """
        {
          "game_config": { "rateUsQuestIndex": 5 },
          "game_settings": { "live_version": "live-3", "adjust_id": "adjust-app-token-1234" },
          "internals": { "block_fraud_events": ["none"] },
          "ad_config": { "after_start": 40 },
          "version": ""
        }
        """;

    /// <summary>
    /// Goes through the start-up step by step. Consent is held back first to show that neither the
    /// advertising id lookup nor a server request starts without it, and the order is then checked
    /// from the recorded calls, requests and events.
    /// </summary>
    [Fact]
    public void Start_up_waits_for_consent_then_the_advertising_id_then_the_configuration_and_ends_with_app_start()
    {
        using var server = new LocalConfigServer();
        server.SecondAnswer = LocalConfigServer.Answer.Json(FullConfig);
        server.FirstAnswer = LocalConfigServer.Answer.Json(LocalConfigServer.FirstJson(server.FullConfigAddress));
        using var run = new SdkRun();
        run.Bridge.AutoConsent = false;
        // With 3 set here, the lookup is expected to need four CheckIdfa calls before the id is
        // there.
        run.Bridge.AdvertisingIdCheckReads = 3;
        // The space, "&" and "=" would break the query if they were not escaped: the id has to
        // travel as dev%20ice%26id%3D1 and decode to the same text.
        run.Bridge.DeviceUniqueIdentifier = "dev ice&id=1";

        run.Start(server.BaseAddress);
        Assert.Equal("[Orvanta]", run.Bridge.MessageTarget);
        Assert.Contains("[Orvanta]", run.Host.Scenes.Persistent.RootObjects.Select(o => o.Name));

        // Without the consent answer nothing moves on.
        run.Headless.StepFrames(30);
        Assert.DoesNotContain("determineAdvertisingInfo", run.Bridge.Calls);
        Assert.Empty(server.Requests);
        Assert.False(OrvantaManager.initialized);

        run.Bridge.AnswerConsent("Done");
        Assert.True(run.StepUntilInitialized());

        var calls = run.Bridge.Calls;
        Assert.True(calls.IndexOf("ShowGoogleCMPPopup") < calls.IndexOf("determineAdvertisingInfo"));
        Assert.Equal(4, calls.Count(c => c == "CheckIdfa"));
        Assert.Equal("ad-id-1", OrvantaManager.deviceIDFA);

        // The version request carries the bearer token and escaped ids; the second one no token.
        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.Equal("Bearer " + SdkRun.AppToken, requests[0].Authorization);
        // The second request fetches the full configuration from the address in the first answer.
        Assert.Null(requests[1].Authorization);
        Assert.StartsWith($"/configs/version/{SdkRun.GameId}/1.0.0?request_id=", requests[0].RawUrl);
        Assert.Contains("&device_id=dev%20ice%26id%3D1&", requests[0].RawUrl);
        // Parsing decodes the values, so the id must equal the raw text again. The key list is
        // compared as a sequence, so a changed parameter order fails as well as a missing key.
        var query = HttpUtility.ParseQueryString(requests[0].Query);
        Assert.Equal("dev ice&id=1", query["device_id"]);
        Assert.Equal(new[] { "request_id", "device_idfa", "device_id", "bundle_id", "sdk_version", "init_app_ver", "init_ts", "install_store" }, query.AllKeys);
        // The request id has nine digits and starts with 1 to 8, so it lies between 100000000 and
        // 899999999.
        Assert.Matches("^[1-8][0-9]{8}$", query["request_id"]);

        // The end of the start-up: the session, then "app_start" first of all events.
        Assert.Equal((SdkRun.AppToken, SdkRun.GameId), run.Bridge.Sessions.Single());
        // Events are read two frames after initialisation, and only the first three have a fixed
        // order. The configuration events need only be present.
        run.Headless.StepFrames(2);
        var names = run.Bridge.EventNames.ToList();
        Assert.Equal(new[] { "app_start", "app_store", "fcm_token" }, names.Take(3));
        Assert.Matches(@"^03112025; Load time: \d+ms$", run.Bridge.Events[0].Context);
        Assert.Contains("remote_config", names);
        Assert.Contains("ads_timing_config", names);
        Assert.Equal("live-3", OrvantaManager.liveVersion);
        Assert.Equal("dev ice&id=1", run.Bridge.CrashKeys["app_start"]);
    }

    /// <summary>
    /// Consent is not answered and the advertising id lookup does not finish, so both waits run out
    /// and the download fails too. The start-up must still end, with one log line for each of the
    /// three.
    /// </summary>
    [Fact]
    public void Every_wait_of_the_start_up_is_bounded_so_initialized_is_always_set()
    {
        using var log = Log.Capture();
        using var run = new SdkRun();
        run.Bridge.AutoConsent = false;
        run.Bridge.AdvertisingIdCheckReads = -1;

        run.Start();

        // 2 s for consent and 1 s for the advertising id, in the host's real time; the server is unreachable.
        Assert.True(run.StepUntilInitialized());
        // The two waits follow one another, so at least 2 + 1 = 3 seconds have to pass on the
        // host's clock.
        Assert.True(run.Host.Time.RealtimeSinceStartup >= 3.0);
        Assert.Equal(OrvantaManager.EmptyAdvertisingId, OrvantaManager.deviceIDFA);
        Assert.Equal(1, log.Count("consent prompt gave no answer"));
        Assert.Equal(1, log.Count("advertising id lookup did not finish"));
        Assert.Equal(1, log.Count("[REMOTECONFIG] 1st remote config error: "));
        run.Headless.StepFrame();
        Assert.Contains("app_start", run.Bridge.EventNames);
    }

    /// <summary>
    /// An exception from the platform while reading the id must not stop the start-up. It is logged
    /// with its message, and the id of zeros is used.
    /// </summary>
    [Fact]
    public void A_failing_advertising_id_read_gives_the_all_zero_id()
    {
        using var log = Log.Capture();
        using var run = new SdkRun();
        run.Bridge.ThrowOnAdvertisingId = true;
        run.Start();
        Assert.True(run.StepUntilInitialized());
        Assert.Equal("00000000-0000-0000-0000-000000000000", OrvantaManager.deviceIDFA);
        Assert.True(log.Contains("no id today"));
    }

    [Fact]
    public void The_launch_counter_grows_by_one_per_start_and_a_second_init_does_nothing()
    {
        using var run = new SdkRun();
        run.Start();
        // The second call comes with another game id while the first run is active. The id, the
        // launch count and the single "[Orvanta]" object show that it changed nothing.
        Orvanta.Init("another", new global::Publisher.RemoteGameConfig());
        Assert.Equal(SdkRun.GameId, OrvantaManager.gameId);
        Assert.Equal(1, run.Settings.GetInt("orvanta_game_start_count"));
        Assert.Single(run.Host.Scenes.Persistent.RootObjects, o => o.Name == "[Orvanta]");

        // The next launch counts again even though this one never finished its start-up.
        using var second = run.Relaunch();
        // The relaunched run sees the settings of the first, so the count goes from 1 to 2. It is
        // raised in Start itself, as no frame is stepped here.
        second.Start();
        Assert.Equal(2, second.Settings.GetInt("orvanta_game_start_count"));
    }

    /// <summary>
    /// Values under the older keys are carried over and the old keys removed, so the install time
    /// 1234 and version 0.9 survive. Without older keys the current time is stored.
    /// </summary>
    [Fact]
    public void Older_install_keys_move_to_the_sdk_keys_and_a_fresh_install_gets_the_current_time()
    {
        using var run = new SdkRun();
        run.Settings.SetString("first_game_install_version", "0.9");
        run.Settings.SetInt("first_game_install_time", 1234);
        run.Start();
        Assert.False(run.Settings.HasKey("first_game_install_time"));
        Assert.False(run.Settings.HasKey("first_game_install_version"));
        Assert.Equal(1234, run.Settings.GetInt("orvanta_init_install_time"));
        Assert.Equal("0.9", run.Settings.GetString("orvanta_init_app_version"));

        using var fresh = new SdkRun();
        // The clock is read before Start and may move on to another second before the value is
        // stored, hence the small range instead of an exact match.
        var before = OrvantaManager.CurrentTimestampInSeconds;
        fresh.Start();
        Assert.InRange(fresh.Settings.GetInt("orvanta_init_install_time"), before - 1, before + 2);
    }

    /// <summary>
    /// Two versions are kept apart here. Events report the remote 7.7.7 in both version fields,
    /// while the settings and the configuration request go on using the first install version 0.5.
    /// </summary>
    [Fact]
    public void The_remote_version_replaces_the_app_version_in_events_and_the_first_install_version_is_kept()
    {
        using var server = new LocalConfigServer();
        server.SecondAnswer = LocalConfigServer.Answer.Json("""{ "version": "7.7.7", "internals": { "block_fraud_events": ["none"] } }""");
        server.FirstAnswer = LocalConfigServer.Answer.Json(LocalConfigServer.FirstJson(server.FullConfigAddress));
        using var run = new SdkRun();
        // This is set before Start because the version request already carries it.
        run.Settings.SetString("orvanta_init_app_version", "0.5");
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());
        run.Headless.StepFrame();

        var appStart = run.Bridge.Events.First(e => e.Name == "app_start").Json;
        Assert.Equal("7.7.7", appStart.GetProperty("app_ver").GetString());
        Assert.Equal("7.7.7", appStart.GetProperty("init_app_ver").GetString());
        Assert.Equal("0.5", run.Settings.GetString("orvanta_init_app_version"));
        Assert.Contains("init_app_ver=0.5&", server.Requests.First().RawUrl);
    }

    [Fact]
    public void Returning_after_120_seconds_opens_a_new_session_and_sends_app_start_but_119_seconds_do_nothing()
    {
        // This clock moves only through Advance, so the time away is exact and the test does not
        // have to wait for it.
        var clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(1_750_000_000));
        using var run = new SdkRun();
        run.Start(clock: clock);
        Assert.True(run.StepUntilInitialized());
        run.Headless.StepFrame();
        // The first start has already opened sessions and sent events, so the checks below compare
        // with these counts.
        var sessions = run.Bridge.Sessions.Count;
        var appStarts = run.Bridge.EventNames.Count(n => n == "app_start");

        run.Host.SetFocus(false);
        clock.Advance(TimeSpan.FromSeconds(119));
        run.Host.SetFocus(true);
        Assert.Equal(sessions, run.Bridge.Sessions.Count);

        // Time away is measured from the latest loss of focus, and the limit is inclusive: 119
        // seconds change nothing, 120 open a session.
        run.Host.SetFocus(false);
        clock.Advance(TimeSpan.FromSeconds(120));
        run.Host.SetFocus(true);
        Assert.Equal(sessions + 1, run.Bridge.Sessions.Count);
        Assert.Equal(appStarts + 1, run.Bridge.EventNames.Count(n => n == "app_start"));
        Assert.Equal(string.Empty, run.Bridge.Events.Last(e => e.Name == "app_start").Context);
    }

    /// <summary>
    /// Cache names end in the build version, and the run's version is 1.0.0. The file ending in
    /// 0.9.0 therefore has to go while the one ending in 1.0.0 stays.
    /// </summary>
    [Fact]
    public void Stale_configuration_caches_of_other_build_versions_are_deleted()
    {
        using var run = new SdkRun();
        // The files are written before Start, so the data folder may not exist yet.
        Directory.CreateDirectory(run.Paths.PersistentDataPath);
        var stale = Path.Combine(run.Paths.PersistentDataPath, "GameConfig_" + SdkRun.GameId + "_0.9.0");
        var current = Path.Combine(run.Paths.PersistentDataPath, "GameConfig_" + SdkRun.GameId + "_1.0.0");
        File.WriteAllText(stale, "{}");
        File.WriteAllText(current, "{}");
        run.Start();
        Assert.True(run.StepUntilInitialized());
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(current));
    }

    /// <summary>
    /// Starts through the content hook instead of SdkRun.Start, to check that the hook hands over
    /// the game's own id and configuration object. The endpoint cannot be reached, so "shipped"
    /// shows which configuration was used, and the short time-outs keep the failed attempt brief.
    /// </summary>
    [Fact]
    public void The_shell_start_hook_starts_the_sdk_with_the_shipped_configuration()
    {
        using var run = new SdkRun();
        var settings = new global::Publisher.PublisherSettings
        {
            Endpoint = SdkRun.UnreachableEndpoint,
            RequestTimeout = TimeSpan.FromSeconds(1),
            ConsentTimeoutSeconds = 1,
        };

        Zoo.Content.Publisher.PublisherContent.StartSdk(run.Host, run.Bridge, settings);
        Assert.True(run.StepUntilInitialized());
        Assert.Same(global::Publisher.OrvantaConfig.remoteConfig, OrvantaManager.remoteConfig);
        Assert.Equal(global::Publisher.OrvantaConfig.gameId, OrvantaManager.gameId);
        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
    }
}
