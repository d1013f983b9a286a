/*
 * Checks the soak monitor's report lines and the native heap trimmer. The monitor is fed minutes
 * by hand, so no real time passes, and the memory figures are matched by shape only because they
 * differ from run to run. The trimmer is started on a headless host and its expected results
 * depend on whether the system is Linux.
 */
namespace Zoo.Engine.Tests.Diagnostics;

public sealed class SoakMonitorTests
{
    [Fact]
    public void A_sample_reads_the_runtimes_counters_and_the_summary_measures_from_the_settled_minute()
    {
        long objects = 10;
        // The lambda captures the variable, so each sample reads its current value: at minute 12
        // that is 10 + 12 = 22.
        var monitor = new SoakMonitor().Count("scene objects", () => objects);
        foreach (var minute in new[] { 0, 9, 10, 12 })
        {
            objects = 10 + minute;
            monitor.Take(minute);
        }

        var line = monitor.Describe(monitor.Samples[^1]);
        Assert.StartsWith("soak: minute 12: RSS ", line, StringComparison.Ordinal);
        Assert.Contains("LOH", line, StringComparison.Ordinal);
        Assert.Contains("; threads ", line, StringComparison.Ordinal);
        Assert.EndsWith("; scene objects 22", line, StringComparison.Ordinal);
        Assert.All(monitor.Samples, s => Assert.True(s.Rss > 0 && s.Heap > 0));
        // The samples are at 0, 9, 10 and 12; the comparison starts at minute 10 and leaves the
        // two earlier ones out.
        Assert.Matches(@"^soak: RSS [+-]\d+\.\d MiB from minute 10 to minute 12, heap [+-]\d+\.\d MiB$", monitor.Summary());
        Assert.Matches(@"^soak: minute 10 to minute 12: RSS \d+\.\d-\d+\.\d MiB, private anonymous \d+\.\d-\d+\.\d MiB \([+-]\d+\.\d\), heap \d+\.\d-\d+\.\d MiB$", monitor.Bands());

        // A run shorter than ten minutes is measured from its first sample.
        var brief = new SoakMonitor();
        brief.Take(0);
        brief.Take(3);
        Assert.Contains("from minute 0 to minute 3", brief.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_trimmer_hands_freed_native_memory_back_at_the_end_of_a_frame_once_its_interval_is_over()
    {
        using var host = new HeadlessHost();
        using var trimmer = NativeHeapTrimmer.Of(host.Host);
        // A zero interval makes a trim due at the end of the very first frame.
        trimmer.Interval = TimeSpan.Zero;
        trimmer.Start(host.Host);
        host.StepFrame();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls because the count may rise only after StepFrame has returned. The deadline keeps a
        // missing trim from hanging the run, and on other systems the loop ends at once.
        while (OperatingSystem.IsLinux() && trimmer.Trims == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(OperatingSystem.IsLinux() ? 1 : 0, trimmer.Trims);
        Assert.Equal(OperatingSystem.IsLinux(), trimmer.TrimNow());
    }
}
