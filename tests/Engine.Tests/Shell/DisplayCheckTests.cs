/*
 * Checks that connecting to an unusable display gives null and a readable reason instead of an
 * exception. It runs on Linux only; elsewhere the test returns early and passes.
 */
using Zoo.Engine.Raylib;

namespace Zoo.Engine.Tests.Shell;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "  ")]
    [InlineData(null, "wayland-0")] // the window library needs X
    [InlineData(":64999", null)] // a display number nothing serves
    [InlineData("not a display name", null)]
    public void A_display_that_cannot_be_opened_is_refused_like_a_missing_one_before_any_window_call(string? x11, string? wayland)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var started = DateTime.UtcNow;
        Assert.Null(DisplayCheck.Connect(x11, wayland, out var reason));
        Assert.StartsWith("No display: ", reason, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", reason, StringComparison.Ordinal);
        if (!string.IsNullOrWhiteSpace(x11))
        {
            // A display name that was given must appear in the reason, so the user sees which
            // value failed.
            Assert.Contains(x11, reason, StringComparison.Ordinal);
        }

        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }
}
