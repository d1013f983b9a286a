namespace Zoo.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process inside its start-up when
/// there is no display, or when the display it is given cannot be opened, so the shell asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How long an X display may take to accept a connection before it counts as unusable.</summary>
    private static readonly TimeSpan ProbeWait = TimeSpan.FromSeconds(10);

    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }

        return HasDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out reason);
    }

    /// <summary>The check for the given DISPLAY and WAYLAND_DISPLAY values: an X display must be named and accept a connection.</summary>
    internal static bool HasDisplay(string? x11, string? wayland, out string reason)
    {
        const string advice = "Run under a desktop session, or headless with xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.";
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
        {
            reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + advice;
            return false;
        }

        if (string.IsNullOrWhiteSpace(x11))
        {
            // The window library talks to X only; a Wayland session offers it one through XWayland.
            reason = "No display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X display (XWayland provides one). " + advice;
            return false;
        }

        if (!X11Display.CanOpen(x11, ProbeWait, out var problem))
        {
            reason = $"No display: DISPLAY is set to '{Printable(x11)}', but {problem}. " + advice;
            return false;
        }

        reason = "";
        return true;
    }

    private static string Printable(string value) =>
        new(value.Take(100).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
