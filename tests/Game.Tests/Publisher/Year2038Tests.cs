/*
 * Checks that install times are stored and sent correctly on both sides of the largest 32-bit
 * second count, 2147483647, which is reached in January 2038. A manual clock sets the date before
 * the SDK starts.
 */
using OrvantaSpace;

namespace Zoo.Game.Tests.Publisher;

public sealed class Year2038Tests
{
    [Fact]
    public void Past_2038_the_events_the_configuration_query_and_the_install_key_carry_the_right_positive_time()
    {
        // This is 2222164800 seconds, too large for an int; a cast would wrap to a negative
        // number.
        var after = new DateTimeOffset(2040, 6, 1, 12, 0, 0, TimeSpan.Zero);
        var seconds = after.ToUnixTimeSeconds();
        using var server = new LocalConfigServer();
        using var run = new SdkRun();
        run.Start(server.BaseAddress, clock: new ManualClock(after));
        Assert.True(run.StepUntilInitialized());

        Assert.Equal(seconds, OrvantaManager.CurrentTimestampInSeconds);
        Assert.Equal(seconds, OrvantaManager.firstGameInstallTime);
        // A value that does not fit an int is stored as text.
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Settings.GetString(OrvantaKeys.InitInstallTime));
        Assert.Contains("init_ts=" + seconds, server.Requests.First().Query, StringComparison.Ordinal);
        var start = run.Bridge.Events.First(e => e.Name == "app_start");
        Assert.Equal(seconds, start.Json.GetProperty("init_ts").GetInt64());

        // The next launch has to read the text form back and keep the first install time.
        using var next = run.Relaunch();
        next.Start();
        Assert.True(next.StepUntilInitialized());
        Assert.Equal(seconds, OrvantaManager.firstGameInstallTime);
    }

    /// <summary>
    /// 1798416000 still fits, so the key holds an int and reading it as text finds nothing.
    /// </summary>
    [Fact]
    public void An_install_time_that_fits_keeps_its_int_form()
    {
        using var run = new SdkRun();
        run.Start(clock: new ManualClock(new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero)));
        Assert.True(run.StepUntilInitialized());

        Assert.Equal(1_798_416_000, run.Settings.GetInt(OrvantaKeys.InitInstallTime));
        Assert.Equal(string.Empty, run.Settings.GetString(OrvantaKeys.InitInstallTime));
    }
}
