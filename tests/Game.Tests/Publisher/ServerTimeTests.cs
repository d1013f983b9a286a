/*
 * Covers the SDK's handling of server time: counting how long the server was unreachable, asking
 * it for the current time, and deciding where the app token may be sent. The tracker takes a
 * server time and a local time in seconds, with -1 standing for no answer, and adds up an outage
 * in the settings until an answer lets it send an "offline_time" event. Some tests feed the
 * tracker by hand, while others run the SDK against a local HTTP server and step frames until the
 * result arrives.
 */
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class ServerTimeTests
{
    /// <summary>
    /// Returns a run that is still live, so the caller has to dispose it. The tracker can be
    /// fetched once initialization is done.
    /// </summary>
    private static (SdkRun Run, OrvantaOfflineManager Tracker) Started()
    {
        var run = new SdkRun();
        run.Start();
        Assert.True(run.StepUntilInitialized());
        return (run, Assert.IsType<OrvantaOfflineManager>(OrvantaServices.OfflineTime));
    }

    /// <summary>
    /// An outage of 25 seconds holds two full slices, so "20" is sent and the other five seconds
    /// are dropped. One of 8 seconds holds none: nothing is sent and _startTime stays at 1, the
    /// first local time passed in.
    /// </summary>
    [Theory]
    [InlineData(25, "20")]
    [InlineData(8, null)]
    public void Unreachable_seconds_are_counted_in_slices_of_ten_and_reported_once_the_server_answers(int unreachable, string? reported)
    {
        var (run, tracker) = Started();
        using var _ = run;
        for (var t = 1; t <= unreachable; t++)
        {
            tracker.OfflineTimeTracker(-1, t);
        }

        tracker.OfflineTimeTracker(1_800_000_000, unreachable + 1);

        var sent = run.Bridge.Events.Where(e => e.Name == "offline_time").ToList();
        if (reported is null)
        {
            Assert.Empty(sent);
            Assert.Equal(1, tracker._startTime);
        }
        else
        {
            Assert.Equal(reported, Assert.Single(sent).Context);
            Assert.Equal(0, tracker._startTime);
        }

        Assert.Equal(0f, run.Settings.GetFloat(OrvantaKeys.OfflineTime));
    }

    /// <summary>
    /// The pair is needed to identify the rounding: half up would turn 12.5 into 13, and cutting
    /// off the fraction would turn 13.5 into 13.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    public void A_stored_total_is_reported_in_whole_seconds_half_to_even(float stored, string reported)
    {
        var (run, tracker) = Started();
        using var _ = run;
        run.Settings.SetFloat(OrvantaKeys.OfflineTime, stored);

        tracker.OfflineTimeTracker(5, 100);

        Assert.Equal(reported, run.Bridge.Events.Single(e => e.Name == "offline_time").Context);
    }

    /// <summary>
    /// 2500000000 is above the largest 32-bit integer, 2147483647, so it fails if the time is read
    /// as an int. The 500 row has a valid body, which must be ignored because of its status.
    /// </summary>
    [Theory]
    [InlineData(200, """{"ts_int":1767225600}""", 1767225600L)]
    [InlineData(200, """{"ts_int":2500000000}""", 2500000000L)]
    [InlineData(500, """{"ts_int":1767225600}""", -1L)]
    [InlineData(204, "", -1L)]
    [InlineData(200, "not json", -1L)]
    public void The_server_time_comes_from_a_200_answer_on_info_and_anything_else_gives_minus_one(int status, string body, long expected)
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Text(status, body));
        using var run = new SdkRun();
        run.Start(server.BaseAddress);
        Assert.True(run.StepUntilInitialized());
        long? answer = null;
        var frames = 0;

        Orvanta.GetServerTime(t => answer = t);
        // StepUntil tests the condition before each frame, so a count above 1 means the answer was
        // not there at once and frames kept running meanwhile.
        Assert.True(run.StepUntil(() =>
        {
            frames++;
            return answer is not null;
        }));

        Assert.Equal(expected, answer);
        Assert.True(frames > 1, "the frames go on while the request is out");
        // The server also receives the configuration requests of the start, hence the filter by
        // path.
        var request = server.Requests.Single(r => r.Path == "/info");
        Assert.Equal("Bearer " + SdkRun.AppToken, request.Authorization);
    }

    [Fact]
    public void The_offline_loop_runs_only_when_the_remote_configuration_enables_it_and_reports_after_an_outage()
    {
        var reachable = false;
        // While it answers 503 the configuration requests fail too, which is what makes the SDK
        // use the shipped copy that enables the loop.
        using var server = new LocalHttpServer(p => reachable ? LocalHttpServer.Answer.Text(200, """{"ts_int":5}""") : LocalHttpServer.Answer.Text(503, ""));
        using var run = new SdkRun();
        run.Start(server.BaseAddress, new InMemoryShipped("""{"internals":{"offline_time_enabled":true}}"""));
        Assert.True(run.StepUntilInitialized());
        var tracker = (OrvantaOfflineManager)OrvantaServices.OfflineTime;

        // Waits in real time for the first slice of ten seconds, so the limit must stay well above
        // 10.
        Assert.True(run.StepUntil(() => run.Settings.GetFloat(OrvantaKeys.OfflineTime) >= 10f, 20));
        reachable = true;
        Assert.True(run.StepUntil(() => run.Bridge.Events.Any(e => e.Name == "offline_time"), 10));
        Assert.False(tracker._isServerOffline);
    }
}

public sealed class BearerTokenTests
{
    /// <summary>
    /// Plain http passes for loopback hosts, where the traffic stays on the machine; any other host
    /// needs https.
    /// </summary>
    [Theory]
    [InlineData("https://config.example.com/configs/version/x", true)]
    [InlineData("http://127.0.0.1:5000/info", true)]
    [InlineData("http://localhost:5000/info", true)]
    [InlineData("http://[::1]:5000/info", true)]
    [InlineData("http://config.example.com/info", false)]
    [InlineData("ftp://config.example.com/info", false)]
    [InlineData("", false)]
    public void The_app_token_goes_only_over_https_or_to_this_machine(string url, bool sent) =>
        Assert.Equal(sent, OrvantaSpace.OrvantaBearer.MaySendTo(url));
}
