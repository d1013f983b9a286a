/*
 * Covers two sources of events: exceptions, which OrvantaDebug reports with repeats held back, and
 * the attribution of the install, which goes from a file into the settings, into two events of its
 * own and into the source of later events. Started brings up an SDK with a given shipped config,
 * and Exceptions parses the contexts of the exception events sent so far. Time moves just when a
 * test steps frames or seconds, which is how the tests stay inside the five-second window or leave
 * it.
 */
using System.Text.Json;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class ExceptionAndAttributionTests
{
    /// <summary>
    /// Unlike a run whose event list is cleared, this one keeps the events of the start, so tests
    /// here filter by event name. The default config "{}" holds no attribution token.
    /// </summary>
    private static SdkRun Started(string shipped = "{}", OrvantaOutside? outside = null)
    {
        var run = new SdkRun();
        run.Start(run.Environment(null, new InMemoryShipped(shipped), outside: outside));
        Assert.True(run.StepUntilInitialized());
        return run;
    }

    /// <summary>
    /// Builds a new list on each call, so a result taken earlier does not grow with later events.
    /// </summary>
    private static List<JsonElement> Exceptions(SdkRun run) =>
        run.Bridge.Events.Where(e => e.Name == OrvantaDebug.EventName).Select(e => JsonDocument.Parse(e.Context).RootElement).ToList();

    [Fact]
    public void One_event_per_distinct_exception_within_five_seconds_and_a_later_one_empties_the_memory()
    {
        using var run = Started();
        var hook = Assert.IsType<OrvantaDebug>(OrvantaServices.ExceptionHook);
        for (var i = 0; i < 10; i++)
        {
            Orvanta.LogException("A", "at A()");
        }

        Assert.Single(Exceptions(run));
        // Half a second is still inside the window: B is new and goes out, A is remembered and is
        // held back.
        run.Headless.StepSeconds(0.5f);
        Orvanta.LogException("B", "at B()");
        Orvanta.LogException("A", "at A()");
        Assert.Equal(new[] { "A", "B" }, Exceptions(run).Select(e => e.GetProperty("exception").GetString()));

        run.Headless.StepSeconds(6f);
        Orvanta.LogException("A", "at A()");
        var all = Exceptions(run);
        Assert.Equal(3, all.Count);
        // More than five seconds have passed, so this A goes out again. It empties the memory and
        // is not added itself, which leaves the list empty rather than holding A.
        Assert.Empty(hook._exceptionList);
        Assert.Equal("launch", all[2].GetProperty("scene").GetString());
        Assert.Equal("100", all[2].GetProperty("build").GetString());
    }

    [Fact]
    public void A_long_stack_trace_is_cut_to_nine_thousand_characters_with_the_scene_and_message_and_the_memory_is_capped()
    {
        using var run = Started();
        var hook = (OrvantaDebug)OrvantaServices.ExceptionHook;
        Orvanta.LogException("boom", new string('s', 12000));
        var record = Exceptions(run).Single();
        // The limit covers scene, message and trace together. "launch" and "boom" take 10
        // characters, and the trace gets what remains of MaxLength.
        Assert.Equal(OrvantaDebug.MaxLength, "launch".Length + record.GetProperty("exception").GetString()!.Length + record.GetProperty("stackTrace").GetString()!.Length);

        // No time passes in the loop, so the window can't empty the memory; the cap alone has to
        // stop it at MaxRemembered.
        for (var i = 0; i < 200; i++)
        {
            Orvanta.LogException("distinct " + i, string.Empty);
        }

        Assert.Equal(OrvantaDebug.MaxRemembered, hook._exceptionList.Count);
    }

    /// <summary>
    /// Throws on each update, so 30 frames give many equal exceptions within half a second and must
    /// lead to one event.
    /// </summary>
    private sealed class Failing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void An_uncaught_exception_of_a_component_is_reported_once_per_window_and_a_failing_send_does_not_come_back()
    {
        using var run = Started();
        run.Host.Scenes.Active.CreateObject("Failing").AddComponent<Failing>();
        run.Headless.StepFrames(30);

        var reported = Assert.Single(Exceptions(run));
        Assert.Contains("broken update", reported.GetProperty("exception").GetString(), StringComparison.Ordinal);
        Assert.Contains("OnUpdate", reported.GetProperty("stackTrace").GetString(), StringComparison.Ordinal);

        // A send that throws is logged, and the hook is not entered again from inside it.
        run.Bridge.ThrowOnSendEvent = true;
        using var log = Log.Capture();
        // "C" has not been seen before, so the memory does not filter it and the send really is
        // tried. A count of one shows that the logged failure did not start another report.
        Orvanta.LogException("C", "at C()");
        Assert.Equal(1, log.Count("SendEvent failed"));
    }

    [Fact]
    public void Without_an_attribution_token_nothing_of_attribution_runs()
    {
        using var run = Started();
        run.Headless.StepSeconds(6f);

        Assert.DoesNotContain("attribution_start", run.Bridge.EventNames);
        Assert.DoesNotContain("conversion_data", run.Bridge.EventNames);
    }

    private const string WithToken = """{"game_settings":{"adjust_id":"attr-token-123456"}}""";

    /// <summary>
    /// With a readable Facebook referrer, which is JSON inside a JSON string, platform "unknown"
    /// becomes source "fb_unknown" and the group name "grp" replaces the campaign "winter". A
    /// referrer that can't be parsed falls back to network and campaign. A broken file counts like
    /// a missing one: "Organic" and an empty campaign.
    /// </summary>
    [Theory]
    [InlineData(null, "Organic", "")]
    [InlineData("""{"network":"Facebook Installs","campaign":"winter","fbInstallReferrer":"{\"fb_install_referrer_publisher_platform\":\"unknown\",\"fb_install_referrer_campaign_group_name\":\"grp\",\"fb_install_referrer_adgroup_name\":\"ad\"}"}""", "fb_unknown", "grp")]
    [InlineData("""{"network":"Google","campaign":"spring","fbInstallReferrer":"{not json"}""", "Google", "spring")]
    [InlineData("{ this is not json", "Organic", "")]
    public void The_attribution_of_the_install_is_stored_sent_with_events_and_reported_with_try_count_zero(string? file, string source, string campaign)
    {
        var outside = new OrvantaOutside();
        using var run = new SdkRun();
        if (file is not null)
        {
            // Written before Start, so that the file is already there when the SDK looks for the
            // attribution.
            File.WriteAllText(Path.Combine(run.Paths.PersistentDataPath, LocalAttribution.AttributionFile), file);
        }

        run.Start(run.Environment(null, new InMemoryShipped(WithToken), outside: outside));
        Assert.True(run.StepUntilInitialized());
        Assert.True(run.StepUntil(() => run.Bridge.EventNames.Contains("conversion_data"), 10));
        run.Headless.StepFrames(3);

        var start = run.Bridge.Events.Single(e => e.Name == "attribution_start");
        // The token must reach the attribution service in full but must not appear in the event
        // record.
        Assert.DoesNotContain("attr-token-123456", start.Record, StringComparison.Ordinal);
        Assert.Equal("attr-token-123456", outside.Attribution.AppToken);
        var conversion = JsonDocument.Parse(run.Bridge.Events.Single(e => e.Name == "conversion_data").Context).RootElement;
        Assert.Equal(0, conversion.GetProperty("tryCount").GetInt32());
        Assert.Equal(OrvantaManager.externalDeviceId, conversion.GetProperty("adid").GetString());
        Assert.Equal(source, run.Settings.GetString(OrvantaKeys.Source));
        Assert.Equal(campaign, run.Settings.GetString(OrvantaKeys.Campaign));

        Orvanta.SendEvent("after", string.Empty);
        Assert.Equal(source, run.Bridge.Events.Last().Json.GetProperty("source").GetString());
    }
}
